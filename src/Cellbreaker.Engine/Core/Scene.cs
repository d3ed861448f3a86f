/*
 * Keeps the root objects of one scene in the order they were added, along with its name, index and
 * loaded flag.
 */
namespace Cellbreaker.Engine.Core;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => _roots.Count;

    /// <summary>
    /// The live list, not a copy: take a snapshot before doing anything that adds or removes roots
    /// while walking it.
    /// </summary>
    internal List<GameObject> Roots => _roots;

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        // Adding a root twice keeps its first place, at the cost of a linear search.
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => name;
}
