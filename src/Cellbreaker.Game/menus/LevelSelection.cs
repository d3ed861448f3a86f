namespace Cellbreaker.Game;

/// <summary>Menu screen behaviour; its class-wide choice outlives scene loads but is not stored.</summary>
public class LevelSelection : Behaviour
{
    /// <summary>The selected city level, 1 to 10; carried from the menus into the level.</summary>
    public static int LevelSelect;
}
