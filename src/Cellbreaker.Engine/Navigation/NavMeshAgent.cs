using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the host's mesh. With <see cref="updatePosition"/> off it only
/// steers: it reports <see cref="desiredVelocity"/> for a character to follow (by root motion or
/// forces), follows the body wherever it goes, and keeps its own simulated <see cref="nextPosition"/>.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>A new destination this close to the current one moves the path's end instead of searching again.</summary>
    public const float RepathDistance = 0.5f;

    /// <summary>A destination that keeps moving is searched again at most this often (seconds).</summary>
    public const float MinRepathInterval = 0.25f;

    private const float CheckInterval = 1f;
    private const float OffPathDistance = 1.5f;

    private NavMesh? _mesh;
    // Sized for most city paths, so steering allocates nothing once agents are walking.
    private readonly List<Vector3> _corners = new(32);
    private float[] _tail = new float[32];
    private int _corner;
    private Vector3 _position;
    private Vector3 _lastWritten;
    private Vector3 _velocity;
    private Vector3 _desired;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _pending;
    private bool _onMesh;
    private float _sinceSearch = float.PositiveInfinity;
    private float _sinceCheck;
    private float _remaining;
    private bool _warnedOffMesh;
    private NavMeshPathStatus _status = NavMeshPathStatus.PathInvalid;

    internal int SystemSlot = -1;

    public float speed { get; set; } = 3.5f;
    public float acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns its object when it updates rotation.</summary>
    public float angularSpeed { get; set; } = 120f;

    public float stoppingDistance { get; set; }

    /// <summary>Slows down on the approach so it stops at the stopping distance instead of overshooting.</summary>
    public bool autoBraking { get; set; } = true;

    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    /// <summary>
    /// Other agents nearer than this (centre to centre, over the ground) are steered away from, so a
    /// crowd keeps a little room between its people instead of stacking; 0 keeps no distance.
    /// </summary>
    public float separationRadius { get; set; }

    /// <summary>
    /// This frame's push away from agents within <see cref="separationRadius"/>: flat, its length
    /// from 0 (no one near) to 1 (pressed hard). Walking agents add it to their steering; one that
    /// stands can step along it.
    /// </summary>
    public Vector3 separation => _separation;

    internal Vector3 _separation;

    /// <summary>
    /// How near the nearest agent stands in the way to the destination (within 60° of it), from 0
    /// (no one within <see cref="separationRadius"/>) to 1 (touching): lets a walker queue behind
    /// others instead of pressing into their backs.
    /// </summary>
    public float crowdAhead => _crowdAhead;

    internal float _crowdAhead;

    /// <summary>Where the agent is heading over the ground, for the separation pass (zero without a destination).</summary>
    internal Vector2 HeadingGoal => _hasDestination ? new Vector2(_destination.X - _position.X, _destination.Z - _position.Z) : Vector2.Zero;

    /// <summary>Height of the object's origin above the mesh surface.</summary>
    public float baseOffset { get; set; }

    public int areaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>When off, the agent does not move its object; it follows the object instead.</summary>
    public bool updatePosition { get; set; } = true;

    /// <summary>When on, the agent turns its object towards where it is going.</summary>
    public bool updateRotation { get; set; } = true;

    public bool isStopped { get; set; }

    public Vector3 destination
    {
        get => _hasDestination ? _destination : Vector3.Zero;
        set => SetDestination(value);
    }

    /// <summary>The velocity the path asks for now (zero when stopped, arrived or without a path).</summary>
    public Vector3 desiredVelocity => _desired;

    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The agent's own position on the mesh (its object's, while it moves it).</summary>
    public Vector3 nextPosition
    {
        get => _position;
        set
        {
            if (_mesh is not null && _mesh.IsBaked && _onMesh) _position = _mesh.MoveAlong(_position, value, areaMask);
            else _position = value;
        }
    }

    /// <summary>The corner being walked to.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _corners.Count ? _corners[_corner] : _position;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance => _hasPath ? _remaining : 0f;

    public bool hasPath => _hasPath;

    /// <summary>A search waiting for next frame's budget.</summary>
    public bool pathPending => _pending;

    public NavMeshPathStatus pathStatus => _status;

    public bool isOnNavMesh => _onMesh && _mesh is not null && _mesh.IsBaked;

    /// <summary>A copy of the current path (allocates).</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath { status = _hasPath ? _status : NavMeshPathStatus.PathInvalid };
            if (_hasPath) p.Corners.AddRange(_corners);
            return p;
        }
    }

    /// <summary>Sets the point to walk to; false when the agent is not on a mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!isOnNavMesh)
        {
            if (!_warnedOffMesh)
            {
                _warnedOffMesh = true;
                Host.Log.Log($"NavMeshAgent on '{name}' is not on a navigation mesh; SetDestination ignored");
            }
            return false;
        }
        bool near = _hasDestination && (_hasPath || _pending) && Vector3.DistanceSquared(target, _destination) < RepathDistance * RepathDistance;
        _destination = target;
        _hasDestination = true;
        if (near)
        {
            if (_hasPath) MoveEnd(target);
            return true;
        }
        if (_hasPath && _sinceSearch < MinRepathInterval)
        {
            // A destination on the move: keep the old path a moment and search again shortly.
            _pending = true;
            return true;
        }
        Search();
        return true;
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath result)
    {
        if (result is null) throw new ArgumentNullException(nameof(result));
        if (!isOnNavMesh) { result.ClearCorners(); return false; }
        return _mesh!.CalculatePath(_position, targetPosition, areaMask, result);
    }

    /// <summary>Follows a path computed elsewhere.</summary>
    public bool SetPath(NavMeshPath newPath)
    {
        if (newPath is null || newPath.status == NavMeshPathStatus.PathInvalid || newPath.Corners.Count == 0) return false;
        _corners.Clear();
        _corners.AddRange(newPath.Corners);
        _status = newPath.status;
        _destination = _corners[^1];
        _hasDestination = true;
        _pending = false;
        StartPath();
        return true;
    }

    public void ResetPath()
    {
        _corners.Clear();
        _hasPath = false;
        _pending = false;
        _hasDestination = false;
        _desired = Vector3.Zero;
        _remaining = 0f;
        _status = NavMeshPathStatus.PathInvalid;
    }

    public void Stop() => isStopped = true;

    public void Resume() => isStopped = false;

    /// <summary>Jumps to the nearest mesh point to <paramref name="newPosition"/>; the current destination is searched again.</summary>
    public bool Warp(Vector3 newPosition)
    {
        var mesh = Mesh();
        if (!mesh.IsBaked || !mesh.SamplePosition(newPosition, out var hit, mesh.SnapDistance, areaMask))
        {
            _onMesh = false;
            return false;
        }
        _onMesh = true;
        _position = hit.position;
        _velocity = Vector3.Zero;
        if (updatePosition) WriteTransform();
        if (_hasDestination) Search();
        return true;
    }

    /// <summary>Moves the agent by an offset over the mesh, sliding along its edges.</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh) return;
        _position = _mesh!.MoveAlong(_position, _position + offset, areaMask);
        if (updatePosition) WriteTransform();
    }

    public override void OnEnable()
    {
        var mesh = Mesh();
        mesh.Agents.Add(this);
        _velocity = Vector3.Zero;
        AttachToMesh(true);
    }

    public override void OnDisable()
    {
        _mesh?.Agents.Remove(this);
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _separation = Vector3.Zero;
        _crowdAhead = 0f;
    }

    private NavMesh Mesh() => _mesh ??= NavMesh.For(Host);

    private void AttachToMesh(bool snapObject)
    {
        var mesh = Mesh();
        var here = transform.position - Vector3.UnitY * baseOffset;
        _position = here;
        _onMesh = false;
        if (mesh.IsBaked && mesh.SamplePosition(here, out var hit, mesh.SnapDistance, areaMask))
        {
            _onMesh = true;
            _position = hit.position;
            if (snapObject && updatePosition && Vector3.DistanceSquared(hit.position, here) > 1e-6f) WriteTransform();
        }
        _lastWritten = transform.position;
    }

    private void WriteTransform()
    {
        transform.position = _position + Vector3.UnitY * baseOffset;
        _lastWritten = transform.position;
    }

    private void Search()
    {
        var mesh = Mesh();
        if (!mesh.HasSearchBudget())
        {
            _pending = true;
            return;
        }
        _pending = false;
        _sinceSearch = 0f;
        _sinceCheck = 0f;
        _status = mesh.FindPath(_position, _destination, areaMask, _corners, int.MaxValue);
        if (_status == NavMeshPathStatus.PathInvalid)
        {
            _hasPath = false;
            _corners.Clear();
            return;
        }
        StartPath();
    }

    private void StartPath()
    {
        _hasPath = _corners.Count > 0;
        _corner = _corners.Count > 1 ? 1 : 0;
        if (_tail.Length < _corners.Count) _tail = new float[Math.Max(_corners.Count, _tail.Length * 2)];
        // Length from each corner to the end, so the remaining distance costs nothing per frame.
        float sum = 0f;
        for (int i = _corners.Count - 1; i >= 0; i--)
        {
            if (i < _corners.Count - 1) sum += Vector3.Distance(_corners[i], _corners[i + 1]);
            _tail[i] = sum;
        }
        UpdateRemaining();
    }

    private void MoveEnd(Vector3 target)
    {
        var mesh = Mesh();
        if (!mesh.SamplePosition(target, out var hit, mesh.SnapDistance, areaMask)) return;
        int last = _corners.Count - 1;
        if (last < 0) return;
        _corners[last] = hit.position;
        if (last > 0) _tail[last - 1] = Vector3.Distance(_corners[last - 1], hit.position);
        for (int i = last - 2; i >= 0; i--) _tail[i] = _tail[i + 1] + Vector3.Distance(_corners[i], _corners[i + 1]);
        _tail[last] = 0f;
        if (_corner > last) _corner = last;
        UpdateRemaining();
    }

    private void UpdateRemaining()
    {
        if (!_hasPath || _corner >= _corners.Count) { _remaining = 0f; return; }
        _remaining = Vector3.Distance(_position, _corners[_corner]) + _tail[_corner];
    }

    /// <summary>One frame of steering, run by the host's agent system.</summary>
    internal void Tick(float dt)
    {
        var mesh = Mesh();
        if (!mesh.IsBaked) { _desired = Vector3.Zero; return; }
        if (!_onMesh)
        {
            AttachToMesh(true);
            if (!_onMesh) { _desired = Vector3.Zero; return; }
        }

        // Follow the object when something else moves it.
        var bodyPos = transform.position;
        if (!updatePosition || Vector3.DistanceSquared(bodyPos, _lastWritten) > 1e-8f)
        {
            var feet = bodyPos - Vector3.UnitY * baseOffset;
            int cell = mesh.CellAt(feet);
            if (mesh.Walkable(cell, areaMask)) _position = new Vector3(feet.X, mesh.HeightAt(cell), feet.Z);
            else if (mesh.SamplePosition(feet, out var hit, mesh.SnapDistance, areaMask)) _position = hit.position;
            else { _onMesh = false; _desired = Vector3.Zero; return; }
            _lastWritten = bodyPos;
        }
        if (dt <= 0f) return;

        _sinceSearch += dt;
        if (_pending && _hasDestination && (!_hasPath || _sinceSearch >= MinRepathInterval)) Search();

        if (!_hasPath)
        {
            _desired = Vector3.Zero;
            _velocity = MathUtil.MoveTowards(_velocity, Vector3.Zero, acceleration * dt);
        }
        else
        {
            Steer(mesh, dt);
        }

        if (updatePosition)
        {
            if (_velocity.LengthSquared() > 1e-10f)
            {
                _position = mesh.MoveAlong(_position, _position + _velocity * dt, areaMask);
                WriteTransform();
            }
        }
        else if (_velocity.LengthSquared() > 1e-10f)
        {
            _position = mesh.MoveAlong(_position, _position + _velocity * dt, areaMask);
        }

        if (updateRotation)
        {
            var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
            if (flat.LengthSquared() > 0.01f)
            {
                var want = MathUtil.LookRotation(flat, Vector3.UnitY);
                transform.rotation = MathUtil.RotateTowards(transform.rotation, want, angularSpeed * dt);
            }
        }
        UpdateRemaining();
    }

    private void Steer(NavMesh mesh, float dt)
    {
        // Pass the corners already reached.
        float reach = MathF.Max(0.1f, MathF.Min(radius, speed * dt * 2f));
        while (_corner < _corners.Count - 1 && FlatDistanceSq(_position, _corners[_corner]) <= reach * reach) _corner++;

        _sinceCheck += dt;
        if (_sinceCheck >= CheckInterval)
        {
            _sinceCheck = 0f;
            // Pushed aside (a crowd, a car): search again when the way ahead is lost.
            var from = _corner > 0 ? _corners[_corner - 1] : _position;
            if (DistanceToSegment(_position, from, _corners[_corner]) > OffPathDistance || !mesh.LineWalkable(_position, _corners[_corner], areaMask, out _))
            {
                Search();
                if (!_hasPath) { _desired = Vector3.Zero; return; }
            }
        }

        UpdateRemaining();
        var target = _corners[_corner];
        var to = target - _position;
        float dist = to.Length();
        float left = _remaining - stoppingDistance;
        if (isStopped || left <= 0f || dist < 1e-5f)
        {
            _desired = Vector3.Zero;
        }
        else
        {
            float want = speed;
            if (autoBraking) want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * left));
            _desired = to / dist * want;
            if (_separation != Vector3.Zero)
            {
                // Round the people in the way rather than into them, never faster than the agent walks.
                var v = _desired + _separation * speed;
                float len = v.Length();
                _desired = len > want && len > 1e-6f ? v * (want / len) : v;
            }
        }
        _velocity = MathUtil.MoveTowards(_velocity, _desired, acceleration * dt);
    }

    private static float FlatDistanceSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
}
