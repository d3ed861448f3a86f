namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// Tests that read the whole process's managed heap run on their own: any test allocating beside
/// them would show as growth (or hide it). Game state is per host; only this measurement is shared.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessHeapCollection
{
    public const string Name = "ProcessHeap";
}
