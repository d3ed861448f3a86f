namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The start-up and menu scenes in build order: consent (index 0), splash, main menu, city-level
/// selection, character selection and the loading screen. The city level comes after them.
/// </summary>
public static class MenuScenes
{
    public const string Consent = "UserConsent";
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string MissionSelection = "MissionSelection";
    public const string PlayerSelection = "PlayerSelection";
    public const string Loading = "loadingScene";

    public static void Register(Host host)
    {
        host.Scenes.Register(Consent, ConsentScene.Build);
        host.Scenes.Register(Splash, SplashScene.Build);
        host.Scenes.Register(MainMenu, MainMenuScene.Build);
        host.Scenes.Register(MissionSelection, MissionSelectionScene.Build);
        host.Scenes.Register(PlayerSelection, PlayerSelectionScene.Build);
        host.Scenes.Register(Loading, LoadingScene.Build);
    }
}
