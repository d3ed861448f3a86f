using Cellbreaker.Engine.Input;
using System.Collections.Immutable;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Everything the level needs to fight: health and striking limbs on the player's bodies, the
/// melee controller on "GameManager", the action bar and the player's health bar in the controls,
/// the laser and grenade panels, the enemies of every layout and the walkable mesh they chase on.
/// </summary>
internal static class FightScene
{
    /// <summary>Laser beams and slow-motion zones: seen by the player's body, not by limbs or enemies.</summary>
    public const int ZoneLayer = 13;

    public const float AgentRadius = 0.35f;
    public const float AgentHeight = 1.9f;

    /// <summary>Cells of a metre: fine enough for streets and kerbs, quick to bake for the whole city.</summary>
    public const float NavCell = 1f;

    public static readonly ImmutableArray<string> ActionNames = ["Punch", "Kick", "Grenade", "Gun", "Knife", "Jump", "Fireball", "Clap"];

    private static readonly ImmutableArray<Color> s_actionColours =
    [
        new(0.93f, 0.55f, 0.13f, 1f), new(0.85f, 0.3f, 0.2f, 1f), new(0.35f, 0.55f, 0.25f, 1f), new(0.2f, 0.36f, 0.6f, 1f),
        new(0.6f, 0.62f, 0.66f, 1f), new(0.25f, 0.5f, 0.85f, 1f), new(0.95f, 0.35f, 0.1f, 1f), new(0.55f, 0.35f, 0.75f, 1f),
    ];

    private static readonly Color HealthBack = new(0.1f, 0.1f, 0.12f, 0.85f);
    private static readonly Color HealthFill = new(0.2f, 0.8f, 0.3f, 1f);

    public sealed class Parts
    {
        public FightKit kit = null!;
        public FightingSystem fighting = null!;
        public MasterControls controls = null!;
        public Image healthBar = null!;
        public GameObject laserPanel = null!;
        public GameObject grenadePanel = null!;
    }

    public static Parts Build(Host host, GameObject manager, GameSetup setup, LevelCanvas ui, GameObject?[] levels, Objectives objectives,
        CharacterBodies.Body prisoner, CharacterBodies.Body monster)
    {
        FightSounds.Register(host);
        ConfigureLayers(host);
        var parts = new Parts { kit = FightKit.Create() };

        var kit = parts.kit;
        manager.AddComponent<ShotPoolWarmer>().templates = new[] { kit.bullet, kit.muzzleFlash, kit.bulletHit, kit.blood };
        var fighting = manager.AddComponent<FightingSystem>();
        fighting.player1 = prisoner.body;
        fighting.player2 = monster.body;
        parts.fighting = fighting;

        var controls = ui.controls.transform;
        parts.healthBar = HealthHud(host, controls);
        parts.laserPanel = LaserPanel(host, ui.dialogues.transform, setup);
        parts.controls = ActionBar(host, controls, fighting, setup);
        parts.grenadePanel = GrenadePanel(host, ui.dialogues.transform, parts.controls);
        parts.controls.GernadePanel = parts.grenadePanel;

        ArmPlayer(host, prisoner.body, parts.kit, parts.healthBar, parts.laserPanel);
        ArmPlayer(host, monster.body, parts.kit, parts.healthBar, parts.laserPanel);
        HoldRifle(host, prisoner);

        LevelEnemies.Build(host, levels, objectives, parts.kit);
        LevelTraffic.Build(host, levels, objectives, parts.kit, prisoner.body.transform, monster.body.transform);
        return parts;
    }

    /// <summary>
    /// Bakes the walkable mesh the enemies chase on, last, once the city and every layout's props
    /// stand. The layouts are hidden while it bakes, so their barriers and still props are cut out
    /// by hand: otherwise paths run straight through them and a walker stalls against a barrier.
    /// </summary>
    public static NavMesh BakeWalkable(Host host, GameObject?[] levels)
    {
        var mesh = NavMesh.For(host);
        // A cell stays open while its centre clears the solid, so keep half a cell more than the radius.
        float margin = AgentRadius + NavCell * 0.5f;
        var grow = new Vector3(2f * margin, 0f, 2f * margin);
        var colliders = new List<Collider>();
        foreach (var layout in levels)
        {
            if (layout is null) continue;
            layout.GetComponentsInChildren(colliders, true);
            foreach (var c in colliders)
            {
                // Pushed props and people move; only what stays put is cut out.
                if (c.isTrigger || c.attachedRigidbody is not null) continue;
                var b = c.bounds;
                mesh.MarkArea(new Bounds(b.center, b.size + grow), NotWalkableArea);
            }
        }
        // All the ground: the streets out of an edge crossing lead onto the grass, and people walk there.
        float span = CityStreets.GroundSize;
        mesh.Bake(new Bounds(new Vector3(0f, 4f, 0f), new Vector3(span, 12f, span)), AgentRadius, AgentHeight, NavCell);
        return mesh;
    }

    private const int NotWalkableArea = 1;

    /// <summary>
    /// Limbs touch only bodies (not the city, each other or the zones); enemies never see the zones;
    /// enemies' touch volumes and limbs meet only the player's bodies, its limbs and projectiles.
    /// </summary>
    public static void ConfigureLayers(Host host)
    {
        var physics = host.Physics;
        int limb = EnemyTemplates.LimbLayer;
        physics.IgnoreLayerCollision(limb, 0);
        physics.IgnoreLayerCollision(limb, limb);
        physics.IgnoreLayerCollision(limb, ZoneLayer);
        physics.IgnoreLayerCollision(EnemyTemplates.EnemyLayer, ZoneLayer);
        for (int layer = 0; layer < 32; layer++)
        {
            bool player = layer == EnemyTemplates.PlayerLayer || layer == EnemyTemplates.ProjectileLayer;
            if (!player && layer != limb) physics.IgnoreLayerCollision(EnemyTemplates.TouchLayer, layer);
            if (!player) physics.IgnoreLayerCollision(EnemyTemplates.EnemyLimbLayer, layer);
        }
    }

    /// <summary>Health, the blow window's receiver and four striking limbs on one of the player's bodies.</summary>
    public static HealthManager ArmPlayer(Host host, GameObject body, FightKit kit, Image? healthBar = null, GameObject? laserPanel = null)
    {
        var health = body.AddComponent<HealthManager>();
        health.behaviour = HealthManager.BehaviourAction.player;
        health.healthProgress = healthBar;
        health.LaserLightPanel = laserPanel;
        health.deathSound = host.Resources.Load<AudioClip>(FightSounds.DeathGroan);
        if (body.GetComponent<AudioSource>() is null) body.AddComponent<AudioSource>();
        if (body.GetComponent<AnimationEvents>() is null) body.AddComponent<AnimationEvents>();
        ArmLimbs(body.transform, kit);
        return health;
    }

    /// <summary>Trigger spheres and blows on the hands and feet of a rigged character.</summary>
    public static void ArmLimbs(Transform body, FightKit kit)
    {
        foreach (var bone in new[] { HumanBone.HandL, HumanBone.HandR, HumanBone.FootL, HumanBone.FootR })
        {
            var limb = body.FindDeep(HumanBones.NameOf(bone));
            if (limb is null) continue;
            var go = limb.gameObject;
            go.layer = EnemyTemplates.LimbLayer;
            var sphere = go.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = EnemyTemplates.LimbRadius;
            go.AddComponent<HitDamage>().bloodParticle = kit.blood;
        }
    }

    /// <summary>The left hand takes the rifle's fore-grip whenever the rifle is out.</summary>
    private static void HoldRifle(Host host, CharacterBodies.Body prisoner)
    {
        if (prisoner.rifle is null) return;
        var grip = SceneParts.Group(host, prisoner.rifle.transform, "LeftGrip", new Vector3(0f, -0.03f, 0.45f));
        var ik = prisoner.body.AddComponent<IKSystem>();
        ik.targetObject = grip.transform;
        ik.heldGun = prisoner.gun?.transform;
        ik.foreGrip = 0.55f;
    }

    private static Image HealthHud(Host host, Transform controls)
    {
        // Between the coins and the objective list.
        var back = UiParts.Panel(host, controls, "PlayerHealth", new Vector2(0f, 1f), UiParts.V(165, -80), UiParts.V(290, 20), HealthBack, 7f);
        var fill = UiParts.Panel(host, back.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(284, 14), HealthFill, 5f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        var label = UiParts.Label(host, back.transform, "Label", "HP", new Vector2(0f, 0.5f), UiParts.V(20, 0), UiParts.V(36, 20), 14, TextAnchor.MiddleCenter, true);
        label.raycastTarget = false;
        return fill;
    }

    /// <summary>Where the right-most shown selection button sits, and the step between buttons.</summary>
    public static readonly Vector2 BarRight = new(-262f, 52f);
    public const float BarStep = 80f;

    /// <summary>
    /// Eight selection buttons in a row, each with its picture, name and key, and the large action
    /// button above the fire button. Only one form's set is shown at a time; the bar packs it.
    /// </summary>
    internal static MasterControls ActionBar(Host host, Transform controls, FightingSystem fighting, GameSetup? setup)
    {
        var bar = UiParts.Node(host, controls, "ActionBar");
        var mc = bar.AddComponent<MasterControls>();
        mc.FightingSystem = fighting;
        mc.gameSetup = setup;
        mc.barRight = BarRight;
        mc.barStep = BarStep;
        mc.refusedSound = ActionArt.RefusedSound(host);
        var buttons = new GameObject[ActionNames.Length];
        var bottomRight = new Vector2(1f, 0f);
        for (int i = 0; i < buttons.Length; i++)
        {
            var offset = new Vector2(BarRight.X - BarStep * (buttons.Length - 1 - i), BarRight.Y);
            buttons[i] = IconButton(host, bar.transform, ActionNames[i] + "Button", ActionArt.BarIcons[i], s_actionColours[i], ActionNames[i],
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bottomRight, offset, 72f, mc, nameof(MasterControls.ActionButton), i,
                BoundAction.Action1 + i);
        }
        mc.Punch = buttons[0];
        mc.Kick = buttons[1];
        mc.Gernade = buttons[2];
        mc.Gun = buttons[3];
        mc.Knife = buttons[4];
        mc.Jump = buttons[5];
        mc.FireBall = buttons[6];
        mc.Clap = buttons[7];

        var count = UiParts.Label(host, buttons[2].transform, "Count", MasterControls.DefaultGrenades.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Vector2(1f, 1f), UiParts.V(-17, -13), UiParts.V(26, 18), 14, TextAnchor.MiddleCenter, true);
        count.raycastTarget = false;
        mc.GernadesCountText = count;

        // The big action button in the menus' style, over the fire button.
        var hit = MenuUi.Button(bar.transform, "ActionButton", "Hit", bottomRight, HudLayout.ActionAt, UiParts.V(HudLayout.ActionSize, HudLayout.ActionSize), MenuButtonStyle.Primary, 30)
            .Bind(mc, nameof(MasterControls.PerfromAction));
        RectTransform.Of(hit.gameObject).pivot = new Vector2(0.5f, 0.5f);
        bar.AddComponent<ActionKeys>().controls = mc;
        return mc;
    }

    /// <summary>
    /// A square button with a painted picture on a coloured tile, its name under the picture and its
    /// key in the corner: the bar's selection buttons and the form and flight buttons beside it.
    /// </summary>
    /// <param name="key">The key written in the corner; with <paramref name="boundKey"/>, the key that action is on, as the player binds it.</param>
    public static GameObject IconButton(Host host, Transform parent, string name, string picture, Color tile, string caption, string key,
        Vector2 anchor, Vector2 offset, float size, Behaviour target, string method, object? argument = null, BoundAction? boundKey = null)
    {
        var frame = UiParts.Panel(host, parent, name, anchor, offset, UiParts.V(size, size), Color.white, 14f);
        var button = frame.gameObject.AddComponent<Button>();
        button.targetGraphic = frame;
        button.onClick.AddPersistentListener(target, method, argument);
        var back = UiParts.Panel(host, frame.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(size - 10f, size - 10f), tile, 11f);
        back.raycastTarget = false;
        var art = UiParts.Rect(host, frame.transform, "Picture", new Vector2(0.5f, 0.5f), UiParts.V(0, 6), UiParts.V(size * 0.56f, size * 0.56f)).AddComponent<Image>();
        art.sprite = ActionArt.Get(host, picture);
        art.preserveAspect = true;
        art.raycastTarget = false;
        var label = UiParts.Label(host, frame.transform, "Text", caption, new Vector2(0.5f, 0f), UiParts.V(0, 12), UiParts.V(size, 16), 12, TextAnchor.MiddleCenter, true);
        label.raycastTarget = false;
        var keyLabel = UiParts.Label(host, frame.transform, "Key", key, new Vector2(0f, 1f), UiParts.V(13, -13), UiParts.V(22, 20), 14, TextAnchor.MiddleCenter, true);
        keyLabel.raycastTarget = false;
        keyLabel.wrapping = false;
        if (boundKey is BoundAction action) KeyNames.Follow(keyLabel, action.ToString(), corner: true);
        return frame.gameObject;
    }

    private static GameObject LaserPanel(Host host, Transform dialogues, GameSetup setup)
    {
        var root = Dialogue(host, dialogues, "LaserLightPanel", "Laser lights!", UiParts.V(640, 380), out var panel);
        UiParts.Label(host, panel, "Text", "The red beams burn. Jump the low ones, keep clear of the rest.", new Vector2(0.5f, 0.5f), UiParts.V(0, 20), UiParts.V(560, 120), 24);
        var closer = root.AddComponent<ZonePanel>();
        closer.gameSetup = setup;
        UiParts.Button(host, panel, "OkButton", "OK", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(200, 64), closer, nameof(ZonePanel.Close));
        root.SetActive(false);
        return root;
    }

    private static GameObject GrenadePanel(Host host, Transform dialogues, MasterControls controls)
    {
        var root = Dialogue(host, dialogues, "GernadePanel", "Out of grenades", UiParts.V(600, 380), out var panel);
        var offer = root.AddComponent<GrenadeOffer>();
        offer.controls = controls;
        UiParts.Button(host, panel, "WatchButton", "Watch video: +5", new Vector2(0.5f, 0.5f), UiParts.V(0, 10), UiParts.V(300, 64), offer, nameof(GrenadeOffer.WatchForGrenades));
        UiParts.Button(host, panel, "CloseButton", "Close", new Vector2(0.5f, 0f), UiParts.V(0, 55), UiParts.V(200, 64), controls, nameof(MasterControls.HideGernadePanel));
        var none = UiParts.Label(host, panel, "NoVideo", "No video right now", new Vector2(0.5f, 0.5f), UiParts.V(0, -50), UiParts.V(400, 30), 20).gameObject;
        none.SetActive(false);
        offer.notAvailable = none;
        root.SetActive(false);
        return root;
    }

    private static GameObject Dialogue(Host host, Transform parent, string name, string title, Vector2 size, out Transform panel)
    {
        var root = UiParts.Node(host, parent, name);
        root.AddComponent<Image>().color = UiParts.DimColour;
        var p = UiParts.Panel(host, root.transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size, UiParts.PanelColour, 18f);
        panel = p.transform;
        UiParts.Label(host, panel, "Title", title, new Vector2(0.5f, 1f), UiParts.V(0, -45), UiParts.V(size.X - 40, 56), 36, TextAnchor.MiddleCenter, true);
        return root;
    }
}
