namespace Cellbreaker.Engine.Core;

/// <summary>
/// Hands each class kept with <see cref="Host.State{T}"/> its own index into every host's array of
/// kept states. An index, once given, never changes, so every host and thread sees the same one.
/// </summary>
internal static class HostStateSlots
{
    private static int s_count;

    internal static int Count => Volatile.Read(ref s_count);

    internal static int Next() => Interlocked.Increment(ref s_count) - 1;
}

/// <summary>The index of <typeparamref name="T"/> in each host's array of kept states.</summary>
internal static class HostStateSlot<T> where T : class
{
    internal static readonly int Index = HostStateSlots.Next();
}
