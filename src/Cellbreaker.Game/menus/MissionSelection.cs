namespace Cellbreaker.Game;

/// <summary>Menu screen behaviour; its class-wide choice outlives scene loads but is not stored.</summary>
public class MissionSelection : Behaviour
{
    /// <summary>The current mission; names the key "Mission" + N + "LevelOpen".</summary>
    public static int MissionSelect;
}
