/*
 * Checks two steps that come before a promotion is fetched: laying one settings text over another,
 * and joining a base address and a bundle id into an archive address. The tests pass strings in
 * and compare what comes out, so no server has to listen at the addresses used.
 */
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Platform.Promotion;

namespace Cellbreaker.Engine.Tests.Promo;

public sealed class PromotionSettingsTests
{
    [Fact]
    public void An_empty_server_address_in_the_players_file_switches_a_shipped_one_off()
    {
        var log = new LogSink(false);
        var shipped = GameSettings.ApplyText(new GameSettings(), """{ "promotionBaseUrl": "http://127.0.0.1:8765/" }""", "shipped", log);
        // Order matters: the player's text goes over the shipped result, so its empty address
        // wins. The file: store address is refused instead, which leaves the default and logs one
        // line naming the setting.
        var user = GameSettings.ApplyText(shipped, """{ "promotionBaseUrl": "", "promotionStoreUrl": "file:///etc/passwd" }""", "user", log);

        Assert.Equal("http://127.0.0.1:8765/", shipped.PromotionBaseUrl);
        Assert.Equal("", user.PromotionBaseUrl);
        Assert.Equal(new GameSettings().PromotionStoreUrl, user.PromotionStoreUrl);
        Assert.Contains("promotionStoreUrl", Assert.Single(log.Lines));
    }

    /// <summary>
    /// A null expectation means the pair must be refused. The "/promo" row shows that a base
    /// without a trailing slash keeps its last segment; plain relative resolution would replace it.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8765/", "com.cellbreaker.game", "http://127.0.0.1:8765/com.cellbreaker.game.zip")]
    [InlineData("http://127.0.0.1:8765/promo", "com.cellbreaker.game", "http://127.0.0.1:8765/promo/com.cellbreaker.game.zip")]
    [InlineData("https://cdn.example.com/a/b/", "com.maker_x-1", "https://cdn.example.com/a/b/com.maker_x-1.zip")]
    [InlineData("", "com.cellbreaker.game", null)]
    [InlineData("http://127.0.0.1:8765/?key=1", "com.cellbreaker.game", null)]
    [InlineData("http://user:pw@127.0.0.1/", "com.cellbreaker.game", null)]
    [InlineData("http://127.0.0.1:8765/", "../../etc/passwd", null)]
    [InlineData("http://127.0.0.1:8765/", "com.game?x=1", null)]
    [InlineData("http://127.0.0.1:8765/", ".hidden", null)]
    public void The_archive_address_is_the_base_then_the_bundle_id_then_zip(string baseUrl, string bundleId, string? expected)
    {
        bool ok = PromotionDownloader.TryMakeAddress(baseUrl, bundleId, out var address, out var error);

        Assert.Equal(expected is not null, ok);
        if (ok) Assert.Equal(expected, address.AbsoluteUri);
        else Assert.NotEmpty(error);
    }
}
