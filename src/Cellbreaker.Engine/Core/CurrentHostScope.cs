namespace Cellbreaker.Engine.Core;

/// <summary>Puts the thread's previous current host back when disposed.</summary>
public readonly struct CurrentHostScope : IDisposable
{
    private readonly Host? _previous;

    internal CurrentHostScope(Host? previous) => _previous = previous;

    public void Dispose() => Host.Restore(_previous);
}
