using Cellbreaker.Engine.Core;
using Cellbreaker.Game;

namespace Cellbreaker.Game.Developer;

/// <summary>
/// Developer scenes for looking at the end-of-level dialogues without playing a level through:
/// the city level, started, then won ("PreviewLevelEnd") or lost ("PreviewGameOver") at once.
/// Reachable only with --scene.
/// </summary>
public sealed class LevelEndPreview : Behaviour
{
    public const string WinName = "PreviewLevelEnd";
    public const string LossName = "PreviewGameOver";

    public bool lose;

    public static void Register(Host host)
    {
        host.Scenes.Register(WinName, h => Build(h, false));
        host.Scenes.Register(LossName, h => Build(h, true));
    }

    private static void Build(Host host, bool lose)
    {
        CityLevelsScene.Build(host);
        var preview = new GameObject(host, "LevelEndPreview").AddComponent<LevelEndPreview>();
        preview.lose = lose;
    }

    public override void Start() => Invoke(nameof(End), 0.2f);

    public void End()
    {
        var setup = Find("GameManager")?.GetComponent<GameSetup>();
        if (setup is null) return;
        setup.btn_Play();
        if (lose) setup.GameOver(0.1f);
        else setup.LevelFinish(0f);
    }
}
