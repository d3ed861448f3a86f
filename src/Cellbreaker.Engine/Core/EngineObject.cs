namespace Cellbreaker.Engine.Core;

/// <summary>Base of everything that lives in a host and can be destroyed.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject(Host host, string name)
    {
        Host = host;
        _name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public Host Host { get; }

    private string _name;

    public virtual string name { get => _name; set => _name = value; }

    public int InstanceId { get; }

    /// <summary>True once destroyed; references held elsewhere should be treated as gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Queued for destruction at the end of this frame.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>Present and not destroyed: what an engine's "is this reference still set" test means.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => name;
}
