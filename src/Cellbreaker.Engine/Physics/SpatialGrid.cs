using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// A hashed grid over the ground plane (X and Z): items sorted by cell, so that building it and
/// walking it allocate nothing once the arrays have grown.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerItem = 1024;
    private const float CoordLimit = 1e8f;

    private readonly float _inv;
    private long[] _keys = new long[64];
    private int[] _items = new int[64];
    private int _count;
    private readonly Dictionary<long, long> _cells = new();

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize { get; }
    public int Count => _count;
    public int[] Items => _items;
    public long[] Keys => _keys;

    /// <summary>Box of everything inserted, on the ground plane.</summary>
    public float MinX, MinZ, MaxX, MaxZ;

    public void Clear()
    {
        _count = 0;
        _cells.Clear();
        MinX = MinZ = float.PositiveInfinity;
        MaxX = MaxZ = float.NegativeInfinity;
    }

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -CoordLimit, CoordLimit) * _inv);

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    public static int KeyX(long key) => (int)(key >> 32);
    public static int KeyZ(long key) => (int)(key & 0xffffffffL);

    /// <summary>Adds an item over every cell its box covers; false (nothing added) when it covers too many.</summary>
    public bool Insert(int item, Vector3 min, Vector3 max)
    {
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerItem) return false;
        int needed = _count + (int)cells;
        if (needed > _keys.Length)
        {
            int size = Math.Max(needed, _keys.Length * 2);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _items, size);
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                _keys[_count] = Key(x, z);
                _items[_count] = item;
                _count++;
            }
        MinX = MathF.Min(MinX, min.X); MaxX = MathF.Max(MaxX, max.X);
        MinZ = MathF.Min(MinZ, min.Z); MaxZ = MathF.Max(MaxZ, max.Z);
        return true;
    }

    /// <summary>Sorts by cell and indexes the runs.</summary>
    public void Finish()
    {
        Array.Sort(_keys, _items, 0, _count);
        _cells.Clear();
        int i = 0;
        while (i < _count)
        {
            long key = _keys[i];
            int j = i + 1;
            while (j < _count && _keys[j] == key) j++;
            _cells[key] = ((long)i << 32) | (uint)(j - i);
            i = j;
        }
    }

    public bool TryGetCell(int x, int z, out int start, out int count)
    {
        if (_cells.TryGetValue(Key(x, z), out long packed))
        {
            start = (int)(packed >> 32);
            count = (int)(packed & 0xffffffffL);
            return true;
        }
        start = count = 0;
        return false;
    }

    public bool Empty => _count == 0;
}
