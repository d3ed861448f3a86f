using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The switch between the prisoner and the monster: the transformation on "GameManager" with the
/// figure seen during the change, the bodies' action cameras, the form button, and the monster's
/// HUD (the way back, his stamina and flight). In: both bodies, the in-play controls and the
/// action bar, whose buttons the form shows and hides. Out: the transformation, the monster's HUD
/// and his flight, also handed to the action bar.
/// </summary>
internal static class TransformationKit
{
    public sealed class Parts
    {
        public RobotTransformation rb = null!;
        public GameObject hud = null!;
        public FlyingControl flight = null!;
    }

    private static readonly Color MonsterGreen = new(0.25f, 0.62f, 0.2f, 1f);
    private static readonly Color StaminaFill = new(0.25f, 0.6f, 1f, 1f);

    public static Parts Build(Host host, GameObject manager, Transform controls, MasterControls bar, CharacterBodies.Body prisoner, CharacterBodies.Body monster)
    {
        var parts = new Parts();
        var rb = parts.rb = manager.AddComponent<RobotTransformation>();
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
            bottomRight, HudLayout.FormAt, HudLayout.FormSize, rb, nameof(RobotTransformation.hulk_panel_true), boundKey: BoundAction.Transform);
        var hud = parts.hud = UiParts.Node(host, controls, "MonsterHud");
        FightScene.IconButton(host, hud.transform, "PrisonerButton", ActionArt.Prisoner, new Color(0.93f, 0.55f, 0.13f, 1f), "Prisoner", "T",
            bottomRight, HudLayout.FormAt, HudLayout.FormSize, rb, nameof(RobotTransformation.prisoner), boundKey: BoundAction.Transform);
        rb.StaminaBar = StaminaHud(host, hud.transform);
        var flight = parts.flight = monster.body.AddComponent<FlyingControl>();
        flight.StaminaBar = rb.StaminaBar;
        flight.layerMask = ~(1 << EnemyTemplates.LimbLayer | 1 << FightScene.ZoneLayer);
        var fly = FightScene.IconButton(host, hud.transform, "FlyButton", ActionArt.Fly, new Color(0.25f, 0.5f, 0.85f, 1f), "Fly", "G",
            bottomRight, HudLayout.FlyAt, HudLayout.FormSize, flight, nameof(FlyingControl.FlyBtn), 1, BoundAction.Fly);
        rb.prisonertransformationBtn = hud;
        bar.TransformButton = rb.transformationBtn;
        bar.FlyButton = fly;
        bar.flight = flight;
        return parts;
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
}
