namespace Cellbreaker.Game.Developer;

/// <summary>
/// Preview scenes for developers (a street and a city of walkers, the level-end dialogues, every
/// kind of UI element, single screens opened as a player reaches them), reachable by name with
/// --scene; the game's own flow never enters them.
/// </summary>
public static class DeveloperScenes
{
    public const string UiShowcaseName = "UiShowcase";

    public static void Register(Host host)
    {
        DemoScene.Register(host);
        LevelEndPreview.Register(host);
        ScreenPreview.Register(host);
        host.Scenes.Register(UiShowcaseName, h => UiShowcase.Build(h));
    }
}
