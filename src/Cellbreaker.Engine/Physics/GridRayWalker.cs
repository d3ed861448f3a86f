/*
 * Steps a ray cell by cell across a uniform X/Z grid by comparing the ray distances of the next X
 * and Z borders and crossing the nearer one. Clip narrows a distance range to the grid's padded
 * content box; the constructor finds the start cell and first borders of a range, and MoveNext
 * reports a cell and advances until the range ends. The walker is a mutable struct, so a copy
 * advances on its own.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>Visits the ground-plane cells a ray crosses, in order, with the ray distances where it leaves each.</summary>
internal struct GridRayWalker
{
    private int _x, _z;
    private readonly int _stepX, _stepZ;
    private float _tMaxX, _tMaxZ;
    private readonly float _tDeltaX, _tDeltaZ;
    private float _t;
    private readonly float _tEnd;
    private bool _done;

    public GridRayWalker(SpatialGrid grid, Vector3 origin, Vector3 dir, float tStart, float tEnd)
    {
        float cell = grid.CellSize;
        var p = origin + dir * tStart;
        _x = grid.Cell(p.X);
        _z = grid.Cell(p.Z);
        _t = tStart;
        _tEnd = tEnd;
        _done = tStart > tEnd;
        // With cell 2, _x 1, p.X 3 and dir.X 0.5, the border at 4 lies 2 past tStart and later
        // ones follow every 4. An axis with almost no motion gets infinity, so MoveNext does not
        // step along it.
        if (dir.X > 1e-9f) { _stepX = 1; _tDeltaX = cell / dir.X; _tMaxX = tStart + ((_x + 1) * cell - p.X) / dir.X; }
        else if (dir.X < -1e-9f) { _stepX = -1; _tDeltaX = -cell / dir.X; _tMaxX = tStart + (_x * cell - p.X) / dir.X; }
        else { _stepX = 0; _tDeltaX = float.PositiveInfinity; _tMaxX = float.PositiveInfinity; }
        if (dir.Z > 1e-9f) { _stepZ = 1; _tDeltaZ = cell / dir.Z; _tMaxZ = tStart + ((_z + 1) * cell - p.Z) / dir.Z; }
        else if (dir.Z < -1e-9f) { _stepZ = -1; _tDeltaZ = -cell / dir.Z; _tMaxZ = tStart + (_z * cell - p.Z) / dir.Z; }
        else { _stepZ = 0; _tDeltaZ = float.PositiveInfinity; _tMaxZ = float.PositiveInfinity; }
    }

    public bool MoveNext(out int x, out int z, out float tEnter, out float tExit)
    {
        x = _x;
        z = _z;
        tEnter = _t;
        if (_done) { tExit = _t; return false; }
        tExit = MathF.Min(MathF.Min(_tMaxX, _tMaxZ), _tEnd);
        // The cell where the range ends still returns true; the next call returns false. On a tie
        // Z steps first, which gives a zero-length visit before X steps.
        if (tExit >= _tEnd) _done = true;
        else if (_tMaxX < _tMaxZ) { _x += _stepX; _t = _tMaxX; _tMaxX += _tDeltaX; }
        else { _z += _stepZ; _t = _tMaxZ; _tMaxZ += _tDeltaZ; }
        return true;
    }

    /// <summary>Clips a ray to a grid's content box on the ground plane; false when it misses it.</summary>
    public static bool Clip(SpatialGrid grid, Vector3 o, Vector3 d, float pad, ref float t0, ref float t1)
    {
        if (grid.Empty) return false;
        if (!Slab(o.X, d.X, grid.MinX - pad, grid.MaxX + pad, ref t0, ref t1)) return false;
        return Slab(o.Z, d.Z, grid.MinZ - pad, grid.MaxZ + pad, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        // The range may shrink even when the result is false, so use t0 and t1 only after true.
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
