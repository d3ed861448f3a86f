namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>What goes with a load: string extras such as "npa" (non-personalised ads).</summary>
public sealed class AdRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AdRequest AddExtra(string key, string value)
    {
        _extras[key] = value;
        return this;
    }
}
