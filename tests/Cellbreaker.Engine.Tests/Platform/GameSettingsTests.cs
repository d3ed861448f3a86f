/*
 * Writes small JSON files into a scratch folder, runs GameSettings.Load over them and checks the
 * merged settings together with the log lines. Load takes the log, the shipped file and the
 * player's file, and the later file wins over the built-in defaults setting by setting. xUnit
 * builds a new instance for each test case, so the folder and the log start empty and a count of
 * lines speaks for one case. The last test carries the loaded settings on into
 * AdNetworkSettings.From.
 */
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class GameSettingsTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    /// <summary>
    /// Several tests demand an exact number of lines here, so a second Load in the same test needs
    /// a sink of its own.
    /// </summary>
    private readonly LogSink _log = new(false);

    public void Dispose() => _dir.Dispose();

    private string Write(string name, string json)
    {
        var path = _dir.File(name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Without_files_the_built_in_defaults_apply_quietly()
    {
        var s = GameSettings.Load(_log, _dir.File("missing-shipped.json"), _dir.File("missing-user.json"));

        Assert.StartsWith("https://", s.RateUsUrl);
        Assert.Empty(s.PromotionBaseUrl); // promotions stay off until a server is set
        Assert.NotEmpty(s.AdUnits.Banner);
        Assert.NotEmpty(s.AdUnits.AppOpen);
        Assert.False(s.AdNetwork.NoFill);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_players_file_overrides_the_shipped_file_field_by_field()
    {
        // The // comment and the comma after the last entry are not strict JSON. Load has to
        // accept both, or the shipped values would be lost.
        var shipped = Write("shipped.json", """
            {
              // the build's own pages
              "rateUsUrl": "https://shop.example.org/cellbreaker",
              "adUnits": { "banner": ["ship-banner"], "rewarded": ["ship-rewarded"] },
              "adNetwork": { "loadDelaySeconds": 0.5, "failingAdUnits": ["ship-rewarded"] },
            }
            """);
        // Names one list inside adUnits, so the result draws on three layers: rewarded from here,
        // banner from the shipped file, interstitial from the defaults. Lists are replaced whole,
        // not joined, so ship-rewarded is gone from Rewarded.
        var user = Write("user.json", """
            {
              "adUnits": { "rewarded": ["user-rewarded-a", "user-rewarded-b"] },
              "testDeviceIds": ["device-7"],
              "adNetwork": { "noFill": true },
              "renderScale": 0.75
            
            }
            """);
        var defaults = new GameSettings();

        var s = GameSettings.Load(_log, shipped, user);

        Assert.Equal("https://shop.example.org/cellbreaker", s.RateUsUrl);
        Assert.Equal(defaults.PrivacyUrl, s.PrivacyUrl);
        Assert.Equal(new[] { "ship-banner" }, s.AdUnits.Banner);
        Assert.Equal(new[] { "user-rewarded-a", "user-rewarded-b" }, s.AdUnits.Rewarded);
        Assert.Equal(defaults.AdUnits.Interstitial, s.AdUnits.Interstitial);
        Assert.Equal(new[] { "device-7" }, s.TestDeviceIds);
        Assert.Equal(0.5f, s.AdNetwork.LoadDelaySeconds);
        Assert.True(s.AdNetwork.NoFill);
        Assert.Contains("ship-rewarded", s.AdNetwork.FailingAdUnitIds);
        Assert.Equal(0.75f, s.RenderScale);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The first row breaks off inside an entry and cannot be parsed. The second parses, but its
    /// root is an array, so it has no keys to read.
    /// </summary>
    [Theory]
    [InlineData("not json", "{ \"rateUsUrl\": ")]
    [InlineData("not an object", "[\"https://example.org\"]")]
    public void A_file_that_is_not_a_json_object_is_ignored_whole_with_one_log_line(string what, string json)
    {
        var shipped = Write("shipped.json", "{ \"adAppId\": \"shipped-app\" }");
        var user = Write("user.json", json);

        var s = GameSettings.Load(_log, shipped, user);

        // A rejected player's file falls back to the layer below it, here the shipped file, and
        // not to the built-in defaults.
        Assert.Equal("shipped-app", s.AdAppId);
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Contains("user.json", StringComparison.Ordinal), what);
    }

    [Fact]
    public void A_settings_file_over_the_size_cap_is_ignored_unread_with_one_line()
    {
        var shipped = Write("shipped.json", "{ \"adAppId\": \"shipped-app\" }");
        // Valid JSON that would set the app id, padded past the cap.
        var user = Write("user.json", "{ \"adAppId\": \"user-app\" }" + new string(' ', (int)GameSettings.MaxFileBytes));

        var s = GameSettings.Load(_log, shipped, user);

        Assert.Equal("shipped-app", s.AdAppId);
        // 1048576 is 1024 * 1024. The padding alone fills the cap and the 25 characters of JSON
        // push the file past it, to 1048601 bytes. The literal pins the limit, so a change to
        // MaxFileBytes has to be made here as well.
        Assert.Contains("over the limit of 1048576", Assert.Single(_log.Lines));
    }

    private static readonly string LongText = "https://example.org/" + new string('a', GameSettings.MaxTextLength);

    /// <summary>
    /// The second column is spliced into a JSON object as it stands, so it must be valid JSON
    /// syntax, or the whole file would be ignored instead of one setting. The third column keeps
    /// its quotation marks and gives nested keys as a dotted path, because the log line must show
    /// them in that form.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // what, the bad setting as it stands in the file, the key its log line names
        { "url not text", "\"privacyUrl\": 5", "\"privacyUrl\"" },
        { "unit list not a list", "\"adUnits\": { \"banner\": \"cb-banner-9\" }", "\"adUnits.banner\"" },
        { "unit lists not an object", "\"adUnits\": 3", "\"adUnits\"" },
        { "empty id", "\"testDeviceIds\": [\"\"]", "\"testDeviceIds\"" },
        { "negative delay", "\"adNetwork\": { \"loadDelaySeconds\": -1 }", "\"adNetwork.loadDelaySeconds\"" },
        { "switch not a bool", "\"adNetwork\": { \"noFill\": \"yes\" }", "\"adNetwork.noFill\"" },
        { "render scale past full", "\"renderScale\": 2", "\"renderScale\"" },
        { "render scale not a number", "\"renderScale\": \"half\"", "\"renderScale\"" },
        { "app id not text", "\"adAppId\": [1]", "\"adAppId\"" },
        { "half a surrogate pair", "\"adAppId\": \"cb-\\ud800\"", "\"adAppId\"" },
        { "an address over 8 KB", "\"rateUsUrl\": \"" + LongText + "\"", "\"rateUsUrl\"" },
        { "an id over 8 KB", "\"testDeviceIds\": [\"" + new string('d', GameSettings.MaxTextLength + 1) + "\"]", "\"testDeviceIds\"" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_costs_its_own_setting_only_with_one_log_line_naming_its_key(string what, string bad, string key)
    {
        var shipped = Write("shipped.json", "{ \"adAppId\": \"shipped-app\", \"renderScale\": 0.5 }");
        // Good settings stand on both sides of the bad one. Where the bad one is itself
        // testDeviceIds or adNetwork, Replace cuts out the good entry of that name, since the
        // object would otherwise hold the key twice. The negative delay row leaves moreAppsUrl,
        // adNetwork with loadDelaySeconds -1, then testDeviceIds.
        var user = Write("user.json", "{ \"moreAppsUrl\": \"https://good.example.org/more\", " + bad + ", \"adNetwork\": { \"failingAdUnits\": [\"x-1\"] }, \"testDeviceIds\": [\"device-1\"] }"
            .Replace(", \"testDeviceIds\": [\"device-1\"]", bad.StartsWith("\"testDeviceIds", StringComparison.Ordinal) ? "" : ", \"testDeviceIds\": [\"device-1\"]")
            .Replace(", \"adNetwork\": { \"failingAdUnits\": [\"x-1\"] }", bad.StartsWith("\"adNetwork", StringComparison.Ordinal) ? "" : ", \"adNetwork\": { \"failingAdUnits\": [\"x-1\"] }"));
        // The state without a player's file, loaded through a separate sink so that it cannot add
        // to the line count in _log.
        var before = GameSettings.Load(new LogSink(false), shipped, null);

        var s = GameSettings.Load(_log, shipped, user);

        // The good settings of the same file still count.
        Assert.Equal("https://good.example.org/more", s.MoreAppsUrl);
        if (!bad.StartsWith("\"testDeviceIds", StringComparison.Ordinal)) Assert.Equal(new[] { "device-1" }, s.TestDeviceIds);
        if (!bad.StartsWith("\"adNetwork", StringComparison.Ordinal)) Assert.Equal(new[] { "x-1" }, s.AdNetwork.FailingAdUnitIds);
        // The bad one keeps what it was before the file.
        Assert.Equal(before.AdAppId, s.AdAppId);
        Assert.Equal(before.RenderScale, s.RenderScale);
        Assert.Equal(before.PrivacyUrl, s.PrivacyUrl);
        Assert.Equal(before.RateUsUrl, s.RateUsUrl);
        Assert.Equal(before.AdUnits.Banner, s.AdUnits.Banner);
        Assert.Equal(before.AdNetwork.NoFill, s.AdNetwork.NoFill);
        Assert.Equal(before.AdNetwork.LoadDelaySeconds, s.AdNetwork.LoadDelaySeconds);
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Contains("user.json", StringComparison.Ordinal) && line.Contains(key, StringComparison.Ordinal), $"{what}: {line}");
        // Two rows carry values longer than MaxTextLength, so this bound shows that the log line
        // does not repeat the bad value in full.
        Assert.InRange(line.Length, 1, 400);
    }

    [Theory]
    [InlineData("ftp://files.example.org/promo/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.example")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    public void An_address_that_is_not_http_or_https_is_rejected_alone(string address)
    {
        // With two dollar signs a single brace is plain JSON and double braces mark the inserted
        // address. The adAppId beside it shows that the rest of the file still counts.
        var user = Write("user.json", $$"""{ "promotionBaseUrl": "{{address}}", "adAppId": "cb-app-3" }""");

        var s = GameSettings.Load(_log, null, user);

        Assert.Equal(new GameSettings().PromotionBaseUrl, s.PromotionBaseUrl);
        Assert.Equal("cb-app-3", s.AdAppId);
        Assert.Contains("promotionBaseUrl", Assert.Single(_log.Lines));
    }

    [Fact]
    public void The_network_takes_its_behaviour_from_the_file_and_its_ids_from_the_ad_units()
    {
        var file = Write("settings.json", """
            {
              "adAppId": "cb-app-7",
              "adUnits": { "banner": ["b-1"], "rewarded": ["r-1"] },
              "testDeviceIds": ["device-1"],
              "adNetwork": { "loadDelaySeconds": 2.5, "failingAdUnits": ["r-1"], "noFill": true }
            }
            """);

        var net = AdNetworkSettings.From(GameSettings.Load(_log, null, file));

        Assert.Equal("cb-app-7", net.AppId);
        Assert.Equal(new[] { "device-1" }, net.TestDeviceIds);
        Assert.Equal(new[] { "b-1" }, net.BannerIds);
        Assert.Equal(new[] { "b-1" }, net.RectBannerIds);
        Assert.Equal(new[] { "r-1" }, net.RewardedIds);
        Assert.Equal(2.5f, net.LoadDelaySeconds);
        Assert.Equal(new[] { "r-1" }, net.FailingAdUnitIds);
        Assert.True(net.NoFill);
        // What the file does not set is the network's own default, one set for both.
        Assert.Equal(new AdNetworkSettings().RewardedSeconds, net.RewardedSeconds);
        // Untouched GameSettings must lead to the same delay as a fresh AdNetworkSettings, so a
        // default changed in one place alone fails here.
        Assert.Equal(new AdNetworkSettings().LoadDelaySeconds, AdNetworkSettings.From(new GameSettings()).LoadDelaySeconds);
    }
}
