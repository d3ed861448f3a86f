using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The monster's powers: the seeking fireball with its lock-on markers, the clap's shockwave
/// from his hands, and the jump smash with its landing dust. In: the monster's body and rig.
/// Out: the fireball's launcher, the clap and the smash (whose offer panel and form the offers
/// and transformation kits wire later).
/// </summary>
internal static class MonsterPowersKit
{
    public sealed class Parts
    {
        public WeaponLauncher fireball = null!;
        public Shockwave clap = null!;
        public Hulk_rewarded_video smash = null!;
    }

    private static readonly Color Ring = new(0.55f, 0.85f, 1f, 0.45f);
    private static readonly Color RingRim = new(0.8f, 0.95f, 1f, 0.95f);
    private static readonly Color Dust = new(0.62f, 0.55f, 0.45f, 0.5f);
    private static readonly Color DustRim = new(0.8f, 0.72f, 0.6f, 0.9f);

    public static Parts Build(Host host, CharacterBodies.Body monster)
    {
        var parts = new Parts();
        // No one in front: a prop there is locked instead, so a fireball can break a bin or a bench.
        parts.fireball = Fireball(host, monster.body, lockProps: true);
        var clap = parts.clap = monster.body.AddComponent<Shockwave>();
        clap.HulkHand = monster.rig[HumanBone.HandL].gameObject;
        clap.HulkHand_1 = monster.rig[HumanBone.HandR].gameObject;
        clap.ShockwaveParticle = RingTemplate(host, "ShockwaveRing", Ring, RingRim, 9f, 0.6f, 50f);
        var smash = parts.smash = monster.body.AddComponent<Hulk_rewarded_video>();
        smash.enemy = ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer);
        smash.landingEffect = RingTemplate(host, "SmashDust", Dust, DustRim, smash.radius, 0.35f, 0f);
        return parts;
    }

    /// <summary>
    /// The monster's fireball: a seeking launcher in front of his chest, locking whoever stands in
    /// front long enough (and, with <paramref name="lockProps"/>, a prop when no one does), with
    /// its markers and the power that fires it.
    /// </summary>
    internal static WeaponLauncher Fireball(Host host, GameObject body, bool lockProps)
    {
        var cannon = WeaponsKit.Launcher(host, body, "FireballMuzzle", new Vector3(0f, 1.9f, 1.1f), FireballTemplate(host), null);
        cannon.FireRate = 0.4f;
        cannon.InfinityAmmo = true;
        cannon.maxBullet = int.MaxValue;
        cannon.Seeker = true;
        cannon.TargetTag = new[] { Tags.Enemy, Tags.Police, Tags.Army, Tags.Guards };
        cannon.DistanceLock = 40f;
        cannon.TimeToLock = 0.6f;
        cannon.AimDirection = 0.85f;
        cannon.lockProps = lockProps;
        LockMarkers(host, cannon);
        body.AddComponent<Additional_monster_powers>().weapon = cannon.GetComponent<Cellbreaker.Engine.Kit.WeaponController>();
        return cannon;
    }

    internal static Template FireballTemplate(Host host) => new("Fireball", h =>
    {
        var go = new GameObject(h, "Fireball");
        SceneParts.Shape(h, go.transform, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), WeaponsKit.Fire);
        var trail = go.AddComponent<ParticleSystem>();
        trail.loop = true;
        trail.startLifetime = 0.4f;
        trail.startSpeed = 0.5f;
        trail.startSize = 0.25f;
        trail.startColor = WeaponsKit.Fire;
        trail.colorOverLifetime = true;
        trail.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        trail.rateOverTime = 40f;
        trail.shape = ParticleSystemShapeType.Sphere;
        trail.shapeRadius = 0.2f;
        trail.simulationSpace = ParticleSystemSimulationSpace.World;
        var mover = go.AddComponent<Cellbreaker.Engine.Kit.ProjectileMover>();
        mover.speed = 35f;
        mover.lifeTime = 2.5f;
        go.AddComponent<PlayerShot>().damage = 100f;
        go.AddComponent<SeekingShot>();
        return go;
    });

    internal static void LockMarkers(Host host, WeaponLauncher launcher)
    {
        var root = new GameObject(host, "LockOnMarkers");
        var hud = root.AddComponent<LockOnMarkers>();
        hud.launcher = launcher;
        hud.markers = new MeshRenderer?[10];
        for (int i = 0; i < hud.markers.Length; i++)
        {
            var m = SceneParts.Shape(host, root.transform, "Marker" + i, MeshShape.Box, Vector3.Zero, new Vector3(0.32f, 0.32f, 0.02f), hud.candidateColour);
            m.castShadows = false;
            m.material.unlit = true;
            m.gameObject.SetActive(false);
            hud.markers[i] = m;
        }
    }

    private static Template RingTemplate(Host host, string name, Color fill, Color edge, float radius, float grow, float damage) => new(name, h =>
    {
        var go = new GameObject(h, name);
        var wave = SceneParts.Shape(h, go.transform, "Wave", MeshShape.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.06f, 1f), fill);
        wave.castShadows = false;
        var rim = new Transform?[32];
        for (int i = 0; i < rim.Length; i++)
        {
            var piece = SceneParts.Shape(h, go.transform, "Rim" + i, MeshShape.Box, Vector3.Zero, new Vector3(0.14f, 0.3f, 1f), edge);
            piece.castShadows = false;
            piece.material.unlit = true;
            piece.material.emission = edge;
            rim[i] = piece.transform;
        }
        var ring = go.AddComponent<ShockwaveRing>();
        ring.disc = wave.transform;
        ring.discLook = wave;
        ring.rim = rim;
        ring.maxRadius = radius;
        ring.growSeconds = grow;
        ring.damage = damage;
        ring.layerMask = ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer);
        return go;
    });
}
