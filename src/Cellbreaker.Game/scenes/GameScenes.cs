namespace Cellbreaker.Game;

/// <summary>Registers the game's scenes with a host, in build order.</summary>
public static class GameScenes
{
    public const string CityLevels = "cityLevels";

    public static void RegisterAll(Host host)
    {
        host.Scenes.Register(CityLevels, CityLevelsScene.Build);
    }
}
