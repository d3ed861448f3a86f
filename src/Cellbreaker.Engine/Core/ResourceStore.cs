/*
 * Maps ordinal, case-sensitive names to ready items or to providers that Load runs on demand,
 * keeping what they return.
 */
namespace Cellbreaker.Engine.Core;

/// <summary>Resources loaded by name: audio clips, textures, templates.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _providers = new(StringComparer.Ordinal);

    public void Register(string name, object item) => _items[name] = item;

    /// <summary>Made on first load and kept.</summary>
    public void RegisterProvider(string name, Func<object> provider) => _providers[name] = provider;

    public T? Load<T>(string name) where T : class
    {
        // A stored item wins over a provider, so registering a provider after the first load has
        // no effect on that name.
        if (!_items.TryGetValue(name, out var item) && _providers.TryGetValue(name, out var make))
        {
            item = make();
            _items[name] = item;
        }
        // An item of another type gives null, just as an unknown name does, but its provider has
        // still run.
        return item as T;
    }

    public bool Contains(string name) => _items.ContainsKey(name) || _providers.ContainsKey(name);
}
