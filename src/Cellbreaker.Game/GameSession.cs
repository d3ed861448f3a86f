using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Cellbreaker.Game;

/// <summary>
/// The game's state of one host: the menus' choices, the level's flags and counters, the fight and
/// form flags, and the single instances the game reaches by class name. A new session holds what a
/// fresh start of the program has. The class-wide names of the game (<c>LevelSelection.LevelSelect</c>,
/// <c>GamePlay.instance</c>, <c>FightingSystem.fightMode</c>, ...) are static properties that forward
/// here, to the session of the host this thread is running, so two hosts in one process never share
/// a value.
/// </summary>
public sealed class GameSession
{
    /// <summary>The session of the host this thread is stepping, building or last made or stepped.</summary>
    public static GameSession Current
    {
        get
        {
            var host = Host.Current ?? throw new InvalidOperationException("The game's state belongs to a host; none is running on this thread.");
            return host.GameState as GameSession ?? Attach(host);
        }
    }

    /// <summary>The session of <paramref name="host"/>, made on first use.</summary>
    public static GameSession Of(Host host) => host.GameState as GameSession ?? Attach(host);

    private static GameSession Attach(Host host)
    {
        var session = new GameSession();
        host.GameState = session;
        return session;
    }

    // Menus: what the player picked on the way into a level.
    public int LevelSelect;
    public int MissionSelect;
    public int MissionOpen;
    public int SelectCount;
    public bool GameStarted;
    public BackGroundMusic? Music;

    // The level controller.
    public bool isLevelFinish;
    public bool gameOver;
    public bool pauseActive;
    public bool adShow;
    public int levelNo;
    public bool move_to_next_level_bool;

    /// <summary>Raised when the next level is set up in place; handlers run in registration order.</summary>
    public event Action? LoadNextLevel;

    internal void RaiseLoadNextLevel() => LoadNextLevel?.Invoke();

    // The objective tracker and the tutorial.
    public GamePlay? Tracker;
    public int targetCount;
    public bool trackerOnce;
    public bool isTutorialMode;
    public bool canCheckStatus;
    public int progressCount;

    // The player: fight, motion and form.
    public bool fightMode;
    public bool isHitting;
    public GameObject? nearestEnemy;
    public bool hittingEnemy;
    public int GernadeCount;
    public bool KillShotGoing;
    public bool m_isFlying;
    public bool detectGround;
    public bool isTransformed;
    public bool isTransforming;
    public bool isMoving;
    public bool punch;
    public bool laserOnce;
    public HealthManager? hm;

    // The in-level offers: which benefit the pending rewarded video grants.
    public bool transformationbool;
    public bool hulkrewardedbool;
    public bool LASERRewardedVideobool;
    public bool healthincreasebool;
    public bool timer_rewarded_video_bool;
    public bool KnifeAttckbool;
    public bool KnifeVideoBool;

    // Enemies.
    public bool canMove;
    public float enemyShootDelay;
    public float enemy2ShootDelay;
    internal readonly AttackSlots AttackSlots = new();
    internal readonly GunTurns GunTurns = new();

    // City traffic: the traffic movers' shared go-ahead.
    public bool TrafficCanMove = true;

    // Services that live across scenes.
    public AdsManagerWrapper? Ads;
    public CPPluginInitializer? PromotionInitializer;
    public CPPlugin? Promotion;

    // The daily bonus: its clock keeper, whether this run found an earlier build's progress, and
    // which unusable stored dates have already been reported.
    public TimeManagement? BonusClock;
    public bool IsUpdate;
    internal DailyBonusWarnings BonusWarnings;

    // Per-scene pools go with their scene.
    private readonly ConditionalWeakTable<Scene, ShotPool> _shotPools = new();

    internal ShotPool ShotPoolOf(Scene scene) => _shotPools.GetValue(scene, static _ => new ShotPool());

    internal bool TryGetShotPool(Scene scene, [MaybeNullWhen(false)] out ShotPool pool) => _shotPools.TryGetValue(scene, out pool);
}
