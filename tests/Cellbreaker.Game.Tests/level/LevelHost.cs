using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.level;

/// <summary>A headless host with the city level built for a chosen level and stored progress.</summary>
internal static class LevelHost
{
    public const float Dt = 1f / 60f;

    public static Host NewHost() => new(new HostOptions { Seed = 1, RethrowExceptions = true });

    /// <summary>
    /// The level built for a player who has seen the controls guide (no enemy hurts a newcomer while
    /// it runs); <see cref="FirstTime"/> as <paramref name="progress"/> makes a newcomer of him.
    /// </summary>
    public static Host Load(int level, Action<PreferenceStore>? progress = null)
    {
        var host = NewHost();
        host.Prefs.SetInt(ProgressKeys.MainMenuFTUComplet, 1);
        progress?.Invoke(host.Prefs);
        MenuState.Of(host).LevelSelect = level;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        return host;
    }

    /// <summary>Progress of a player who has never seen the controls guide.</summary>
    public static void FirstTime(PreferenceStore prefs) => prefs.SetInt(ProgressKeys.MainMenuFTUComplet, 0);

    /// <summary>The level loaded and started, with the play button pressed.</summary>
    public static (Host Host, GameSetup Setup) Playing(int level, Action<PreferenceStore>? progress = null)
    {
        var host = Load(level, progress);
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        host.Step(Dt);
        return (host, setup);
    }

    public static GameSetup Setup(Host host) => host.Find("GameManager")!.GetComponent<GameSetup>()!;

    public static GamePlay Tracker(Host host) => host.Find("GameManager")!.GetComponent<GamePlay>()!;

    public static void Frames(Host host, int count)
    {
        for (int i = 0; i < count; i++) host.Step(Dt);
    }

    public static void Seconds(Host host, float s) => Frames(host, (int)MathF.Ceiling(s / Dt));

    /// <summary>One press and release of a key, a frame each.</summary>
    public static void Tap(Host host, KeyCode key)
    {
        host.Input.SetKey(key, true);
        host.Step(Dt);
        host.Input.SetKey(key, false);
        host.Step(Dt);
    }

    /// <summary>The text on the first child of an objective line, or null while the line is hidden.</summary>
    public static string? LineText(Transform list, string line)
    {
        var t = list.Find(line)!;
        return t.gameObject.activeSelf ? t.GetChild(0).GetComponent<Text>()!.text : null;
    }

    /// <summary>The people in play (active, with health) that carry <paramref name="tag"/>.</summary>
    public static List<HealthManager> People(Host host, string tag)
    {
        var list = new List<HealthManager>();
        foreach (var go in host.FindGameObjectsWithTag(tag))
            if (go.GetComponent<HealthManager>() is { } h && h.behaviour == HealthManager.BehaviourAction.enemy) list.Add(h);
        return list;
    }

    /// <summary>The player takes a blow that empties his health, as an enemy's would.</summary>
    public static void KillPlayer(GameSetup setup)
    {
        var health = setup.player!.GetComponent<HealthManager>()!;
        health.ApplyDamage(health.currentHealth, "hand");
    }
}
