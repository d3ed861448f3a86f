using System.Text;
using Cellbreaker.Engine.Platform.Promotion;
using Cellbreaker.PromoServer;

namespace Cellbreaker.Engine.Tests.Promo;

/// <summary>
/// A refresh from a loopback server whose archive is hostile or broken: it must fail with one
/// line, write nothing anywhere, and leave the pictures of the previous download as they were.
/// </summary>
public sealed class HostileArchiveTests : IDisposable
{
    private static readonly PromotionLimits Limits = new()
    {
        MaxArchiveBytes = 1024 * 1024,
        MaxUnpackedBytes = 256 * 1024,
        MaxPictureBytes = 128 * 1024,
        MaxEntries = 40,
        RequestTimeout = TimeSpan.FromSeconds(10),
    };

    private readonly PromoScratch _scratch = new();
    private readonly LoopbackContentServer _server;
    private volatile ContentResponse _answer;

    public HostileArchiveTests()
    {
        _answer = ContentResponse.NotFound();
        _server = new LoopbackContentServer(_ => _answer, lifetime: TimeSpan.FromMinutes(2));
    }

    public void Dispose()
    {
        _server.Dispose();
        _scratch.Dispose();
    }

    private static readonly Dictionary<string, Func<PromoScratch, ContentResponse>> Cases = new()
    {
        ["a parent step"] = _ => Zip(new PromoArchiveKit().AddPicture("../escaped.png").AddPicture("com.example.new.png")),
        ["a parent step inside a folder"] = _ => Zip(new PromoArchiveKit().AddPicture("pics/../../../escaped.png")),
        ["a parent step with backslashes"] = _ => Zip(new PromoArchiveKit().AddPicture("..\\..\\escaped.png")),
        ["an absolute path"] = s => Zip(new PromoArchiveKit().AddPicture(Path.Combine(s.Root, "absolute.png"))),
        ["a drive letter"] = _ => Zip(new PromoArchiveKit().AddPicture("C:/escaped.png")),
        ["a drive-relative name"] = _ => Zip(new PromoArchiveKit().AddPicture("C:escaped.png")),
        ["a symbolic link"] = _ => Zip(new PromoArchiveKit().AddLink("com.example.link.png", "/etc/passwd").AddPicture("com.example.new.png")),
        ["one huge entry"] = _ => Zip(new PromoArchiveKit().Add("com.example.huge.png", new byte[8 * 1024 * 1024])),
        ["an entry that understates its size"] = _ => ContentResponse.Zip(PromoArchiveKit.ClaimSize(
            new PromoArchiveKit().Add("com.example.bomb.png", new byte[4 * 1024 * 1024]).Build(), 100)),
        ["entries that add up past the cap"] = _ => Zip(new PromoArchiveKit()
            .Add("com.example.a.png", new byte[100 * 1024]).Add("com.example.b.png", new byte[100 * 1024]).Add("com.example.c.png", new byte[100 * 1024])),
        ["too many entries"] = _ =>
        {
            var kit = new PromoArchiveKit().AddPicture("com.example.new.png");
            for (int i = 0; i < 60; i++) kit.Add($"note{i}.txt", new byte[] { 1 });
            return Zip(kit);
        },
        ["an endless answer"] = _ => ContentResponse.Zip(new byte[] { (byte)'P', (byte)'K', 3, 4 }) with { Mode = ServeMode.Endless },
        ["an answer cut off"] = _ => Zip(new PromoArchiveKit().AddPicture("com.example.new.png").AddPicture("com.example.more.png", 1)) with { Mode = ServeMode.CutOff },
        ["a truncated archive"] = _ =>
        {
            var whole = new PromoArchiveKit().AddPicture("com.example.new.png").AddPicture("com.example.more.png", 1).Build();
            return ContentResponse.Zip(whole[..(whole.Length * 2 / 3)]);
        },
        ["bytes that are not a zip"] = _ => ContentResponse.Zip(Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray()),
        ["a web page"] = _ => ContentResponse.Html("<html><body>Sign in to continue</body></html>"),
        ["a web page sent as a file"] = _ => ContentResponse.Zip(Encoding.UTF8.GetBytes("<!DOCTYPE html><html></html>")),
        ["a redirect to a file address"] = s => ContentResponse.Redirect("file://" + Path.Combine(s.Root, "elsewhere.zip")),
        ["an error status"] = _ => ContentResponse.Text(500, "Internal Server Error", "boom"),
        ["a missing archive"] = _ => ContentResponse.NotFound(),
        ["odd names"] = _ => Zip(new PromoArchiveKit()
            .AddPicture("my app.png").AddPicture("bell\u0007.png").AddPicture("\u00fcml\u00e4ut.png").AddPicture(".png").AddPicture(".hidden.png")
            .AddPicture(new string('a', 300) + ".png")),
        ["files that are not pictures"] = _ => Zip(new PromoArchiveKit()
            .Add("com.example.fake.png", PromoArchiveKit.FakePng())
            .Add("com.example.text.jpg", Encoding.UTF8.GetBytes("just some words"))
            .Add("com.example.wide.png", PngEncoder.Encode(5000, 1, new byte[5000 * 4]))),
        ["an empty archive"] = _ => Zip(new PromoArchiveKit()),
        ["nothing at the top level"] = _ => Zip(new PromoArchiveKit()
            .AddPicture("pics/com.example.new.png").Add("readme.txt", new byte[] { 65 }).Add("folder/", Array.Empty<byte>())
            .AddPicture("com.example.upper.PNG").AddPicture("com.example.gif.gif")),
    };

    /// <summary>The reason each case must be refused for, so a case refused by accident still fails.</summary>
    private static readonly Dictionary<string, string> Reasons = new()
    {
        ["a parent step"] = "outside the folder",
        ["a parent step inside a folder"] = "outside the folder",
        ["a parent step with backslashes"] = "outside the folder",
        ["an absolute path"] = "absolute path",
        ["a drive letter"] = "absolute path",
        ["a drive-relative name"] = "absolute path",
        ["a symbolic link"] = "is a link",
        ["one huge entry"] = "inflates to 8388608 bytes",
        ["an entry that understates its size"] = "no usable picture", // read no further than it claims
        ["entries that add up past the cap"] = "inflates past the limit of 262144",
        ["too many entries"] = "61 entries",
        ["an endless answer"] = "over the limit of 1048576",
        ["an answer cut off"] = "ended prematurely",
        ["a truncated archive"] = "not a zip archive",
        ["bytes that are not a zip"] = "did not send a zip archive",
        ["a web page"] = "text/html",
        ["a web page sent as a file"] = "did not send a zip archive",
        ["a redirect to a file address"] = "sent the download on to file:",
        ["an error status"] = "HTTP 500",
        ["a missing archive"] = "HTTP 404",
        ["odd names"] = "no usable picture",
        ["files that are not pictures"] = "no usable picture",
        ["an empty archive"] = "no usable picture",
        ["nothing at the top level"] = "no usable picture",
    };

    public static IEnumerable<object[]> CaseNames => Cases.Keys.Select(k => new object[] { k });

    private static ContentResponse Zip(PromoArchiveKit kit) => ContentResponse.Zip(kit.Build());

    private PromotionDownloader Downloader() =>
        new(_scratch.Folder, new Uri(_server.BaseAddress, PromoScratch.BundleId + ".zip"), Limits);

    private async Task<PromotionResult> Refresh()
    {
        var d = Downloader();
        Assert.Null(_scratch.Folder.Prepare());
        return d.Install(await d.DownloadAsync());
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public async Task A_hostile_or_broken_archive_changes_nothing_on_disk(string name)
    {
        _answer = Zip(new PromoArchiveKit().AddPicture("com.example.old1.png", 0).AddPicture("com.example.old2.png", 1));
        var first = await Refresh();
        Assert.True(first.Succeeded, first.ToString());
        var pictures = _scratch.LivePictures();
        var files = _scratch.AllFiles();

        _answer = Cases[name](_scratch);
        var result = await Refresh();

        Assert.False(result.Succeeded, $"{name}: {result}");
        Assert.NotEqual(PromotionStage.Cancelled, result.FailedAt);
        Assert.Contains(Reasons[name], result.Error);
        Assert.DoesNotContain('\n', result.Error);
        Assert.Equal(files, _scratch.AllFiles());
        var after = _scratch.LivePictures();
        Assert.Equal(pictures.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in pictures) Assert.Equal(bytes, after[file]);
    }

    [Fact]
    public async Task A_partly_bad_archive_keeps_its_good_pictures_and_notes_each_skipped_one()
    {
        _answer = Zip(new PromoArchiveKit()
            .AddPicture("com.example.good.png")
            .Add("com.example.fake.jpg", PromoArchiveKit.FakePng())
            .Add("com.example.short.jpg", HostilePictures.ShortFakeJpeg)
            .AddPicture("bad name.png")
            .AddPicture("com.example.good.png", 2)
            .AddPicture("sub/com.example.deep.png"));

        var result = await Refresh();

        Assert.True(result.Succeeded, result.ToString());
        Assert.Equal(new[] { "com.example.good.png" }, result.Pictures);
        Assert.Equal(new[] { "com.cellbreaker.game.zip", "com.example.good.png" }, _scratch.LivePictures().Keys.Order());
        Assert.Equal(PromoArchiveKit.Png(0), _scratch.LivePictures()["com.example.good.png"]);
        Assert.Collection(result.Notes,
            n => Assert.Contains("bad name.png", n),
            n => Assert.Contains("com.example.fake.jpg", n),
            n => Assert.Contains("com.example.short.jpg", n),
            n => Assert.Contains("came earlier", n),
            n => Assert.Contains("ignored 1 entries", n));
    }

    [Fact]
    public async Task Blank_pictures_that_inflate_past_the_archives_pixel_budget_are_skipped_undecoded()
    {
        // Each is a kilobyte or two on the wire and a megabyte once decoded.
        var blank = HostilePictures.BlankPng(512);
        _answer = Zip(new PromoArchiveKit().Add("com.example.a.png", blank).Add("com.example.b.png", blank).Add("com.example.c.png", blank));
        var d = new PromotionDownloader(_scratch.Folder, new Uri(_server.BaseAddress, PromoScratch.BundleId + ".zip"),
            Limits with { MaxArchivePixels = 2L * 512 * 512 });
        Assert.Null(_scratch.Folder.Prepare());

        var result = d.Install(await d.DownloadAsync());

        Assert.True(result.Succeeded, result.ToString());
        Assert.Equal(new[] { "com.example.a.png", "com.example.b.png" }, result.Pictures);
        var note = Assert.Single(result.Notes);
        Assert.Contains("com.example.c.png", note);
        Assert.Contains("budget of 524288", note);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public async Task Redirects_to_http_addresses_are_followed_up_to_three(int hops, bool arrives)
    {
        var archive = new PromoArchiveKit().AddPicture("com.example.moved.png").Build();
        // "/hop/N" sends the game on to "/hop/N-1" (a relative address), and "/hop/0" serves the archive.
        using var server = new LoopbackContentServer(path =>
            path == "/hop/0" ? ContentResponse.Zip(archive)
            : path.StartsWith("/hop/", StringComparison.Ordinal) ? ContentResponse.Redirect("/hop/" + (int.Parse(path[5..]) - 1))
            : ContentResponse.NotFound(), lifetime: TimeSpan.FromMinutes(1));
        var d = new PromotionDownloader(_scratch.Folder, new Uri(server.BaseAddress, "/hop/" + hops), Limits);
        Assert.Null(_scratch.Folder.Prepare());

        var result = d.Install(await d.DownloadAsync());

        Assert.Equal(arrives, result.Succeeded);
        if (arrives) Assert.Equal(new[] { "com.example.moved.png" }, result.Pictures);
        else Assert.Equal("more than 3 redirects", result.Error);
    }

    [Fact]
    public async Task A_good_refresh_replaces_the_old_pictures_whole()
    {
        _answer = Zip(new PromoArchiveKit().AddPicture("com.example.old1.png").AddPicture("com.example.old2.png", 1));
        Assert.True((await Refresh()).Succeeded);

        _answer = Zip(new PromoArchiveKit().AddPicture("com.example.new.jpg", 3));
        var result = await Refresh();

        Assert.True(result.Succeeded, result.ToString());
        Assert.Equal(new[] { "com.cellbreaker.game.zip", "com.example.new.jpg" }, _scratch.LivePictures().Keys.Order());
        Assert.Equal(new[] { "data/CP Plugin/com.cellbreaker.game.zip", "data/CP Plugin/com.example.new.jpg" }, _scratch.AllFiles());
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_on()
    {
        _answer = ContentResponse.Zip(Array.Empty<byte>()) with { Mode = ServeMode.Hang };
        var d = new PromotionDownloader(_scratch.Folder, new Uri(_server.BaseAddress, "x.zip"), Limits with { RequestTimeout = TimeSpan.FromSeconds(1) });
        Assert.Null(_scratch.Folder.Prepare());

        var result = await d.DownloadAsync();

        Assert.Equal(PromotionStage.Download, result.FailedAt);
        Assert.Contains("no complete answer within 1 seconds", result.Error);
        Assert.False(Directory.Exists(_scratch.Folder.StagingPath));
    }

    [Fact]
    public async Task A_refresh_stopped_by_the_game_tidies_up_and_says_so()
    {
        _answer = ContentResponse.Zip(Array.Empty<byte>()) with { Mode = ServeMode.Hang };
        using var cancel = new CancellationTokenSource();
        var task = Downloader().DownloadAsync(cancel.Token);
        while (_server.RequestCount == 0 && !task.IsCompleted) await Task.Delay(10);
        cancel.Cancel();

        var result = await task;

        Assert.Equal(PromotionStage.Cancelled, result.FailedAt);
        Assert.False(Directory.Exists(_scratch.Folder.StagingPath));
    }
}
