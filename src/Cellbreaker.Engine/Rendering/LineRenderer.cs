/*
 * Stores a resizable list of points with the width and colour settings of a ribbon, and works out
 * the world-space box around it. Points are kept as given and converted only when read, so
 * switching useWorldSpace reinterprets the stored values. Enabling adds the renderer to its host's
 * RenderWorld; disabling or destroying removes it.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>A flat ribbon through a list of points, facing the camera (bullet tracers, laser beams).</summary>
public sealed class LineRenderer : Renderer
{
    internal int WorldSlot = -1;

    private protected override bool InRenderWorld => WorldSlot >= 0;
    private Vector3[] _points = new Vector3[2];
    private int _count = 2;

    public float startWidth { get; set; } = 0.1f;
    public float endWidth { get; set; } = 0.1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            // Capacity at least doubles: going from 2 points to 3 allocates 4. Shrinking keeps the
            // array, so it can be longer than the count.
            if (n > _points.Length) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            // Slots exposed again may still hold points from before a shrink.
            for (int i = _count; i < n; i++) _points[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so a single test covers both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Must come before the copy, as it makes the array long enough.
        positionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    public override Bounds bounds
    {
        get
        {
            // With no points, reading point 0 below would throw.
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var lo = GetWorldPosition(0);
            var hi = lo;
            for (int i = 1; i < _count; i++)
            {
                var p = GetWorldPosition(i);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            // Half the larger width pads each axis, as the ribbon's facing varies with the camera:
            // widths 0.1 and 0.3 with multiplier 2 give 0.3.
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier * 0.5f;
            return Bounds.FromMinMax(lo - new Vector3(w), hi + new Vector3(w));
        }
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
    }
    internal override void InternalDestroy()
    {
        World?.Remove(this);
        LeftWorld();
    }
}
