using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.level;

/// <summary>A headless host with the city level built for a chosen level and stored progress.</summary>
internal static class LevelHost
{
    public const float Dt = 1f / 60f;

    public static Host NewHost() => new(new HostOptions { Seed = 1, RethrowExceptions = true });

    public static Host Load(int level, Action<PreferenceStore>? progress = null)
    {
        var host = NewHost();
        progress?.Invoke(host.Prefs);
        LevelSelection.LevelSelect = level;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        return host;
    }

    public static GameSetup Setup(Host host) => host.Find("GameManager")!.GetComponent<GameSetup>()!;

    public static GamePlay Tracker(Host host) => host.Find("GameManager")!.GetComponent<GamePlay>()!;

    public static void Frames(Host host, int count)
    {
        for (int i = 0; i < count; i++) host.Step(Dt);
    }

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
}
