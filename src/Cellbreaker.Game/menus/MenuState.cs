namespace Cellbreaker.Game.Menus;

/// <summary>What the player picked on the way into a level, and the menus' music keeper, of one game.</summary>
public sealed class MenuState
{
    public static MenuState Of(Host host) => host.State<MenuState>();

    /// <summary>The selected city level, 1 to 10; carried from the menus into the level.</summary>
    public int LevelSelect;
    /// <summary>The current mission; names the key "Mission" + N + "LevelOpen".</summary>
    public int MissionSelect;
    /// <summary>Open city levels as the screen last drew them (the clamped "CityLevel").</summary>
    public int MissionOpen;
    /// <summary>Index of the chosen character, 0 to 7.</summary>
    public int SelectCount;
    /// <summary>False while a story is on show, true once it has ended or been skipped.</summary>
    public bool GameStarted;
    public BackGroundMusic? Music;
}
