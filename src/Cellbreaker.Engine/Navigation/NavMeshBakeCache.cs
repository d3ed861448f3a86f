using System.Runtime.InteropServices;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Engine.Navigation;

/// <summary>
/// Bakes already made, by the exact solid shapes and settings they were made from: a level loaded
/// again (restart, next level and back) takes its ground from here instead of probing every cell.
/// Shared by every host of the process; entries are never changed once stored.
/// </summary>
internal static class NavMeshBakeCache
{
    private const int Capacity = 12;

    internal sealed class Entry
    {
        public required BakeSettings Settings;
        public required Shape[] Shapes;
        public required float[] Height;
        public required byte[] Area;
        public required int Walkable;
        public long LastUse;
    }

    /// <summary>Everything besides the shapes that decides a bake's cells.</summary>
    internal readonly record struct BakeSettings(Core.Bounds Bounds, float Radius, float Height, float Cell, float StepHeight, float MinUp);

    private static readonly Dictionary<ulong, Entry> s_entries = new();
    private static long s_clock;

    public static ulong KeyOf(in BakeSettings settings, ReadOnlySpan<Shape> shapes)
    {
        var hash = new HashCode();
        hash.Add(settings);
        hash.AddBytes(MemoryMarshal.AsBytes(shapes));
        ulong low = (uint)hash.ToHashCode();
        return (low << 32) | (uint)shapes.Length;
    }

    public static Entry? Find(ulong key, in BakeSettings settings, ReadOnlySpan<Shape> shapes)
    {
        lock (s_entries)
        {
            if (!s_entries.TryGetValue(key, out var e)) return null;
            if (e.Settings != settings || !MemoryMarshal.AsBytes(shapes).SequenceEqual(MemoryMarshal.AsBytes(e.Shapes.AsSpan()))) return null;
            e.LastUse = ++s_clock;
            return e;
        }
    }

    public static void Store(ulong key, Entry entry)
    {
        lock (s_entries)
        {
            entry.LastUse = ++s_clock;
            s_entries[key] = entry;
            while (s_entries.Count > Capacity)
            {
                ulong oldest = 0;
                long when = long.MaxValue;
                foreach (var (k, e) in s_entries)
                    if (e.LastUse < when) { when = e.LastUse; oldest = k; }
                s_entries.Remove(oldest);
            }
        }
    }

    /// <summary>Forgets every bake (tests that time or count real bakes).</summary>
    public static void Clear()
    {
        lock (s_entries) s_entries.Clear();
    }
}
