namespace Cellbreaker.Game.LevelFlow;

/// <summary>Objects a tutorial step shows and hides together.</summary>
[Serializable]
public sealed class ObjectsState
{
    public GameObject[] activeObjects = Array.Empty<GameObject>();
    public GameObject[] deActiveObjects = Array.Empty<GameObject>();
}
