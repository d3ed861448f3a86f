namespace Cellbreaker.Game;

/// <summary>Menu screen behaviour; its class-wide choice outlives scene loads but is not stored.</summary>
public class PlayerSelection : Behaviour
{
    /// <summary>Index of the chosen character, 0 to 7.</summary>
    public static int SelectCount;
}
