using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// Small fight scenes: bare limbs and targets made of a collider and the components under test,
/// and full characters from the game's own templates on a flat ground, stepped at 60 frames a second.
/// </summary>
internal static class FightFixture
{
    public const float Dt = 1f / 60f;

    public static Host NewHost(bool ground = true)
    {
        var host = new Host(new HostOptions { Seed = 3, RethrowExceptions = true });
        FightSounds.Register(host);
        if (ground)
        {
            var g = new GameObject(host, "Ground");
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        }
        FightScene.ConfigureLayers(host);
        return host;
    }

    public static void Frames(Host host, int count)
    {
        for (int i = 0; i < count; i++) host.Step(Dt);
    }

    public static void Seconds(Host host, float seconds) => Frames(host, (int)MathF.Round(seconds / Dt));

    /// <summary>The level's "GameManager" with the melee controller and the objective tracker.</summary>
    public static (FightingSystem Fighting, GamePlay Tracker) Manager(Host host)
    {
        // The tracker reads the record of the selected level; without one every total is 0 and the first count wins.
        if (MenuState.Of(host).LevelSelect < 1) MenuState.Of(host).LevelSelect = 1;
        var go = new GameObject(host, "GameManager") { tag = "GameManager" };
        var tracker = go.AddComponent<GamePlay>();
        tracker.levelDiscription = GamePlay.LevelDiscription.City;
        tracker.m_Objectives = new Objectives { _Level = new[] { new Level { Police_Count = 5, Army_Person = 5 } } };
        return (go.AddComponent<FightingSystem>(), tracker);
    }

    /// <summary>A bare striker: a root with the blow window and one limb with its blow, no body or animation.</summary>
    public static (GameObject Root, HitDamage Limb) Striker(Host host, string rootTag, string limbTag, Vector3 at)
    {
        var root = new GameObject(host, rootTag + "Striker") { tag = rootTag };
        root.transform.position = at;
        var limb = Limb(host, root, limbTag, Vector3.Zero);
        return (root, limb);
    }

    public static HitDamage Limb(Host host, GameObject root, string limbTag, Vector3 local)
    {
        var go = new GameObject(host, limbTag) { tag = limbTag };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        return go.AddComponent<HitDamage>();
    }

    /// <summary>A target standing at <paramref name="at"/>: a capsule with health, tagged as given.</summary>
    public static HealthManager Target(Host host, string tag, Vector3 at, HealthManager.BehaviourAction behaviour = HealthManager.BehaviourAction.enemy)
    {
        var go = new GameObject(host, tag + "Target") { tag = tag };
        // A stand-in for the player stands on the player's layer, as the game's bodies do.
        if (tag == "Player") go.layer = EnemyTemplates.PlayerLayer;
        go.transform.position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        var health = go.AddComponent<HealthManager>();
        health.behaviour = behaviour;
        return health;
    }

    /// <summary>An enemy of the game's own making, standing on the ground.</summary>
    public static GameObject Enemy(Host host, EnemyTemplates.Kind kind, EnemyTemplates.Brain brain, Vector3 at, float yaw = 0f, FightKit? kit = null)
        => EnemyTemplates.Build(host, null, kind, brain, at, yaw, kit ?? FightKit.Create(), 1);
}
