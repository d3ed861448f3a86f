namespace Cellbreaker.Game.Scenes;

/// <summary>Registers the game's scenes with a host, in build order.</summary>
public static class GameScenes
{
    public const string CityLevels = "cityLevels";

    public static void RegisterAll(Host host)
    {
        // Consent first: build index 0 is where a launch starts.
        MenuScenes.Register(host);
        host.Scenes.Register(CityLevels, CityLevelsScene.Build);
        host.Scenes.Register(TutorialScene.Name, TutorialScene.Build);
        // Last, so no scene before it changes its build index.
        host.Scenes.Register(GunSelectionScene.Name, GunSelectionScene.Build);
        // The player's volumes and look are in effect from the first scene.
        PlayerSettings.Ensure(host);
        // Every screen's buttons answer the keyboard and gamepad too.
        host.Scenes.sceneLoaded += _ => KeyboardFocus.Ensure(host);
    }
}
