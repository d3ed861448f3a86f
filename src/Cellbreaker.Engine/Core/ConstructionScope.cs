namespace Cellbreaker.Engine.Core;

/// <summary>Ends a construction scope when disposed: the built objects awaken together.</summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly Host _host;

    internal ConstructionScope(Host host) => _host = host;

    public void Dispose() => _host?.EndConstruction();
}
