/*
 * Drives the promotion download from launch to live pictures against a test server, one scenario
 * per test. A test sets Answer to choose the server's replies, starts the game with Launch or
 * Restart on a given day, steps frames until a condition holds, and then checks the picture files,
 * the stored progress, the log and the request count. Calendar days are passed in and delays run
 * in stepped frames, so a week goes by without waiting. xUnit builds the class anew for each test,
 * so no server, host or folder state held by the fixture instance carries over.
 */
using Cellbreaker.Engine.Platform.Promotion;
using Cellbreaker.PromoServer;

namespace Cellbreaker.Game.Tests.Promo;

public sealed class PromotionDownloadFlowTests : IDisposable
{
    /// <summary>
    /// Fixed, so that the stored dates can be checked as literals: two days on is 2026-03-12, seven
    /// days on is 2026-03-17.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 3, 10);
    private readonly PromoFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_failed_first_download_is_retried_after_the_delay_and_then_kept()
    {
        // The lambda gets the request's number: request 1 is answered with a 500, later ones with
        // the two-picture archive.
        _f.Answer = n => n == 1 ? ContentResponse.Text(500, "Internal Server Error", "down") : PromoFixture.Pictures("com.example.a.png", "com.example.b.jpg");
        var init = _f.Launch(Day, retrySeconds: 2f);

        _f.FramesUntil(() => _f.Host.Log.Contains("************* CP Plugin: Retrying in 10 seconds"), "the retry");
        Assert.False(init.downloadedSuccessfully);
        Assert.Empty(_f.LivePictures());

        // The retry waits its delay in game time: not before it is up.
        _f.Host.Run(100, PromoFixture.Dt);
        // For the count to still be 1, the 100 frames above must fit inside the 2-second delay, so
        // a frame has to be shorter than 0.02 seconds.
        Assert.Equal(1, _f.Server.RequestCount);

        _f.FramesUntil(() => init.downloadedSuccessfully, "the second download");
        Assert.Equal(2, _f.Server.RequestCount);
        Assert.Equal(new[] { "com.example.a.png", "com.example.b.jpg" }, _f.LivePictures());
        Assert.True(File.Exists(init.downloadedFilePath));
        // The archive's name is the bundle id plus .zip, appended to the base address with nothing
        // put between them.
        Assert.Equal(_f.Server.BaseAddress + "com.cellbreaker.game.zip", init.fileToDownLoadPath);
        Assert.Equal(
            new[]
            {
                "************* CP Plugin: Downloading",
                "************* CP Plugin: HTTP 500 Internal Server Error",
                "************* CP Plugin: Retrying in 10 seconds",
                "************* CP Plugin: Downloading",
                "************* CP Plugin: Download Complete",
                "************* CP Plugin: 2 pictures ready",
            },
            _f.PromoLines());
    }

    [Fact]
    public void Once_the_archive_is_there_a_start_fetches_nothing_and_starts_the_week()
    {
        _f.Answer = _ => PromoFixture.Pictures("com.example.a.png");
        var init = _f.Launch(Day);
        _f.FramesUntil(() => init.downloadedSuccessfully, "the first download");

        // The 200 frames after this restart give an unwanted download time to show up in the
        // request count.
        _f.Restart(init, Day.AddDays(2));
        _f.Host.Run(200, PromoFixture.Dt);

        Assert.Equal(1, _f.Server.RequestCount);
        // The default of -1 tells a counter stored as 0 from a key that was never written.
        Assert.Equal(0, _f.Host.Prefs.GetInt(ProgressKeys.DailyCounter, -1));
        // This key holds only the day of the month, here 12; the full date is under the key
        // checked next.
        Assert.Equal(Day.AddDays(2).Day, _f.Host.Prefs.GetInt(ProgressKeys.WeeklyUpdate));
        Assert.Equal("2026-03-12", _f.Host.Prefs.GetString(ProgressKeys.WeeklyUpdateDate));
    }

    [Fact]
    public void A_due_refresh_keeps_the_old_pictures_while_the_server_is_down_then_replaces_them()
    {
        _f.Answer = _ => PromoFixture.Pictures("com.example.old.png");
        var init = _f.Launch(Day);
        _f.FramesUntil(() => init.downloadedSuccessfully, "the first download");
        // The seven days are counted from this start, which makes the restart on 17 March due for
        // a refresh.
        _f.Restart(init, Day); // starts the week

        _f.Answer = _ => ContentResponse.Html("<html>maintenance</html>", 503);
        _f.Restart(init, Day.AddDays(7));
        // The first download succeeded and logged no retry, so a count of one can only come from
        // the refresh that met the 503.
        _f.FramesUntil(() => _f.Host.Log.Lines.Count(l => l.EndsWith("Retrying in 10 seconds", StringComparison.Ordinal)) == 1, "the failed refresh");

        Assert.Equal(new[] { "com.example.old.png" }, _f.LivePictures());
        Assert.True(init.ArchivePresent);
        Assert.Equal(1, _f.Host.Prefs.GetInt(ProgressKeys.DailyCounter));
        // The week's date has moved to the day of the due start although the fetch failed; the
        // retry, not a later start, brings the new pictures.
        Assert.Equal("2026-03-17", _f.Host.Prefs.GetString(ProgressKeys.WeeklyUpdateDate));

        _f.Answer = _ => PromoFixture.Pictures("com.example.new1.png", "com.example.new2.png");
        int before = _f.Server.RequestCount;
        // Both halves are needed: IsDownloading could be false before the retry has begun, and a
        // new request alone does not mean that its archive has been unpacked.
        _f.FramesUntil(() => _f.Server.RequestCount > before && !init.IsDownloading, "the retried refresh");

        Assert.Equal(new[] { "com.example.new1.png", "com.example.new2.png" }, _f.LivePictures());
        Assert.False(Directory.Exists(init.Folder!.StagingPath));
    }

    /// <summary>
    /// The first two rows fail on the server address, the second for its query part; the last two
    /// fail on the bundle id, where "../../evil" used as a path would climb out of its folder.
    /// </summary>
    [Theory]
    [InlineData("com.cellbreaker.game", "", "************* CP Plugin: no promotion server is set; promotions are off")]
    [InlineData("com.cellbreaker.game", "http://127.0.0.1:9/promo?key=1", "is not a plain http or https address; promotions are off")]
    [InlineData("", null, "Please provice bundle id")]
    [InlineData("../../evil", null, "is not a package name; promotions are off")]
    public void Without_a_server_or_a_usable_bundle_id_the_promotion_stays_off(string identifier, string? baseUrl, string line)
    {
        var init = _f.Launch(Day, baseUrl: baseUrl, identifier: identifier);
        _f.Host.Run(60, PromoFixture.Dt);

        Assert.Contains(_f.Host.Log.Lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.Null(init.Folder);
        Assert.Equal(0, _f.Server.RequestCount);
        Assert.False(Directory.Exists(_f.PromoFolder));
        // The initializer is still registered while promotions are off, so code that looks it up
        // finds an object whose Folder is null.
        Assert.Same(init, PromoState.Of(_f.Host).PromotionInitializer);
    }

    [Fact]
    public void A_swap_cut_short_is_put_back_on_the_next_start()
    {
        _f.Answer = _ => PromoFixture.Pictures("com.example.a.png");
        var init = _f.Launch(Day);
        _f.FramesUntil(() => init.downloadedSuccessfully, "the first download");
        // As if the game died between moving the live folder aside and moving the new one in.
        Directory.Move(init.Folder!.Path, init.Folder.DisplacedPath);

        _f.Restart(init, Day);

        Assert.Equal(new[] { "com.example.a.png" }, _f.LivePictures());
        // Still one request: the pictures came back from the displaced folder on disk, not from a
        // second download.
        Assert.Equal(1, _f.Server.RequestCount);
    }
}
