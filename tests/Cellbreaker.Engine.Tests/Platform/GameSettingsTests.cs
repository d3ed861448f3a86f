/*
 * Checks how settings are built from defaults, a shipped file and a player's file, each laid over
 * the one before. Tests write small JSON files into a scratch folder, load them and compare the
 * result with a fresh GameSettings. They also fix how far an error reaches: a malformed file or a
 * wrongly typed or out-of-range field discards that whole file, while an address with a refused
 * scheme loses only itself. The log is checked each time, because a good load must be silent and a
 * bad one must leave one line.
 */
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class GameSettingsTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so line counts here belong to a single load.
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
        // Neither path is ever written, so this covers names that are given but have no file
        // behind them.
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
        // The comment and the trailing comma are deliberate input: the empty log at the end shows
        // that both are accepted.
        var shipped = Write("shipped.json", """
            {
              // the build's own pages
              "rateUsUrl": "https://shop.example.org/cellbreaker",
              "adUnits": { "banner": ["ship-banner"], "rewarded": ["ship-rewarded"] },
              "adNetwork": { "loadDelaySeconds": 0.5, "failingAdUnits": ["ship-rewarded"] },
            }
            """);
        var user = Write("user.json", """
            {
              "adUnits": { "rewarded": ["user-rewarded-a", "user-rewarded-b"] },
              "testDeviceIds": ["device-7"],
              "adNetwork": { "noFill": true },
              "renderScale": 1
            
            }
            """);
        // Reference for the fields that neither file sets, such as the privacy address and the
        // interstitial units.
        var defaults = new GameSettings();

        var s = GameSettings.Load(_log, shipped, user);

        Assert.Equal("https://shop.example.org/cellbreaker", s.RateUsUrl);
        Assert.Equal(defaults.PrivacyUrl, s.PrivacyUrl);
        Assert.Equal(new[] { "ship-banner" }, s.AdUnits.Banner);
        // A list is replaced, not joined: the shipped "ship-rewarded" is gone. The banner list
        // above survives even though the player's file has its own adUnits object, so merging goes
        // inside nested objects.
        Assert.Equal(new[] { "user-rewarded-a", "user-rewarded-b" }, s.AdUnits.Rewarded);
        Assert.Equal(defaults.AdUnits.Interstitial, s.AdUnits.Interstitial);
        Assert.Equal(new[] { "device-7" }, s.TestDeviceIds);
        Assert.Equal(0.5f, s.AdNetwork.LoadDelaySeconds);
        Assert.True(s.AdNetwork.NoFill);
        // The player's adNetwork sets only noFill, so the shipped delay and failing units must
        // still hold.
        Assert.True(s.AdNetwork.ShouldFail("ship-rewarded"));
        Assert.Equal(1f, s.RenderScale);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("not json", "{ \"rateUsUrl\": ")]
    [InlineData("not an object", "[\"https://example.org\"]")]
    [InlineData("url not text", "{ \"privacyUrl\": 5 }")]
    [InlineData("unit list not a list", "{ \"adUnits\": { \"banner\": \"cb-banner-9\" } }")]
    [InlineData("empty id", "{ \"testDeviceIds\": [\"\"] }")]
    [InlineData("negative delay", "{ \"adNetwork\": { \"loadDelaySeconds\": -1 } }")]
    [InlineData("switch not a bool", "{ \"adNetwork\": { \"noFill\": \"yes\" } }")]
    [InlineData("good field then a bad one", "{ \"adAppId\": \"cb-app-2\", \"adUnits\": 3 }")]
    [InlineData("render scale past full", "{ \"renderScale\": 2 }")]
    [InlineData("render scale not a number", "{ \"renderScale\": \"half\" }")]
    public void A_bad_file_is_ignored_whole_with_one_log_line(string what, string json)
    {
        // A valid shipped file lies underneath, so the test can tell falling back one layer from
        // falling back to the defaults.
        var shipped = Write("shipped.json", "{ \"adAppId\": \"shipped-app\" }");
        var user = Write("user.json", json);

        var s = GameSettings.Load(_log, shipped, user);

        // In the row with a good field before a bad one, "cb-app-2" is valid and comes first, yet
        // it must not get through.
        Assert.Equal("shipped-app", s.AdAppId);
        Assert.Equal(new GameSettings().AdUnits.Banner, s.AdUnits.Banner);
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Contains("user.json", StringComparison.Ordinal), what);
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
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON.
        var user = Write("user.json", $$"""{ "promotionBaseUrl": "{{address}}", "adAppId": "cb-app-3" }""");

        var s = GameSettings.Load(_log, null, user);

        Assert.Equal(new GameSettings().PromotionBaseUrl, s.PromotionBaseUrl);
        // The neighbouring field is still taken, unlike in the whole-file rejections above.
        Assert.Equal("cb-app-3", s.AdAppId);
        Assert.Contains("promotionBaseUrl", Assert.Single(_log.Lines));
    }
}
