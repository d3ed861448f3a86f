using System.Text.Json;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// Settings of the build: store and web pages, the promotion server, the ad app and ad-unit ids,
/// test devices and how the local ad network behaves.
/// </summary>
/// <remarks>
/// Built-in defaults are overlaid by an optional "settings.json" shipped beside the game and then
/// by one in the data directory, field by field (a list replaces the whole list). A file that
/// cannot be read or is not a JSON object is ignored with one log line; within a file each
/// setting stands alone: a value of the wrong kind, an address that is not http or https or a
/// text over <see cref="MaxTextLength"/> characters costs that setting only, with one log line
/// naming its key.
/// <code>
/// {
///   "rateUsUrl": "https://…", "moreAppsUrl": "https://…", "privacyUrl": "https://…",
///   "promotionBaseUrl": "http://127.0.0.1:8765/", "promotionStoreUrl": "https://…?id=",
///   "adAppId": "…",
///   "adUnits": { "banner": ["…"], "interstitial": [], "rewarded": [], "rewardedInterstitial": [], "appOpen": [] },
///   "testDeviceIds": ["…"],
///   "adNetwork": { "loadDelaySeconds": 1.0, "failingAdUnits": ["…"], "noFill": false },
///   "renderScale": 1
/// }
/// </code>
/// </remarks>
public sealed record GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>Resource name under which a host keeps the settings it runs with.</summary>
    public const string ResourceName = "GameSettings";

    private static readonly GameSettings s_defaults = new();

    /// <summary>The settings a host runs with (the built-in defaults when none were installed).</summary>
    public static GameSettings For(Host host) => host.Resources.Load<GameSettings>(ResourceName) ?? s_defaults;

    /// <summary>Makes these the settings of the host.</summary>
    public void Install(Host host) => host.Resources.Register(ResourceName, this);

    public string RateUsUrl { get; init; } = "https://example.com/cellbreaker/store";
    public string MoreAppsUrl { get; init; } = "https://example.com/cellbreaker/more-apps";
    public string PrivacyUrl { get; init; } = "https://example.com/cellbreaker/privacy";

    /// <summary>
    /// Promotion archives are fetched from this address + the app identifier + ".zip". Empty (the
    /// default) turns the promotion download off; the local promotion server prints its address.
    /// </summary>
    public string PromotionBaseUrl { get; init; } = "";

    /// <summary>A promoted app's store page: this address followed by the app's store id.</summary>
    public string PromotionStoreUrl { get; init; } = "https://example.com/store/apps/details?id=";

    public string AdAppId { get; init; } = "cb-app-0000000001";

    public AdUnitIds AdUnits { get; init; } = new()
    {
        Banner = new[] { "cb-banner-1", "cb-banner-2" },
        Interstitial = new[] { "cb-interstitial-1", "cb-interstitial-2" },
        Rewarded = new[] { "cb-rewarded-1", "cb-rewarded-2" },
        RewardedInterstitial = new[] { "cb-rewarded-interstitial-1" },
        AppOpen = new[] { "cb-app-open-1" },
    };

    public IReadOnlyList<string> TestDeviceIds { get; init; } = Array.Empty<string>();

    /// <summary>
    /// How the local ad network behaves (load time, failing units, no fill). Its app and unit ids
    /// are not read: the network takes those from <see cref="AdAppId"/>, <see cref="AdUnits"/> and
    /// <see cref="TestDeviceIds"/>.
    /// </summary>
    public AdNetworkSettings AdNetwork { get; init; } = new();

    /// <summary>
    /// Share of the window's resolution the 3D view is drawn at, 0.25 to 1 (1: full resolution); the
    /// UI is always sharp. Full resolution by default: with the scaled view's extra target and
    /// stretch, 0.75 measured no faster than 1 on level 10 in a fight under software OpenGL.
    /// </summary>
    public float RenderScale { get; init; } = 1f;

    /// <summary>Where a shipped settings file sits: beside the game's own files.</summary>
    public static string ShippedFilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static string UserFilePath(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Defaults, then the shipped file, then the player's file; absent files are skipped quietly.</summary>
    public static GameSettings Load(LogSink log, string? shippedPath, string? userPath)
    {
        var settings = new GameSettings();
        if (shippedPath is not null) settings = ApplyFile(settings, shippedPath, log);
        if (userPath is not null) settings = ApplyFile(settings, userPath, log);
        return settings;
    }

    /// <summary>Defaults, then each settings text in turn (as a recording kept them).</summary>
    public static GameSettings FromTexts(LogSink log, IEnumerable<string> texts)
    {
        var settings = new GameSettings();
        int i = 0;
        foreach (var text in texts) settings = ApplyText(settings, text, $"recorded settings {++i}", log);
        return settings;
    }

    /// <summary>The text of each settings file that exists, in the order <see cref="Load"/> reads them.</summary>
    public static List<string> ReadTexts(params string?[] paths)
    {
        var texts = new List<string>();
        foreach (var path in paths)
        {
            try
            {
                if (path is not null && File.Exists(path)) texts.Add(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return texts;
    }

    internal static GameSettings ApplyFile(GameSettings settings, string path, LogSink log)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return settings;
            // A settings file is a few hundred bytes; one this large is not read into memory at all.
            if (info.Length > MaxFileBytes)
            {
                log.Log($"Settings: ignoring {path}: it is {info.Length} bytes, over the limit of {MaxFileBytes}.");
                return settings;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Log($"Settings: cannot read {path} ({ex.Message}); using the settings before it.");
            return settings;
        }
        return ApplyText(settings, text, path, log);
    }

    internal static GameSettings ApplyText(GameSettings settings, string json, string source, LogSink log)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        try
        {
            using var doc = JsonDocument.Parse(json, options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Log($"Settings: ignoring {source}: the file is not a JSON object.");
                return settings;
            }
            var overlay = new Overlay(settings);
            overlay.Apply(doc.RootElement);
            foreach (var line in overlay.Rejected) log.Log($"Settings: {source}: {line}");
            return overlay.Result;
        }
        catch (JsonException ex)
        {
            log.Log($"Settings: ignoring {source}: not valid JSON ({ex.Message.ReplaceLineEndings(" ")}).");
            return settings;
        }
    }

    /// <summary>Longest text a setting may hold; a longer one is refused, as no address or id needs it.</summary>
    public const int MaxTextLength = 8 * 1024;

    /// <summary>Largest settings file read.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>
    /// Reads one file over earlier settings key by key: a value of the wrong kind costs that
    /// setting only (a list, the whole list), with one line naming its key.
    /// </summary>
    private sealed class Overlay
    {
        public Overlay(GameSettings start) => Result = start;

        public GameSettings Result { get; private set; }
        public List<string> Rejected { get; } = new();

        public void Apply(JsonElement root)
        {
            var s = Result;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "rateUsUrl":
                        if (Url(p, s.RateUsUrl, out var rate)) s = s with { RateUsUrl = rate };
                        break;
                    case "moreAppsUrl":
                        if (Url(p, s.MoreAppsUrl, out var more)) s = s with { MoreAppsUrl = more };
                        break;
                    case "privacyUrl":
                        if (Url(p, s.PrivacyUrl, out var privacy)) s = s with { PrivacyUrl = privacy };
                        break;
                    case "promotionBaseUrl":
                        if (Url(p, s.PromotionBaseUrl, out var promo, allowEmpty: true)) s = s with { PromotionBaseUrl = promo };
                        break;
                    case "promotionStoreUrl":
                        if (Url(p, s.PromotionStoreUrl, out var store)) s = s with { PromotionStoreUrl = store };
                        break;
                    case "adAppId":
                        if (Id(p.Value, p.Name, out var app, out var why)) s = s with { AdAppId = app };
                        else Refuse(p.Name, why, s.AdAppId);
                        break;
                    case "adUnits":
                        s = s with { AdUnits = Units(p.Value, s.AdUnits) };
                        break;
                    case "testDeviceIds":
                        if (Ids(p.Value, p.Name, out var devices)) s = s with { TestDeviceIds = devices };
                        break;
                    case "adNetwork":
                        s = s with { AdNetwork = Network(p.Value, s.AdNetwork) };
                        break;
                    case "renderScale":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var scale) && scale >= 0.25f && scale <= 1f)
                            s = s with { RenderScale = scale };
                        else Refuse(p.Name, "must be a number from 0.25 to 1", s.RenderScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                }
            }
            Result = s;
        }

        private void Refuse(string key, string why, string kept)
            => Rejected.Add($"\"{key}\" {why}; kept {(kept.Length == 0 ? "nothing" : kept)}.");

        /// <summary>The text of a value, or false with the reason: not text, too long, or not valid Unicode.</summary>
        private static bool Text(JsonElement e, out string text, out string why)
        {
            text = "";
            if (e.ValueKind != JsonValueKind.String) { why = "must be text"; return false; }
            try
            {
                text = e.GetString() ?? "";
            }
            catch (InvalidOperationException)
            {
                why = "is not valid Unicode text";
                return false;
            }
            if (text.Length > MaxTextLength)
            {
                why = $"is {text.Length} characters long, over the limit of {MaxTextLength}";
                text = "";
                return false;
            }
            why = "";
            return true;
        }

        private bool Url(JsonProperty p, string current, out string value, bool allowEmpty = false)
        {
            value = current;
            if (!Text(p.Value, out var text, out var why))
            {
                Refuse(p.Name, why, current);
                return false;
            }
            if (allowEmpty && text.Length == 0)
            {
                value = "";
                return true;
            }
            if (Uri.TryCreate(text, UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                && uri.Host.Length > 0)
            {
                value = text;
                return true;
            }
            Refuse(p.Name, "is not an http or https address", current);
            return false;
        }

        private static bool Id(JsonElement e, string name, out string value, out string why)
        {
            if (!Text(e, out value, out why)) return false;
            if (string.IsNullOrWhiteSpace(value))
            {
                why = "must be non-empty text";
                return false;
            }
            return true;
        }

        private bool Ids(JsonElement e, string name, out IReadOnlyList<string> value)
        {
            value = Array.Empty<string>();
            if (e.ValueKind != JsonValueKind.Array)
            {
                Rejected.Add($"\"{name}\" must be a list of ids; kept the list before it.");
                return false;
            }
            var list = new List<string>(e.GetArrayLength());
            foreach (var item in e.EnumerateArray())
            {
                if (!Id(item, name, out var id, out var why))
                {
                    Rejected.Add($"\"{name}\" holds an id that {why}; kept the list before it.");
                    return false;
                }
                list.Add(id);
            }
            value = list.AsReadOnly();
            return true;
        }

        private AdUnitIds Units(JsonElement e, AdUnitIds current)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Rejected.Add("\"adUnits\" must be an object; kept the ad units before it.");
                return current;
            }
            var value = current;
            foreach (var p in e.EnumerateObject())
            {
                IReadOnlyList<string> ids;
                switch (p.Name)
                {
                    case "banner":
                        if (Ids(p.Value, "adUnits.banner", out ids)) value = value with { Banner = ids };
                        break;
                    case "interstitial":
                        if (Ids(p.Value, "adUnits.interstitial", out ids)) value = value with { Interstitial = ids };
                        break;
                    case "rewarded":
                        if (Ids(p.Value, "adUnits.rewarded", out ids)) value = value with { Rewarded = ids };
                        break;
                    case "rewardedInterstitial":
                        if (Ids(p.Value, "adUnits.rewardedInterstitial", out ids)) value = value with { RewardedInterstitial = ids };
                        break;
                    case "appOpen":
                        if (Ids(p.Value, "adUnits.appOpen", out ids)) value = value with { AppOpen = ids };
                        break;
                }
            }
            return value;
        }

        private AdNetworkSettings Network(JsonElement e, AdNetworkSettings current)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Rejected.Add("\"adNetwork\" must be an object; kept the ad network settings before it.");
                return current;
            }
            var value = current;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "loadDelaySeconds":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var delay) && float.IsFinite(delay) && delay >= 0f)
                            value = value with { LoadDelaySeconds = delay };
                        else Refuse("adNetwork.loadDelaySeconds", "must be a number of seconds, 0 or more",
                            value.LoadDelaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    case "failingAdUnits":
                        if (Ids(p.Value, "adNetwork.failingAdUnits", out var failing)) value = value with { FailingAdUnitIds = failing };
                        break;
                    case "noFill":
                        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) value = value with { NoFill = p.Value.GetBoolean() };
                        else Refuse("adNetwork.noFill", "must be true or false", value.NoFill ? "true" : "false");
                        break;
                }
            }
            return value;
        }
    }
}
