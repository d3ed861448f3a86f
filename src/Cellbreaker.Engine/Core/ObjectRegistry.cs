namespace Cellbreaker.Engine.Core;

/// <summary>Every live scene object of a host, with an index by tag.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _all = new();
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public IReadOnlyList<GameObject> All => _all;

    public void Add(GameObject go)
    {
        _all.Add(go);
        TagList(go.tag).Add(go);
    }

    public void Remove(GameObject go)
    {
        _all.Remove(go);
        if (_byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        TagList(newTag).Add(go);
    }

    private List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>();
            _byTag[tag] = list;
        }
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].activeInHierarchy) results.Add(list[i]);
    }

    /// <summary>First active object with this name, or with this path of names ("Canvas/Panel").</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var trimmed = name.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var go in _all)
            {
                if (go.name != rootName || go.transform.parent is not null) continue;
                if (slash < 0) { if (go.activeInHierarchy) return go; continue; }
                var t = go.transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in _all)
            if (go.name == name && go.activeInHierarchy) return go;
        return null;
    }
}
