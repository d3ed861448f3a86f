using Cellbreaker.Engine.Platform;
using Cellbreaker.PromoServer;

namespace Cellbreaker.Game.Tests.Promo;

/// <summary>A calendar clock that stays where the test puts it, in UTC.</summary>
internal sealed class FixedClock : TimeProvider
{
    public FixedClock(DateOnly day) => Now = new DateTimeOffset(day.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>
/// A data folder, a loopback promotion server whose answer the test sets per request, and a
/// game host on that folder with the promotion initializer. A later start of the game is played
/// by switching the initializer's object off and on, which runs its start-up checks again.
/// </summary>
internal sealed class PromoFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string BundleId = "com.cellbreaker.game";

    /// <summary>Answers by request number (1 for the first).</summary>
    public volatile Func<int, ContentResponse> Answer = _ => ContentResponse.NotFound();

    private int _served;

    public PromoFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "cellbreaker-tests", "promo-game-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
        Server = new LoopbackContentServer(_ => Answer(Interlocked.Increment(ref _served)), lifetime: TimeSpan.FromMinutes(2));
    }

    public string Root { get; }
    public string Data { get; }
    public LoopbackContentServer Server { get; }
    public Host Host { get; private set; } = null!;
    public FixedClock Clock { get; private set; } = null!;

    public string PromoFolder => Path.Combine(Data, "CP Plugin");

    public static ContentResponse Pictures(params string[] names)
        => ContentResponse.Zip(PromoPictures.Archive(names.Select((n, i) => (n, PromoPictures.Picture(i, 32)))));

    /// <summary>Starts the game on the data folder: a host with its clock on <paramref name="today"/>, and the initializer.</summary>
    public CPPluginInitializer Launch(DateOnly today, float retrySeconds = 2f, bool sequence = false, string? baseUrl = null, string identifier = BundleId)
    {
        Host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, DataDirectory = Data, AppIdentifier = identifier });
        new GameSettings { PromotionBaseUrl = baseUrl ?? Server.BaseAddress.AbsoluteUri }.Install(Host);
        Clock = new FixedClock(today);
        WallClock.Install(Host, Clock);
        CPPluginInitializer init;
        using (Host.BeginConstruction())
        {
            var go = new GameObject(Host, CPPluginInitializer.ObjectName);
            go.AddComponent<UpdateManager>();
            init = go.AddComponent<CPPluginInitializer>();
            init.timeToRecheckInSecondsIfDownloadFails = retrySeconds;
            init.loadInSequence = sequence;
        }
        Host.Step(Dt);
        return init;
    }

    /// <summary>Another start of the game on <paramref name="today"/>.</summary>
    public void Restart(CPPluginInitializer init, DateOnly today)
    {
        Clock.Now = new DateTimeOffset(today.ToDateTime(new TimeOnly(12, 0)), TimeSpan.Zero);
        init.gameObject.SetActive(false);
        init.gameObject.SetActive(true);
        Host.Step(Dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the worker runs in real time, so a few ms pass per frame.</summary>
    public void FramesUntil(Func<bool> done, string what, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            Host.Step(Dt);
            Thread.Sleep(2);
        }
        Assert.True(done(), $"not reached: {what}");
    }

    public List<string> PromoLines() => Host.Log.Lines.Where(l => l.Contains("CP Plugin", StringComparison.Ordinal)).ToList();

    public string[] LivePictures()
        => Directory.Exists(PromoFolder)
            ? Directory.GetFiles(PromoFolder).Select(Path.GetFileName).Where(n => !n!.EndsWith(".zip", StringComparison.Ordinal)).Order().ToArray()!
            : Array.Empty<string>();

    public void Dispose()
    {
        // Stops a download still under way, so its worker tidies up before the folder goes.
        var init = PromoState.Of(Host).PromotionInitializer;
        if (Host is not null && EngineObject.IsAlive(init))
        {
            var work = init!.PendingWork;
            Host.DestroyImmediate(init.gameObject);
            work?.Wait(TimeSpan.FromSeconds(10));
        }
        Server.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
