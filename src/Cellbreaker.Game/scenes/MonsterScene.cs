using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The level's weapons, the monster form and the in-level offers: the knife and grenade on the
/// prisoner, the transformation on "GameManager" with its figure, buttons and panels, the monster's
/// clap and smash, the knife lying in the street of level 1, and the video offers' dispatcher with
/// the health, laser, jump, knife and monster panels.
/// </summary>
internal static class MonsterScene
{
    /// <summary>Where the knife lies in level 1 (world position): a few steps ahead of the start, on the road's edge.</summary>
    public static readonly Vector3 KnifeSpot = new(2.5f, 0.35f, -3f);

    private static readonly Color Steel = new(0.75f, 0.78f, 0.82f, 1f);
    private static readonly Color Ring = new(0.55f, 0.85f, 1f, 0.45f);
    private static readonly Color RingRim = new(0.8f, 0.95f, 1f, 0.95f);
    private static readonly Color Dust = new(0.62f, 0.55f, 0.45f, 0.5f);
    private static readonly Color DustRim = new(0.8f, 0.72f, 0.6f, 0.9f);
    private static readonly Color Fire = new(1f, 0.55f, 0.15f, 1f);
    private static readonly Color MonsterGreen = new(0.25f, 0.62f, 0.2f, 1f);
    private static readonly Color StaminaFill = new(0.25f, 0.6f, 1f, 1f);

    public static void Build(Host host, GameObject manager, GameSetup setup, LevelCanvas ui, GameObject?[] levels, FightScene.Parts fight,
        CharacterBodies.Body prisoner, CharacterBodies.Body monster)
    {
        var dialogues = ui.dialogues.transform;
        var controls = ui.controls.transform;
        var bar = fight.controls;

        ShotRaycast.Install(host, ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer));

        // --- the prisoner's weapons ---
        // The gun picked on the gun screen is the one in his hand (its looks; every gun shoots alike).
        GunLooks.Apply(prisoner.gun, GunLooks.Selected(host.Prefs));
        var knife = prisoner.body.AddComponent<KnifeAttack>();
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
        prisoner.body.AddComponent<DummyJumpErrorResolver>();

        var gun = Launcher(host, prisoner.body, "Muzzle", new Vector3(0.22f, 1.35f, 0.7f), ShotTemplate(host, fight.kit.bulletHit), fight.kit.muzzleFlash);
        gun.FireRate = 0.1f;
        gun.Ammo = gun.AmmoMax = 10;
        gun.ReloadTime = 1f;
        gun.maxBullet = 120;
        gun.SoundGun = new[] { host.Resources.Load<Cellbreaker.Engine.Audio.AudioClip>(FightSounds.GunShot) };
        gun.SoundReloading = gun.SoundReloaded = host.Resources.Load<Cellbreaker.Engine.Audio.AudioClip>(SoundBank.Button);
        var trigger = prisoner.body.AddComponent<GunHanddle>();
        trigger.weapon = gun.GetComponent<Cellbreaker.Engine.Kit.WeaponController>();
        trigger.prisoner = prisoner.body;
        trigger.gun = prisoner.gun;
        trigger.rifle = prisoner.rifle;
        setup.gunhandler = trigger;

        // --- the monster's powers ---
        // No one in front: a prop there is locked instead, so a fireball can break a bin or a bench.
        Fireball(host, monster.body, lockProps: true);
        var clap = monster.body.AddComponent<Shockwave>();
        clap.HulkHand = monster.rig[HumanBone.HandL].gameObject;
        clap.HulkHand_1 = monster.rig[HumanBone.HandR].gameObject;
        clap.ShockwaveParticle = RingTemplate(host, "ShockwaveRing", Ring, RingRim, 9f, 0.6f, 50f);
        var smash = monster.body.AddComponent<Hulk_rewarded_video>();
        smash.enemy = ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer);
        smash.landingEffect = RingTemplate(host, "SmashDust", Dust, DustRim, smash.radius, 0.35f, 0f);

        // --- the transformation ---
        var rb = manager.AddComponent<RobotTransformation>();
        rb.basicCharacter = prisoner.body;
        rb.basicRobot = monster.body;
        rb.transCharacter = MorphFigure(host);
        rb.Punch = bar.Punch;
        rb.Kick = bar.Kick;
        rb.Gernade = bar.Gernade;
        rb.Gun = bar.Gun;
        rb.Knife = bar.Knife;
        rb.Jump = bar.Jump;
        rb.Fire = bar.FireBall;
        rb.Clap = bar.Clap;
        rb.Map = host.FindObjectOfType<MiniMapCameraFollow>();
        ActionCamera(prisoner.body);
        ActionCamera(monster.body);

        var bottomRight = new Vector2(1f, 0f);
        // The form switch and flight stand left of the action button, a size up from the bar's buttons.
        rb.transformationBtn = FightScene.IconButton(host, controls, "TransformButton", ActionArt.Monster, MonsterGreen, "Monster", "T",
            bottomRight, UiParts.V(-250, 300), 84f, rb, nameof(RobotTransformation.hulk_panel_true));
        var hud = UiParts.Node(host, controls, "MonsterHud");
        FightScene.IconButton(host, hud.transform, "PrisonerButton", ActionArt.Prisoner, new Color(0.93f, 0.55f, 0.13f, 1f), "Prisoner", "T",
            bottomRight, UiParts.V(-250, 300), 84f, rb, nameof(RobotTransformation.prisoner));
        rb.StaminaBar = StaminaHud(host, hud.transform);
        var flight = monster.body.AddComponent<FlyingControl>();
        flight.StaminaBar = rb.StaminaBar;
        flight.layerMask = ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer);
        var fly = FightScene.IconButton(host, hud.transform, "FlyButton", ActionArt.Fly, new Color(0.25f, 0.5f, 0.85f, 1f), "Fly", "G",
            bottomRight, UiParts.V(-250, 200), 84f, flight, nameof(FlyingControl.FlyBtn), 1);
        rb.prisonertransformationBtn = hud;
        bar.TransformButton = rb.transformationBtn;
        bar.FlyButton = fly;
        bar.flight = flight;
        smash.Rb = rb;

        // --- offers ---
        var offers = manager.AddComponent<HandlingRewarded>();
        offers.Rb = rb;
        offers.Hrv = smash;
        offers.KA = knife;
        offers.GS = setup;

        rb.UnlockMonster = Offer(host, dialogues, "UnlockMonsterPanel", "Monster form", "Watch a video to turn into the monster.",
            offers, nameof(HandlingRewarded.WatchVideoToTranform), rb, nameof(RobotTransformation.UnlockMonster_back), out var none1);

        var health = manager.AddComponent<HealthRewardedVideo>();
        health.Rb = rb;
        health.healthpanel = Offer(host, dialogues, "HealthOfferPanel", "Low health!", "Watch a video to fill your health bar.",
            offers, nameof(HandlingRewarded.WatchVideoToincreaseHealth), health, nameof(HealthRewardedVideo.Health_panel_false), out var none2);
        offers.HealthRV = health;

        var laser = manager.AddComponent<LaserRewardedVideo>();
        laser.Rb = rb;
        laser.LaserPanel = Offer(host, dialogues, "LaserOfferPanel", "Laser beams", "Watch a video to switch every beam off.",
            offers, nameof(HandlingRewarded.WatchVideoTodisableLaser), laser, nameof(LaserRewardedVideo.laser_panel_false), out var none3);
        laser.video_not_available = none3;
        laser.Laser_light_btn = UiParts.Button(host, controls, "LaserOffButton", "Beams off", bottomRight, UiParts.V(-300, 380), UiParts.V(170, 64),
            laser, nameof(LaserRewardedVideo.Laser_panel_True)).gameObject;
        offers.LRV = laser;

        smash.JumPanel = Offer(host, dialogues, "JumpOfferPanel", "Smash", "Watch a video for a jump smash.",
            offers, nameof(HandlingRewarded.WatchVideoTojump), smash, nameof(Hulk_rewarded_video.jump_panel_false), out var none4);
        smash.rewarded_jump_button = UiParts.Button(host, hud.transform, "SmashVideoButton", "Smash video", bottomRight, UiParts.V(-300, 380), UiParts.V(170, 64),
            smash, nameof(Hulk_rewarded_video.jump_panel_true)).gameObject;

        knife.knife_collect_btnClick_panel = Offer(host, dialogues, "KnifeOfferPanel", "No knife yet", "Pick the knife up in the street, or watch a video to use one now.",
            offers, nameof(HandlingRewarded.WatchVideotoUseKnife), knife, nameof(KnifeAttack.knife_panel_btn_back), out var none5);

        // Whichever offer found no video says so on its own panel.
        offers.notices = new GameObject?[] { none1, none2, none3, none4, none5 };

        if (levels.Length > 0 && levels[0] is { } first) KnifePickup(host, first.transform);
    }

    /// <summary>
    /// The monster's fireball: a seeking launcher in front of his chest, locking whoever stands in
    /// front long enough (and, with <paramref name="lockProps"/>, a prop when no one does), with
    /// its markers and the power that fires it.
    /// </summary>
    internal static WeaponLauncher Fireball(Host host, GameObject body, bool lockProps)
    {
        var cannon = Launcher(host, body, "FireballMuzzle", new Vector3(0f, 1.9f, 1.1f), FireballTemplate(host), null);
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

    internal static Template FireballTemplate(Host host) => new("Fireball", h =>
    {
        var go = new GameObject(h, "Fireball");
        SceneParts.Shape(h, go.transform, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), Fire);
        var trail = go.AddComponent<ParticleSystem>();
        trail.loop = true;
        trail.startLifetime = 0.4f;
        trail.startSpeed = 0.5f;
        trail.startSize = 0.25f;
        trail.startColor = Fire;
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

    /// <summary>Turns the body's "ActionCam" point into a camera drawn over the play view while shown.</summary>
    internal static void ActionCamera(GameObject body)
    {
        var point = body.transform.Find("ActionCam");
        if (point is null) return;
        var lens = point.gameObject.AddComponent<Camera>();
        lens.depth = 5f;
        lens.fieldOfView = 70f;
        lens.nearClipPlane = 0.1f;
        point.gameObject.SetActive(false);
    }

    /// <summary>The figure seen during the change: the prisoner's shape, swelling and turning green on real time.</summary>
    internal static GameObject MorphFigure(Host host)
    {
        var root = new GameObject(host, "TransCharacter");
        var rig = HumanoidRig.Build(root, RigStyles.Human);
        var morph = root.AddComponent<TransformMorph>();
        morph.tinted = new[] { rig.skinMaterial, rig.topMaterial, rig.bottomMaterial };
        morph.endColour = MonsterGreen;

        var glow = SceneParts.Group(host, root.transform, "Glow", new Vector3(0f, 1.2f, 0f));
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(0.5f, 1f, 0.4f, 1f);
        light.range = 6f;
        light.intensity = 0f;
        morph.glow = light;

        var sparks = glow.AddComponent<ParticleSystem>();
        sparks.useUnscaledTime = true;
        sparks.loop = true;
        sparks.duration = RobotTransformation.TransformSeconds;
        sparks.startLifetime = 0.8f;
        sparks.startSpeed = 2.5f;
        sparks.startSize = 0.08f;
        sparks.startColor = new Color(0.6f, 1f, 0.4f, 1f);
        sparks.colorOverLifetime = true;
        sparks.endColor = new Color(0.6f, 1f, 0.4f, 0f);
        sparks.rateOverTime = 60f;
        sparks.shape = ParticleSystemShapeType.Sphere;
        sparks.shapeRadius = 0.6f;
        sparks.simulationSpace = ParticleSystemSimulationSpace.World;
        root.SetActive(false);
        return root;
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

    private static Image StaminaHud(Host host, Transform parent)
    {
        var back = UiParts.Panel(host, parent, "Stamina", new Vector2(0.5f, 1f), UiParts.V(0, -82), UiParts.V(290, 16), new Color(0.1f, 0.1f, 0.12f, 0.85f), 6f);
        var fill = UiParts.Panel(host, back.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(284, 10), StaminaFill, 4f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        return fill;
    }

    private static void KnifePickup(Host host, Transform layout)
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
    }

    private static readonly Color PickupGlow = new(0.35f, 0.9f, 1f, 1f);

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

    private static GameObject Offer(Host host, Transform dialogues, string name, string title, string text,
        Behaviour watchTarget, string watch, Behaviour closeTarget, string close, out GameObject notice)
    {
        var root = UiParts.Node(host, dialogues, name);
        root.AddComponent<Image>().color = UiParts.DimColour;
        var panel = UiParts.Panel(host, root.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(620, 380), UiParts.PanelColour, 18f).transform;
        UiParts.Label(host, panel, "Title", title, new Vector2(0.5f, 1f), UiParts.V(0, -45), UiParts.V(580, 56), 36, TextAnchor.MiddleCenter, true);
        UiParts.Label(host, panel, "Text", text, new Vector2(0.5f, 0.5f), UiParts.V(0, 50), UiParts.V(560, 80), 24);
        UiParts.Button(host, panel, "WatchButton", "Watch video", new Vector2(0.5f, 0.5f), UiParts.V(0, -30), UiParts.V(300, 64), watchTarget, watch);
        var closeButton = UiParts.Button(host, panel, "CloseButton", "Close", new Vector2(0.5f, 0f), UiParts.V(0, 50), UiParts.V(200, 60), closeTarget, close);
        notice = UiParts.Label(host, panel, "NoVideo", "No video right now", new Vector2(0.5f, 0.5f), UiParts.V(0, -80), UiParts.V(400, 30), 20).gameObject;
        notice.SetActive(false);
        LevelCanvas.BackCloses(root, closeButton);
        root.SetActive(false);
        return root;
    }
}
