using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// A hashed grid over the ground plane (X and Z). Entries are bucketed by a counting sort on the
/// cell's hash, so building costs O(n) and neither building nor walking it allocates once the
/// arrays have grown. A bucket may hold entries of other cells: callers compare <see cref="Keys"/>.
/// Each entry may carry a group (0 to 31, a contact layer): within a bucket the entries stand
/// group by group, and <see cref="RunEnds"/> gives the end of each entry's group there, so a
/// caller can pass over a whole group it never pairs with.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerItem = 1024;
    private const float CoordLimit = 1e8f;

    private readonly float _inv;
    private long[] _rawKeys = new long[64];
    private int[] _rawItems = new int[64];
    private byte[] _rawGroups = new byte[64];
    private long[] _byGroupKeys = new long[64];
    private int[] _byGroupItems = new int[64];
    private byte[] _byGroupGroups = new byte[64];
    private long[] _keys = new long[64];
    private int[] _items = new int[64];
    private byte[] _groups = new byte[64];
    private int[] _runEnds = new int[64];
    private int[] _byGroupRaw = new int[64];
    private int[] _rawPos = new int[64];
    private int[] _itemAtPlain = new int[64];
    private int[] _plainPos = new int[64];
    private readonly int[] _groupStart = new int[33];
    private bool _grouped;
    private int[] _bucketStart = new int[129];
    private int _mask = 127;
    private int _count;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize { get; }
    public int Count => _count;

    /// <summary>Items grouped by bucket after <see cref="Finish"/>.</summary>
    public int[] Items => _items;

    /// <summary>Cell key of each entry in <see cref="Items"/>.</summary>
    public long[] Keys => _keys;

    /// <summary>Group of each entry in <see cref="Items"/>.</summary>
    public byte[] Groups => _groups;

    /// <summary>For each entry in <see cref="Items"/>, the index just past the entries of its bucket and group.</summary>
    public int[] RunEnds => _runEnds;

    /// <summary>
    /// For each entry in <see cref="Items"/>, where it would stand were the entries not grouped
    /// (bucket by bucket in the order they were inserted), and <see cref="ItemAtPlain"/> the item
    /// standing at each such place: a caller that pairs entries can visit its pairs in that order.
    /// </summary>
    public int[] PlainPositions => _plainPos;

    public int[] ItemAtPlain => _itemAtPlain;

    public int BucketCount => _mask + 1;

    /// <summary>Box of everything inserted, on the ground plane.</summary>
    public float MinX, MinZ, MaxX, MaxZ;

    public void Clear()
    {
        _count = 0;
        _grouped = false;
        MinX = MinZ = float.PositiveInfinity;
        MaxX = MaxZ = float.NegativeInfinity;
    }

    public int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -CoordLimit, CoordLimit) * _inv);

    public static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    public static int KeyX(long key) => (int)(key >> 32);
    public static int KeyZ(long key) => (int)(key & 0xffffffffL);

    private int Bucket(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 40) & _mask;
    }

    /// <summary>Room for this many entries without growing.</summary>
    public void Reserve(int entries)
    {
        if (entries <= _rawKeys.Length) return;
        Array.Resize(ref _rawKeys, entries);
        Array.Resize(ref _rawItems, entries);
        Array.Resize(ref _rawGroups, entries);
        _byGroupKeys = new long[entries];
        _byGroupItems = new int[entries];
        _byGroupGroups = new byte[entries];
        _keys = new long[entries];
        _items = new int[entries];
        _groups = new byte[entries];
        _runEnds = new int[entries];
        _byGroupRaw = new int[entries];
        _rawPos = new int[entries];
        _itemAtPlain = new int[entries];
        _plainPos = new int[entries];
        int buckets = 128;
        while (buckets < entries * 2) buckets <<= 1;
        if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[buckets + 1];
    }

    /// <summary>Adds an item over every cell its box covers; false (nothing added) when it covers too many.</summary>
    public bool Insert(int item, Vector3 min, Vector3 max, int group = 0)
    {
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerItem) return false;
        int needed = _count + (int)cells;
        if (needed > _rawKeys.Length) Reserve(Math.Max(needed, _rawKeys.Length * 2));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                _rawKeys[_count] = Key(x, z);
                _rawItems[_count] = item;
                _rawGroups[_count] = (byte)group;
                _count++;
            }
        if (group != 0) _grouped = true;
        MinX = MathF.Min(MinX, min.X); MaxX = MathF.Max(MaxX, max.X);
        MinZ = MathF.Min(MinZ, min.Z); MaxZ = MathF.Max(MaxZ, max.Z);
        return true;
    }

    /// <summary>Groups the entries by bucket.</summary>
    public void Finish()
    {
        int buckets = 128;
        while (buckets < _count * 2) buckets <<= 1;
        if (buckets + 1 > _bucketStart.Length) _bucketStart = new int[buckets + 1];
        if (_keys.Length < _rawKeys.Length)
        {
            _keys = new long[_rawKeys.Length];
            _items = new int[_rawKeys.Length];
            _groups = new byte[_rawKeys.Length];
            _runEnds = new int[_rawKeys.Length];
            _itemAtPlain = new int[_rawKeys.Length];
            _plainPos = new int[_rawKeys.Length];
        }
        _mask = buckets - 1;
        long[] srcKeys = _rawKeys;
        int[] srcItems = _rawItems;
        byte[] srcGroups = _rawGroups;
        if (_grouped)
        {
            // First by group; the stable sort by bucket below keeps them so within each bucket.
            var gs = _groupStart;
            Array.Clear(gs);
            for (int i = 0; i < _count; i++) gs[_rawGroups[i] + 1]++;
            for (int g = 0; g < 32; g++) gs[g + 1] += gs[g];
            for (int i = 0; i < _count; i++)
            {
                int at = gs[_rawGroups[i]]++;
                _byGroupKeys[at] = _rawKeys[i];
                _byGroupItems[at] = _rawItems[i];
                _byGroupGroups[at] = _rawGroups[i];
                _byGroupRaw[at] = i;
            }
            srcKeys = _byGroupKeys;
            srcItems = _byGroupItems;
            srcGroups = _byGroupGroups;
        }
        var start = _bucketStart;
        Array.Clear(start, 0, buckets + 1);
        for (int i = 0; i < _count; i++) start[Bucket(srcKeys[i]) + 1]++;
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        if (_grouped)
        {
            // Where each raw entry stands in the plain order, before the cursors move.
            for (int i = 0; i < _count; i++) _rawPos[i] = start[Bucket(_rawKeys[i])]++;
            for (int b = buckets; b > 0; b--) start[b] = start[b - 1];
            start[0] = 0;
        }
        // Scatter, using the starts as cursors, then shift them back.
        for (int i = 0; i < _count; i++)
        {
            int b = Bucket(srcKeys[i]);
            int at = start[b]++;
            _keys[at] = srcKeys[i];
            _items[at] = srcItems[i];
            _groups[at] = srcGroups[i];
            int plain = _grouped ? _rawPos[_byGroupRaw[i]] : at;
            _plainPos[at] = plain;
            _itemAtPlain[plain] = srcItems[i];
        }
        for (int b = buckets; b > 0; b--) start[b] = start[b - 1];
        start[0] = 0;
        // The end of each run of one group inside one bucket, found from the back.
        for (int b = 0; b < buckets; b++)
        {
            int s0 = start[b], e0 = start[b + 1];
            int runEnd = e0;
            for (int i = e0 - 1; i >= s0; i--)
            {
                if (i + 1 < e0 && _groups[i + 1] != _groups[i]) runEnd = i + 1;
                _runEnds[i] = runEnd;
            }
        }
    }

    /// <summary>The bucket holding a cell: entries [start, start + count), some perhaps of other cells.</summary>
    public bool TryGetCell(int x, int z, out long key, out int start, out int count)
    {
        key = Key(x, z);
        int b = Bucket(key);
        start = _bucketStart[b];
        count = _bucketStart[b + 1] - start;
        return count > 0;
    }

    public void BucketRange(int bucket, out int start, out int count)
    {
        start = _bucketStart[bucket];
        count = _bucketStart[bucket + 1] - start;
    }

    public bool Empty => _count == 0;
}
