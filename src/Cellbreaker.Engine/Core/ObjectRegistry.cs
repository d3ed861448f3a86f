namespace Cellbreaker.Engine.Core;

/// <summary>
/// Every live scene object of a host, with an index by tag. Objects keep their slots, so leaving
/// the registry or a tag's list costs the same with ten thousand objects as with ten; the lists
/// keep the order objects came in (finds by name or tag answer as they always did) and close
/// their gaps once enough have built up.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly SlotList _all = new(static go => ref go.RegistrySlot);
    private readonly Dictionary<string, SlotList> _byTag = new(StringComparer.Ordinal);

    /// <summary>Every live object in the order they came (gaps closed first).</summary>
    public IReadOnlyList<GameObject> All => _all.Packed();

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

    private SlotList TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new SlotList(static go => ref go.TagSlot);
            _byTag[tag] = list;
        }
        return list;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var go = items[i];
            if (go is not null && go.activeInHierarchy) return go;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var go = items[i];
            if (go is not null && go.activeInHierarchy) results.Add(go);
        }
    }

    /// <summary>First active object with this name, or with this path of names ("Canvas/Panel").</summary>
    public GameObject? Find(string name)
    {
        var all = _all.Items;
        if (name.Contains('/'))
        {
            var trimmed = name.AsSpan().TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            for (int i = 0; i < all.Count; i++)
            {
                var go = all[i];
                if (go is null || !go.name.AsSpan().SequenceEqual(rootName) || go.transform.parent is not null) continue;
                if (slash < 0) { if (go.activeInHierarchy) return go; continue; }
                var t = go.transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go is not null && go.name == name && go.activeInHierarchy) return go;
        }
        return null;
    }

    private delegate ref int SlotOf(GameObject go);

    /// <summary>A list in arrival order whose members know their slot; removal leaves a gap.</summary>
    private sealed class SlotList
    {
        private readonly List<GameObject?> _items = new();
        private readonly SlotOf _slot;
        private int _gaps;

        public SlotList(SlotOf slot) => _slot = slot;

        /// <summary>The members with gaps (null) where some left.</summary>
        public List<GameObject?> Items => _items;

        public void Add(GameObject go)
        {
            // Closing the gaps beats growing the list: a steady churn of objects allocates nothing.
            if (_gaps > 0 && _items.Count == _items.Capacity) Pack();
            _slot(go) = _items.Count;
            _items.Add(go);
        }

        public void Remove(GameObject go)
        {
            ref int slot = ref _slot(go);
            int i = slot;
            if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], go)) return;
            slot = -1;
            if (i == _items.Count - 1) _items.RemoveAt(i);
            else
            {
                _items[i] = null;
                _gaps++;
            }
            // Gaps are closed once they are as many as the members: each removal pays a constant share.
            if (_gaps > 32 && _gaps * 2 > _items.Count) Pack();
        }

        public IReadOnlyList<GameObject> Packed()
        {
            if (_gaps > 0) Pack();
            return _items!;
        }

        private void Pack()
        {
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
            {
                var go = _items[r];
                if (go is null) continue;
                _items[w] = go;
                _slot(go) = w;
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _gaps = 0;
        }
    }
}
