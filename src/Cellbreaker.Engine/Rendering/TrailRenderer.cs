using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object (a bullet's streak): points are dropped as it moves and
/// fade out after <see cref="time"/> scaled seconds. Sampled by the host's render world each frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = 256;

    internal int WorldSlot = -1;

    private protected override bool InRenderWorld => WorldSlot >= 0;
    private Vector3[] _points = new Vector3[32];
    private float[] _times = new float[32];
    private int _start;
    private int _count;
    private float _now;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 0.3f;
    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; }
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Distance the object moves before a new point is dropped.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>While false no new points are added; the ones there still fade.</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => _count;

    /// <summary>Point <paramref name="index"/>, oldest first, in world space.</summary>
    public Vector3 GetPosition(int index) => _points[(_start + index) % _points.Length];

    /// <summary>0 for a point dropped just now, 1 for one about to vanish.</summary>
    public float GetAge01(int index)
    {
        float life = MathF.Max(time, 1e-4f);
        return Math.Clamp((_now - _times[(_start + index) % _times.Length]) / life, 0f, 1f);
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var lo = GetPosition(0);
            var hi = lo;
            for (int i = 1; i < _count; i++)
            {
                var p = GetPosition(i);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
            return Bounds.FromMinMax(lo - new Vector3(w), hi + new Vector3(w));
        }
    }

    internal void Sample(float deltaTime)
    {
        _now += deltaTime;
        float life = MathF.Max(time, 1e-4f);
        while (_count > 0 && _now - _times[_start] > life)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var p = transform.position;
        if (_count > 0)
        {
            int last = (_start + _count - 1) % _points.Length;
            if (Vector3.DistanceSquared(_points[last], p) < minVertexDistance * minVertexDistance) return;
        }
        if (_count == _points.Length)
        {
            if (_points.Length < MaxPoints) Grow();
            else
            {
                _start = (_start + 1) % _points.Length;
                _count--;
            }
        }
        int at = (_start + _count) % _points.Length;
        _points[at] = p;
        _times[at] = _now;
        _count++;
    }

    private void Grow()
    {
        int cap = _points.Length * 2;
        var points = new Vector3[cap];
        var times = new float[cap];
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_start + i) % _points.Length];
            times[i] = _times[(_start + i) % _times.Length];
        }
        _points = points;
        _times = times;
        _start = 0;
    }

    internal override void InternalEnable()
    {
        (World ??= RenderWorld.Of(Host)).Add(this);
        JoinedWorld();
    }

    internal override void InternalDisable()
    {
        World?.Remove(this);
        LeftWorld();
        Clear();
    }

    internal override void InternalDestroy()
    {
        World?.Remove(this);
        LeftWorld();
    }
}
