using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>One game of a city level played by the person-limited autoplayer, with ads off.</summary>
internal static class HumanPlaythrough
{
    public const float Dt = 1f / 60f;

    /// <summary>Ten minutes of play at sixty steps a second.</summary>
    public const int FrameLimit = 36_000;

    internal sealed record Outcome(int Level, int Seed, bool Won, float Seconds, int Deaths, int Videos, string Why);

    /// <summary>What took the body's health, by the tag of the blow, and the blow each fall came from.</summary>
    private static void Tally(Host host, ref HealthManager? body, ref float last, Dictionary<string, float> damage, List<string> causes)
    {
        var now = host.Find("GameManager")?.GetComponent<GameSetup>()?.ActiveCharacter?.GetComponent<HealthManager>();
        if (now is null) return;
        if (now != body)
        {
            body = now;
            last = now.currentHealth;
            return;
        }
        float h = now.currentHealth;
        if (h < last)
        {
            var source = string.IsNullOrEmpty(now.hitSource) ? "?" : now.hitSource;
            // No blow takes this much at once: a blast (a grenade's) that kills outright.
            if (last - h >= 25f && h <= 0f) source = "blast";
            damage[source] = damage.GetValueOrDefault(source) + (last - h);
            if (h <= 0f && last > 0f) causes.Add(source);
        }
        last = h;
    }

    /// <summary>A game that has ended in a win: "Level Finished" was logged.</summary>
    internal sealed class WinWatch
    {
        public bool Finished;
    }

    /// <summary>
    /// City level <paramref name="level"/> opened as a player who has reached it, with ads off and
    /// the human-limited autoplayer at the controls, on a host seeded with <paramref name="seed"/>.
    /// </summary>
    internal static (Host Host, HumanAutoPlayer Pilot, WinWatch Win, AdNetwork Network) Open(int level, int seed)
    {
        var host = new Host(new HostOptions { Seed = seed, RethrowExceptions = true });
        var win = new WinWatch();
        host.Log.AddSink(line => { if (line == "Level Finished") win.Finished = true; });
        // The network's answers land between frames, on the frame thread: the same game for the same seed, however busy the machine.
        var network = AutoPlayAds.Attach(host, new AdNetworkSettings { NoFill = true });
        AdsManagerWrapper.Build(host, network).initialize(true);
        host.Prefs.SetInt(ProgressKeys.CityLevel, level);
        MenuState.Of(host).LevelSelect = level;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        return (host, new HumanAutoPlayer(host, seed), win, network);
    }

    public static Outcome Play(int level, int seed, int frameLimit = FrameLimit)
    {
        var (host, pilot, win, network) = Open(level, seed);
        int frames = 0, videos = 0;
        HealthManager? body = null;
        float lastHealth = 0f;
        var damage = new Dictionary<string, float>();
        var causes = new List<string>();
        object? showing = null;
        while (frames < frameLimit && !win.Finished)
        {
            pilot.Drive();
            host.Step(Dt);
            frames++;
            // Every ad put on screen counts, whatever asked for it.
            var presented = network.Presented;
            if (presented is not null && presented != showing) videos++;
            showing = presented;
            Tally(host, ref body, ref lastHealth, damage, causes);
        }
        float seconds = frames * Dt;
        string used = "actions " + string.Join(" ", pilot.ActionsUsed);
        string hurt = damage.Count == 0 ? "no damage" : "damage " + string.Join(", ", damage.OrderByDescending(d => d.Value).Select(d => $"{d.Key} {d.Value:0}"));
        string falls = causes.Count == 0 ? "" : "; last blows " + string.Join(", ", causes.GroupBy(c => c).Select(g => $"{g.Key} x{g.Count()}"));
        if (win.Finished)
            return new Outcome(level, seed, true, seconds, pilot.Deaths, pilot.VideosWatched + videos, (pilot.Deaths == 0 ? "won" : $"won after {pilot.Deaths} restarts") + $" ({hurt}{falls}; {used})");
        var tracker = TrackerState.Of(host).Tracker;
        var unmet = tracker is null ? "?" : string.Join(",", ObjectiveKinds.All.Where(k => k.Count(tracker) < k.Total(tracker)).Select(k => $"{k.Line.Trim()} {k.Count(tracker)}/{k.Total(tracker)}"));
        string doing = pilot.Target is { } t ? $"going for {t.name} ({t.tag})" : pilot.Exploring ? "walking the streets" : "idle";
        return new Outcome(level, seed, false, seconds, pilot.Deaths, pilot.VideosWatched + videos,
            $"left {unmet}; {doing}; {pilot.Deaths} deaths ({hurt}{falls}; {used}); {pilot.LastDeath}");
    }
}
