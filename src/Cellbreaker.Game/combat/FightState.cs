namespace Cellbreaker.Game.Combat;

/// <summary>The player's fight of one game: its flags, the grenades left, the kill shot.</summary>
public sealed class FightState
{
    public static FightState Of(Host host) => host.State<FightState>();

    /// <summary>The player stands in fight stance (its animation state is "FightIdle").</summary>
    public bool fightMode;
    /// <summary>A punch or kick of the player is under way.</summary>
    public bool isHitting;
    /// <summary>The enemy the player's strikes aim at.</summary>
    public GameObject? nearestEnemy;
    public bool hittingEnemy;
    /// <summary>Grenades in stock, shared by every action bar.</summary>
    public int GernadeCount;
    /// <summary>A kill camera is running.</summary>
    public bool KillShotGoing;
    /// <summary>The player's strike window is open (cars, benches and water hoses take it).</summary>
    public bool punch;
    /// <summary>The laser panel has been shown in this level.</summary>
    public bool laserOnce;
    /// <summary>The health component that most recently finished starting.</summary>
    public HealthManager? hm;
}
