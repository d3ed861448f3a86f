using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// A path through way points: the world positions in <see cref="points"/>, or else the
/// object's children in child order. It is measured once (positions are taken when it is
/// built), so a follower can ask for the point at any distance along it.
/// </summary>
public sealed class SplinePath : Behaviour
{
    /// <summary>Way points in world space; when empty the children are the way points.</summary>
    public List<Vector3> points = new();

    public SplineMode mode = SplineMode.CatmullRom;

    /// <summary>The last point joins back to the first.</summary>
    public bool closed;

    /// <summary>Straight pieces per span used to measure and walk a curved path.</summary>
    public int samplesPerSegment = 12;

    private Vector3[] _controls = Array.Empty<Vector3>();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _distances = Array.Empty<float>();
    private int _perSpan = 1;
    private bool _built;

    public int pointCount { get { EnsureBuilt(); return _controls.Length; } }

    public float length { get { EnsureBuilt(); return _distances.Length == 0 ? 0f : _distances[^1]; } }

    public Vector3 GetWayPoint(int index)
    {
        EnsureBuilt();
        return _controls[index];
    }

    /// <summary>Measures the path again (after its points moved).</summary>
    public void Rebuild()
    {
        _built = true;
        if (points.Count > 0) _controls = points.ToArray();
        else
        {
            _controls = new Vector3[transform.childCount];
            for (int i = 0; i < _controls.Length; i++) _controls[i] = transform.GetChild(i).position;
        }

        int n = _controls.Length;
        int spans = n < 2 ? 0 : closed ? n : n - 1;
        _perSpan = mode == SplineMode.Linear ? 1 : Math.Max(1, samplesPerSegment);
        int count = spans * _perSpan + 1;
        if (n == 0) count = 0;
        _samples = new Vector3[count];
        _distances = new float[count];
        if (n == 0) return;

        _samples[0] = _controls[0];
        for (int s = 0; s < spans; s++)
            for (int k = 1; k <= _perSpan; k++)
                _samples[s * _perSpan + k] = Evaluate(s, k / (float)_perSpan);
        for (int i = 1; i < count; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    /// <summary>Distance along the path at which way point <paramref name="index"/> lies (index wraps).</summary>
    public float DistanceAtWayPoint(int index)
    {
        EnsureBuilt();
        int n = _controls.Length;
        if (n == 0) return 0f;
        index %= n;
        if (index < 0) index += n;
        return _distances[Math.Min(index * _perSpan, _distances.Length - 1)];
    }

    /// <summary>Folds a distance onto the path: around it when closed, else clamped to its ends.</summary>
    public float Wrap(float distance)
    {
        float len = length;
        if (len <= 0f) return 0f;
        return closed ? MathUtil.Repeat(distance, len) : Math.Clamp(distance, 0f, len);
    }

    /// <summary>The point at <paramref name="distance"/> along the path (folded with <see cref="Wrap"/>).</summary>
    public Vector3 PositionAt(float distance)
    {
        EnsureBuilt();
        int count = _samples.Length;
        if (count == 0) return transform.position;
        if (count == 1) return _samples[0];
        float d = Wrap(distance);

        // Last sample whose distance is at or below d.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_distances[mid] <= d) lo = mid;
            else hi = mid;
        }
        float span = _distances[hi] - _distances[lo];
        float t = span > 1e-6f ? (d - _distances[lo]) / span : 0f;
        return Vector3.Lerp(_samples[lo], _samples[hi], t);
    }

    /// <summary>Unit direction of travel at <paramref name="distance"/> (zero on a path of one point).</summary>
    public Vector3 DirectionAt(float distance)
    {
        float len = length;
        if (len <= 0f) return Vector3.Zero;
        const float step = 0.05f;
        float a = distance, b = distance + step;
        if (!closed && b > len) { a = len - step; b = len; }
        var d = PositionAt(b) - PositionAt(a);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private void EnsureBuilt()
    {
        if (!_built) Rebuild();
    }

    private Vector3 Evaluate(int span, float t)
    {
        int n = _controls.Length;
        var p1 = _controls[span];
        var p2 = _controls[(span + 1) % n];
        if (mode == SplineMode.Linear) return Vector3.Lerp(p1, p2, t);
        Vector3 p0, p3;
        if (closed)
        {
            p0 = _controls[(span - 1 + n) % n];
            p3 = _controls[(span + 2) % n];
        }
        else
        {
            // Open ends continue straight, so the curve leaves the first point and reaches the last one head-on.
            p0 = span > 0 ? _controls[span - 1] : 2f * p1 - p2;
            p3 = span + 2 < n ? _controls[span + 2] : 2f * p2 - p1;
        }
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
