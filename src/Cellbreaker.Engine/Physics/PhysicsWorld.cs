using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// Bodies, colliders, contacts and queries of one host. Behaviours reach it as <c>Physics</c>.
/// Queries see the world as the last physics step (or a later add or remove) left it.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private readonly Host _host;

    private readonly List<Collider> _all = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _movers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Collider> _changed = new();
    private readonly List<Collider> _fresh = new();

    private readonly int[] _ignoredLayers = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();

    internal PhysicsWorld(Host host) => _host = host;

    /// <summary>Acceleration of bodies that use gravity.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Impacts slower than this (m/s) do not bounce.</summary>
    public float bounceThreshold { get; set; } = 2f;

    /// <summary>Kinetic energy per unit mass below which a body may fall asleep.</summary>
    public float sleepThreshold { get; set; } = 0.005f;

    /// <summary>Velocity passes of the contact solver per step.</summary>
    public int defaultSolverIterations { get; set; } = 6;

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Surface of colliders that set none.</summary>
    public PhysicsMaterial defaultMaterial { get; } = new("Default");

    /// <summary>Bodies currently simulated (for tools and tests).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _all.Count;

    // --- ignoring pairs and layers ---

    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null || collider1 == collider2) return;
        long key = PairKey(collider1, collider2);
        if (ignore)
        {
            if (!_ignoredPairs.Add(key)) return;
            (collider1.IgnoredWith ??= new List<Collider>(1)).Add(collider2);
            (collider2.IgnoredWith ??= new List<Collider>(1)).Add(collider1);
            var record = FindPair(collider1, collider2);
            if (record is not null) EndPair(record);
        }
        else if (_ignoredPairs.Remove(key))
        {
            collider1.IgnoredWith?.Remove(collider2);
            collider2.IgnoredWith?.Remove(collider1);
        }
    }

    public bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => collider1 is not null && collider2 is not null && _ignoredPairs.Contains(PairKey(collider1, collider2));

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1 << layer2;
            _ignoredLayers[layer2] |= 1 << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1 << layer2);
            _ignoredLayers[layer2] &= ~(1 << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (_ignoredLayers[layer1] & (1 << layer2)) != 0;

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private bool Ignored(Collider a, Collider b)
    {
        if ((_ignoredLayers[a.PairLayer] & (1 << b.PairLayer)) != 0) return true;
        return _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Re-reads every collider's transform and parent now instead of at the next step.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.transform.parent != c.SyncParent || RootOf(c) != c.SyncRoot) _changed.Add(c);
            c.ComputeWorldShape();
            RememberPose(c);
        }
        ApplyAttachmentChanges();
        _staticGridDirty = true;
        for (int i = 0; i < _movers.Count; i++)
        {
            var c = _movers[i];
            c.SweptMin = c.S.AabbMin;
            c.SweptMax = c.S.AabbMax;
        }
        BuildMoverGrid();
    }

    // --- membership ---

    internal void AddCollider(Collider c)
    {
        if (c.InWorld || c.IsDestroyed) return;
        c.InWorld = true;
        c.AllIndex = _all.Count;
        _all.Add(c);
        c.ComputeWorldShape();
        c.SweptMin = c.S.AabbMin;
        c.SweptMax = c.S.AabbMax;
        RememberPose(c);
        Attach(c, FindBody(c));
        _fresh.Add(c);
    }

    /// <summary>
    /// Builders place objects after adding their colliders: read the transforms of colliders added
    /// since the last step or query once more, so the city is not taken for moving objects.
    /// </summary>
    private void SyncFresh()
    {
        if (_fresh.Count == 0) return;
        for (int i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            if (!c.InWorld) continue;
            if (c.transform.parent != c.SyncParent || RootOf(c) != c.SyncRoot) _changed.Add(c);
            c.ComputeWorldShape();
            c.SweptMin = c.S.AabbMin;
            c.SweptMax = c.S.AabbMax;
            RememberPose(c);
            if (c.StaticIndex >= 0) _staticGridDirty = true;
        }
        _fresh.Clear();
        ApplyAttachmentChanges();
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        EndPairsOf(c);
        c.InWorld = false;
        if (c.StaticIndex >= 0) RemoveAt(_statics, ref c.StaticIndex, static x => ref x.StaticIndex);
        if (c.MoverIndex >= 0) RemoveAt(_movers, ref c.MoverIndex, static x => ref x.MoverIndex);
        RemoveAt(_all, ref c.AllIndex, static x => ref x.AllIndex);
        if (c.Body is not null) DetachFromBody(c);
        c.MovingStatic = false;
        if (c.IsDestroyed && c.IgnoredWith is not null)
        {
            for (int i = 0; i < c.IgnoredWith.Count; i++)
            {
                var other = c.IgnoredWith[i];
                _ignoredPairs.Remove(PairKey(c, other));
                other.IgnoredWith?.Remove(c);
            }
            c.IgnoredWith = null;
        }
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        c.ComputeWorldShape();
        RememberPose(c);
        if (c.Body is not null)
        {
            c.Body.MassDirty = true;
            c.Body.WakeUp();
        }
        else if (c.StaticIndex >= 0) _staticGridDirty = true;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.InWorld || rb.IsDestroyed) return;
        rb.InWorld = true;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.ReadPose();
        rb.PrevPos = rb.Pos;
        rb.MassDirty = true;
        rb.WakeUp();
        ReserveForBodies();
        // Colliders below now belong to this body, unless a nearer body sits between.
        rb.gameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.InWorld) Attach(c, FindBody(c));
        }
        _scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.InWorld) return;
        rb.InWorld = false;
        int index = rb.WorldIndex;
        int last = _bodies.Count - 1;
        if (index != last)
        {
            _bodies[index] = _bodies[last];
            _bodies[index].WorldIndex = index;
        }
        _bodies.RemoveAt(last);
        rb.WorldIndex = -1;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c.InWorld) Attach(c, FindBody(c));
            else DetachFromBody(c);
        }
        _scratchColliders.Clear();
    }

    /// <summary>
    /// Grows the contact bookkeeping as bodies and their shapes arrive (a few pairs each), so that
    /// a crowd meeting for the first time mid-game allocates nothing in the frame.
    /// </summary>
    private void ReserveForBodies()
    {
        int movers = Math.Max(_movers.Count, _expectedMovers), bodies = Math.Max(_bodies.Count, _expectedBodies);
        int pairs = movers * PairsPerMover + 32;
        if (pairs > _reservedPairs)
        {
            pairs = Math.Max(pairs, _reservedPairs * 2);
            _records.EnsureCapacity(pairs);
            _deadRecords.EnsureCapacity(pairs);
            if (_contacts.Length < pairs * 2) Array.Resize(ref _contacts, pairs * 2);
            _reservedPairs = pairs;
        }
        // Records in use plus those pooled: at least one per reserved pair, and about six per
        // body for a crowd pressed together.
        int records = Math.Max(pairs, bodies * 6 + 64);
        while (_recordsMade < records)
        {
            _recordPool.Push(new PairRecord());
            _recordsMade++;
        }
        _moverGrid.Reserve(movers * 4 + 64);
        if (_solverBodies.Length < bodies)
        {
            Array.Resize(ref _solverBodies, bodies * 2);
            Array.Resize(ref _solverOwners, bodies * 2);
        }
    }

    /// <summary>
    /// Makes room at once for the bodies and shapes a scene holds, the inactive ones too (the
    /// officers waiting in a car, the rounds of a gun's pool): when they wake mid-game, joining the
    /// world and the contact bookkeeping allocates nothing in the frame.
    /// </summary>
    public void Reserve(int bodies, int movers, int colliders)
    {
        _expectedBodies = Math.Max(_expectedBodies, bodies);
        _expectedMovers = Math.Max(_expectedMovers, movers);
        _all.EnsureCapacity(colliders);
        _statics.EnsureCapacity(colliders);
        _movers.EnsureCapacity(movers);
        _pendingMovers.EnsureCapacity(movers);
        _changed.EnsureCapacity(colliders);
        _fresh.EnsureCapacity(colliders);
        _bodies.EnsureCapacity(bodies);
        EnsureMoverSnapshot(movers);
        ReserveForBodies();
    }

    /// <summary>Forgets a reservation (a new scene makes its own).</summary>
    internal void ClearReservation()
    {
        _expectedBodies = 0;
        _expectedMovers = 0;
    }

    private int _expectedBodies;
    private int _expectedMovers;

    /// <summary>
    /// Pairs kept ready per moving shape: a body in a crowd touches the ground, a wall or two and
    /// its neighbours, and each touch is shared by two shapes.
    /// </summary>
    private const int PairsPerMover = 3;

    private int _reservedPairs;
    private int _recordsMade;

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.InWorld) return rb;
        }
        return null;
    }

    private void Attach(Collider c, Rigidbody? body)
    {
        if (c.Body != body)
        {
            if (c.Body is not null) DetachFromBody(c);
            c.Body = body;
            if (body is not null)
            {
                c.BodySlot = body.Colliders.Count;
                body.Colliders.Add(c);
                body.MassDirty = true;
                body.WakeUp();
            }
        }
        bool mover = c.Body is not null || c.MovingStatic;
        if (mover)
        {
            if (c.StaticIndex >= 0)
            {
                RemoveAt(_statics, ref c.StaticIndex, static x => ref x.StaticIndex);
                _staticGridDirty = true;
            }
            if (c.MoverIndex < 0)
            {
                c.MoverIndex = _movers.Count;
                _movers.Add(c);
                _pendingMovers.Add(c);
                ReserveForBodies();
            }
        }
        else
        {
            if (c.MoverIndex >= 0) RemoveAt(_movers, ref c.MoverIndex, static x => ref x.MoverIndex);
            if (c.StaticIndex < 0)
            {
                c.StaticIndex = _statics.Count;
                _statics.Add(c);
                _staticGridDirty = true;
            }
        }
    }

    private static void DetachFromBody(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        var list = body.Colliders;
        int slot = c.BodySlot;
        if (slot >= 0 && slot < list.Count && list[slot] == c)
        {
            int last = list.Count - 1;
            if (slot != last)
            {
                list[slot] = list[last];
                list[slot].BodySlot = slot;
            }
            list.RemoveAt(last);
        }
        else list.Remove(c);
        c.Body = null;
        c.BodySlot = -1;
        body.MassDirty = true;
        body.WakeUp();
    }

    private delegate ref int IndexOf(Collider c);

    private static void RemoveAt(List<Collider> list, ref int index, IndexOf slot)
    {
        int i = index;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            slot(list[i]) = i;
        }
        list.RemoveAt(last);
        index = -1;
    }

    private static Transform? RootOf(Collider c)
    {
        var t = c.transform;
        while (t.parent is not null) t = t.parent;
        return t;
    }

    private static void RememberPose(Collider c)
    {
        var t = c.transform;
        c.SyncParent = t.parent;
        c.SyncRoot = RootOf(c);
        c.SyncPos = t.position;
        c.SyncRot = t.rotation;
        c.SyncScale = t.lossyScale;
    }

    /// <summary>Colliders whose parent chain changed pick their body again.</summary>
    private void ApplyAttachmentChanges()
    {
        for (int i = 0; i < _changed.Count; i++)
        {
            var c = _changed[i];
            if (!c.InWorld) continue;
            c.ComputeWorldShape();
            RememberPose(c);
            Attach(c, FindBody(c));
        }
        _changed.Clear();
    }
}
