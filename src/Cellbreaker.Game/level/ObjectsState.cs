namespace Cellbreaker.Game;

/// <summary>Objects a tutorial step shows and hides together.</summary>
[Serializable]
public sealed class ObjectsState
{
    public GameObject[] activeObjects = Array.Empty<GameObject>();
    public GameObject[] deActiveObjects = Array.Empty<GameObject>();
}
