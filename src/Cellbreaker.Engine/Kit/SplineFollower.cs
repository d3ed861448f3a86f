using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at a steady speed, facing a point a little
/// ahead on the path. Road cars and dormant walkers use it; they stop it, disable it, or start it
/// at a chosen way point.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    public SplinePath? path;

    /// <summary>Units per second along the path; negative drives it backwards.</summary>
    public float speed = 5f;

    /// <summary>At the end, go round again (on an open path: from its start); otherwise stop there.</summary>
    public bool loop = true;

    /// <summary>Faces the point this far ahead on the path (0: the path's direction here).</summary>
    public float lookAhead = 2f;

    public bool orientToPath = true;

    /// <summary>Turns about the vertical only, so a car on a slope stays upright.</summary>
    public bool keepUpright = true;

    /// <summary>Way point to start from (wraps around the path's point count).</summary>
    public int startWayPoint;

    public bool moveOnStart = true;

    private float _distance;
    private bool _moving;
    private bool _placed;
    private bool _stoppedBeforeStart;

    /// <summary>Raised each time the follower reaches the end of its path (every lap when looping).</summary>
    public event Action<SplineFollower>? onEndReached;

    public float distance => _distance;

    public bool isMoving => _moving;

    public override void Start()
    {
        if (!_placed) StartAt(startWayPoint);
        if (moveOnStart && !_stoppedBeforeStart) _moving = true;
    }

    /// <summary>Puts the follower on way point <paramref name="wayPointIndex"/> (wrapped) and places it there.</summary>
    public void StartAt(int wayPointIndex)
    {
        _placed = true;
        _distance = path is null ? 0f : path.DistanceAtWayPoint(wayPointIndex);
        Apply();
    }

    public void SetDistance(float value)
    {
        _placed = true;
        _distance = path is null ? 0f : path.Wrap(value);
        Apply();
    }

    /// <summary>Halts on the spot; nothing moves it again until <see cref="Resume"/>.</summary>
    public void Stop()
    {
        _moving = false;
        if (!Started) _stoppedBeforeStart = true;
    }

    public void Resume()
    {
        _moving = true;
        _stoppedBeforeStart = false;
    }

    public override void Update()
    {
        if (!_moving || path is null) return;
        float len = path.length;
        if (len <= 0f) return;

        float d = _distance + speed * Time.deltaTime;
        bool ended = false;
        if (d >= len || d < 0f)
        {
            ended = true;
            if (loop) d = MathUtil.Repeat(d, len);
            else
            {
                d = Math.Clamp(d, 0f, len);
                _moving = false;
            }
        }
        _distance = d;
        Apply();
        if (ended) onEndReached?.Invoke(this);
    }

    private void Apply()
    {
        if (path is null || path.pointCount == 0) return;
        var here = path.PositionAt(_distance);
        transform.position = here;
        if (!orientToPath) return;

        Vector3 dir;
        if (lookAhead > 0f)
        {
            float sign = speed < 0f ? -1f : 1f;
            // PositionAt folds the point ahead round a closed path and clamps it on an open one.
            dir = path.PositionAt(_distance + sign * lookAhead) - here;
            if (dir.LengthSquared() < 1e-8f) dir = path.DirectionAt(_distance) * sign;
        }
        else dir = path.DirectionAt(_distance) * (speed < 0f ? -1f : 1f);

        if (keepUpright) dir.Y = 0f;
        if (dir.LengthSquared() > 1e-8f) transform.rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}
