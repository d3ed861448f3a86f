namespace Cellbreaker.Engine.Core;

/// <summary>An asynchronous scene load: progress 0..0.9 while loading, 1 once the scene is active.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }

    /// <summary>While false the load stops at 0.9 and the old scene stays.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public event Action<SceneLoadOperation>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);

    public override bool keepWaiting => !isDone;
}
