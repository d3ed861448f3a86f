namespace Cellbreaker.Game;

/// <summary>
/// Every tag the game puts on its objects or asks about, in one place. The strings are the tags
/// themselves, as the scenes set them and the rules compare them.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    /// <summary>The level's controller object.</summary>
    public const string GameManager = "GameManager";

    /// <summary>The player's bodies, prisoner and monster.</summary>
    public const string Player = "Player";

    // --- people ---
    /// <summary>Policemen on foot.</summary>
    public const string Enemy = "Enemy";
    public const string Guards = "guards";
    public const string Army = "army";
    public const string Civilian = "civilian";
    /// <summary>A second spelling of the civilians' tag, which their objective counts too.</summary>
    public const string Civillian = "Civillian";
    public const string Police = "police";

    // --- limbs ---
    public const string Hand = "hand";
    public const string HandR = "handr";
    public const string Foot = "foot";
    public const string FootR = "footr";

    // --- cars ---
    /// <summary>The police car that hunts the player.</summary>
    public const string EnemyCar = "EnemyCar";
    public const string TrafficCar = "TrafficCar";
    public const string MafiaCar = "mafiacar";
    public const string PoliceCar = "policecar";

    // --- props ---
    public const string Bench = "bench";
    public const string Bin = "bin";
    /// <summary>Post boxes and paper boxes.</summary>
    public const string Obstacles = "Obstacles";
    public const string WaterHose = "waterhose";

    // --- pickups, zones and markers ---
    public const string Knife = "knife";
    public const string Key = "key";
    public const string Destination = "destination";
    /// <summary>The laser beams across the street.</summary>
    public const string HealthLight = "healthlight";
    public const string SlowMotion = "slowMotion";
    public const string Bullet = "Bullet";
    /// <summary>The enemies' patrol points.</summary>
    public const string Point = "point";
}
