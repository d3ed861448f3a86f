using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The prisoner's weapons: the knife in his hand with its edge and blood, the grenades he throws,
/// and the gun he fires, wired to the level controller. In: the prisoner's body and the fight's
/// kit (its bullet hit and muzzle flash). Out: his knife attack, grenades and trigger, and
/// <c>GameSetup.gunhandler</c>. Also the knife that lies in the street of level 1, and the
/// launcher and pickup beacon other kits build on.
/// </summary>
internal static class WeaponsKit
{
    public sealed class Parts
    {
        public KnifeAttack knife = null!;
        public GernadeAttack grenades = null!;
        public GunHanddle trigger = null!;
    }

    /// <summary>Where the knife lies in level 1 (world position): a few steps ahead of the start, on the road's edge.</summary>
    public static readonly Vector3 KnifeSpot = new(2.5f, 0.35f, -3f);

    internal static readonly Color Fire = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color Steel = new(0.75f, 0.78f, 0.82f, 1f);
    private static readonly Color PickupGlow = new(0.35f, 0.9f, 1f, 1f);

    public static Parts Build(Host host, GameSetup setup, CharacterBodies.Body prisoner, FightKit kit)
    {
        var parts = new Parts();
        // The gun picked on the gun screen is the one in his hand (its looks; every gun shoots alike).
        GunLooks.Apply(prisoner.gun, GunLooks.Selected(host.Prefs));
        var knife = parts.knife = prisoner.body.AddComponent<KnifeAttack>();
        knife.knife = prisoner.knife;
        knife.gun = prisoner.gun;
        knife.rifle = prisoner.rifle;
        if (prisoner.knife is not null)
        {
            prisoner.knife.layer = EnemyTemplates.LimbLayer;
            var edge = prisoner.knife.AddComponent<BoxCollider>();
            edge.isTrigger = true;
            edge.size = new Vector3(0.12f, 0.12f, 0.5f);
            var blade = prisoner.knife.AddComponent<Decrease_Enemy_Health_on_knife>();
            blade.wielder = knife;
            blade.bloodparticle = KnifeBlood(host);
        }

        parts.grenades = Grenades(host, prisoner);
        prisoner.body.AddComponent<DummyJumpErrorResolver>();

        var gun = Launcher(host, prisoner.body, "Muzzle", new Vector3(0.22f, 1.35f, 0.7f), ShotTemplate(host, kit.bulletHit), kit.muzzleFlash);
        gun.FireRate = 0.1f;
        gun.Ammo = gun.AmmoMax = 10;
        gun.ReloadTime = 1f;
        gun.maxBullet = 120;
        gun.SoundGun = new[] { host.Resources.Load<Cellbreaker.Engine.Audio.AudioClip>(FightSounds.GunShot) };
        gun.SoundReloading = gun.SoundReloaded = host.Resources.Load<Cellbreaker.Engine.Audio.AudioClip>(SoundBank.Button);
        var trigger = parts.trigger = prisoner.body.AddComponent<GunHanddle>();
        trigger.weapon = gun.GetComponent<Cellbreaker.Engine.Kit.WeaponController>();
        trigger.prisoner = prisoner.body;
        trigger.gun = prisoner.gun;
        trigger.rifle = prisoner.rifle;
        setup.gunhandler = trigger;
        return parts;
    }

    /// <summary>The prisoner's grenades: the throw, the release point by his hand and the grenade.</summary>
    internal static GernadeAttack Grenades(Host host, CharacterBodies.Body prisoner)
    {
        var thrower = prisoner.body.AddComponent<ThrowGrenade>();
        var hand = SceneParts.Group(host, prisoner.body.transform, "GrenadeRelease", new Vector3(0.25f, 1.5f, 0.6f));
        hand.transform.localEulerAngles = new Vector3(-28f, 0f, 0f);
        thrower.jagha = hand.transform;
        thrower.ThrowForce = 40f;
        thrower.grenade = GrenadeTemplate(host);
        var grenades = prisoner.body.AddComponent<GernadeAttack>();
        grenades.TG = thrower;
        grenades.gun = prisoner.gun;
        grenades.rifle = prisoner.rifle;
        grenades.knife = prisoner.knife;
        return grenades;
    }

    internal static WeaponLauncher Launcher(Host host, GameObject body, string name, Vector3 at, Template missile, Template? flash)
    {
        var muzzle = SceneParts.Group(host, body.transform, name, at);
        var launcher = muzzle.AddComponent<WeaponLauncher>();
        launcher.Missile = missile;
        launcher.muzzleFlash = flash;
        launcher.Spread = 1f;
        var controller = muzzle.AddComponent<Cellbreaker.Engine.Kit.WeaponController>();
        controller.weapons = new[] { muzzle };
        return launcher;
    }

    private static Template ShotTemplate(Host host, Template personHit)
    {
        var spark = new Template("ShotImpact", h =>
        {
            var go = new GameObject(h, "ShotImpact");
            var p = go.AddComponent<ParticleSystem>();
            p.loop = false;
            p.duration = 0.2f;
            p.startLifetime = 0.25f;
            p.startSpeed = 3f;
            p.startSize = 0.06f;
            p.startColor = new Color(1f, 0.85f, 0.4f, 1f);
            p.colorOverLifetime = true;
            p.endColor = new Color(1f, 0.6f, 0.2f, 0f);
            p.rateOverTime = 0f;
            p.shape = ParticleSystemShapeType.Sphere;
            p.shapeRadius = 0.03f;
            p.simulationSpace = ParticleSystemSimulationSpace.World;
            p.AddBurst(0f, 12);
            go.AddComponent<ShotExpiry>().life = 0.4f;
            return go;
        });
        return new Template("PlayerShot", h =>
        {
            var go = new GameObject(h, "PlayerShot");
            var look = go.AddComponent<MeshRenderer>();
            look.shape = MeshShape.Capsule;
            look.meshSize = new Vector3(0.05f, 0.05f, 0.6f);
            look.color = new Color(1f, 0.92f, 0.5f, 1f);
            var mover = go.AddComponent<Cellbreaker.Engine.Kit.ProjectileMover>();
            mover.speed = 90f;
            mover.lifeTime = 1.2f;
            mover.hitEffect = spark;
            var shot = go.AddComponent<PlayerShot>();
            shot.damage = 20f;
            shot.personHit = personHit;
            go.AddComponent<killShot>().maxCheckDistance = 30f;
            var follow = SceneParts.Group(h, go.transform, "ActionCamera", new Vector3(0.35f, 0.3f, -1.6f));
            var lens = follow.AddComponent<Camera>();
            lens.depth = 5f;
            lens.fieldOfView = 60f;
            lens.nearClipPlane = 0.1f;
            follow.SetActive(false);
            return go;
        });
    }

    internal static Template GrenadeTemplate(Host host)
    {
        var blast = new Template("GrenadeBlast", h =>
        {
            var go = new GameObject(h, "GrenadeBlast");
            var ball = SceneParts.Shape(h, go.transform, "Ball", MeshShape.Sphere, Vector3.Zero, Vector3.One, Fire);
            var flash = go.AddComponent<BlastFlash>();
            flash.ball = ball.transform;
            flash.look = ball;
            ball.castShadows = false;
            ball.material.unlit = true;
            flash.maxSize = 2f * 5f;
            var smoke = go.AddComponent<ParticleSystem>();
            smoke.loop = false;
            // Smoke that outlives the fireball, so the blast's spot reads for a moment after.
            smoke.duration = 0.8f;
            smoke.startLifetime = 1.5f;
            smoke.startSpeed = 5f;
            smoke.startSize = 0.5f;
            smoke.startColor = Fire;
            smoke.colorOverLifetime = true;
            smoke.endColor = new Color(0.2f, 0.2f, 0.2f, 0f);
            smoke.rateOverTime = 0f;
            smoke.shape = ParticleSystemShapeType.Sphere;
            smoke.shapeRadius = 0.3f;
            smoke.simulationSpace = ParticleSystemSimulationSpace.World;
            smoke.AddBurst(0f, 48);
            go.AddComponent<ShotExpiry>().life = 1.7f;
            return go;
        });
        return new Template("Grenade", h =>
        {
            var go = new GameObject(h, "Grenade");
            SceneParts.Shape(h, go.transform, "Shell", MeshShape.Sphere, Vector3.Zero, new Vector3(0.16f, 0.2f, 0.16f), new Color(0.25f, 0.35f, 0.2f, 1f));
            var body = go.AddComponent<Rigidbody>();
            // About 8 m/s from the throw's impulse: it lands some 7 m out, beyond its own blast.
            body.mass = 5f;
            body.drag = 0.8f;
            go.AddComponent<SphereCollider>().radius = 0.09f;
            var fuse = go.AddComponent<GrenadeFunctionality>();
            fuse.ExplosionEffect = blast;
            return go;
        });
    }

    private static ParticleSystem KnifeBlood(Host host)
    {
        var go = new GameObject(host, "KnifeBlood");
        var p = go.AddComponent<ParticleSystem>();
        p.playOnAwake = false;
        p.loop = false;
        p.duration = 0.5f;
        p.startLifetime = 0.5f;
        p.startSpeed = 2.2f;
        p.startSize = 0.09f;
        p.startColor = new Color(0.62f, 0.02f, 0.03f, 1f);
        p.colorOverLifetime = true;
        p.endColor = new Color(0.62f, 0.02f, 0.03f, 0f);
        p.gravityModifier = 0.6f;
        p.rateOverTime = 0f;
        p.shape = ParticleSystemShapeType.Sphere;
        p.shapeRadius = 0.05f;
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        p.AddBurst(0f, 18);
        p.Stop();
        return p;
    }

    /// <summary>The knife lying in the street: it spins in its beacon and shows on the map until picked up.</summary>
    internal static GameObject KnifePickup(Host host, Transform layout)
    {
        var pickup = SceneParts.Group(host, layout, "KnifePickup", Vector3.Zero);
        // Placed in the world, not the layout's own frame: the layout stands well up the street.
        pickup.transform.position = KnifeSpot;
        pickup.tag = Tags.Knife;
        var blade = SceneParts.Shape(host, pickup.transform, "Blade", MeshShape.Box, Vector3.Zero, new Vector3(0.06f, 0.04f, 0.5f), Steel);
        blade.transform.localEulerAngles = new Vector3(0f, 35f, 0f);
        var zone = pickup.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 0.9f;
        pickup.AddComponent<PickupSpin>();
        Beacon(host, pickup.transform, PickupGlow);
        // On the map too, so a player who walked past it can find the way back.
        var marker = pickup.AddComponent<Cellbreaker.Engine.Kit.MiniMapMarker>();
        marker.color = PickupGlow;
        marker.shape = Cellbreaker.Engine.Kit.MarkerShape.Diamond;
        marker.size = 10f;
        marker.clampToEdge = true;
        return pickup;
    }

    /// <summary>
    /// A glowing ring on the ground, a faint column of light and a lamp over something to pick up:
    /// it reads from down the street, and it goes when the pickup does.
    /// </summary>
    internal static void Beacon(Host host, Transform pickup, Color colour)
    {
        var ring = SceneParts.Shape(host, pickup, "GlowRing", MeshShape.Cylinder, new Vector3(0f, -0.32f, 0f), new Vector3(1.6f, 0.02f, 1.6f), colour.WithAlpha(0.6f));
        ring.castShadows = false;
        Glowing(ring, colour);
        var core = SceneParts.Shape(host, pickup, "GlowCore", MeshShape.Cylinder, new Vector3(0f, -0.31f, 0f), new Vector3(1.2f, 0.022f, 1.2f), new Color(0.1f, 0.12f, 0.15f, 0.5f));
        core.castShadows = false;
        var column = SceneParts.Shape(host, pickup, "GlowColumn", MeshShape.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 3f, 0.5f), colour.WithAlpha(0.3f));
        column.castShadows = false;
        Glowing(column, colour);
        var lamp = SceneParts.Group(host, pickup, "GlowLight", new Vector3(0f, 0.8f, 0f)).AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = colour;
        lamp.range = 4f;
        lamp.intensity = 1.5f;
    }

    private static void Glowing(MeshRenderer r, Color colour)
    {
        var m = r.material;
        m.unlit = true;
        m.emission = colour;
    }
}
