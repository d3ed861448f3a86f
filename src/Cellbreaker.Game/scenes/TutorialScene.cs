using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Builds "tutorial": the prison yard a new player starts in. A short fly-over of the yard, then
/// one hint at a time, each waiting for its own action: move, look around, punch and kick a
/// guard, throw a grenade, turn into the monster, blast a second guard with the fireball, walk
/// on. A skip button, and a finish panel that leads on to the city-level selection.
/// </summary>
public static class TutorialScene
{
    public const string Name = "tutorial";

    public const string MoveHint = "Move with the stick (or WASD)";
    public const string LookHint = "Look around: drag on the right side of the screen";
    public const string FightHint = "Walk up to the guard: Punch (1) and Kick (2) him, Hit or Enter strikes";
    public const string GrenadeHint = "Pick the Grenade (3) and throw it with Hit or Enter";
    public const string TransformHint = "Tap Transform (or T) to become the monster";
    public const string FireballHint = "Pick the Fireball (7) and blast the guard by the crates";
    public const string WalkOnHint = "Well done! Walk on to finish the tutorial";

    /// <summary>Where the sparring guard and the fireball's target stand, and how far a step of walking is.</summary>
    public static readonly Vector3 GuardSpot = new(3f, 0f, -2f);
    public static readonly Vector3 TargetSpot = new(-7f, 0f, 12f);
    public const float WalkDistance = 1.5f;
    public const float LookDegrees = 5f;

    private static readonly Color Yard = SceneParts.Rgb(0x6B6E70);
    private static readonly Color Wall = SceneParts.Rgb(0x8C8579);
    private static readonly Color Beacon = new(1f, 0.15f, 0.1f, 1f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    public static void Build(Host host)
    {
        if (!host.Resources.Contains(SoundBank.Button)) GameContent.Register(host);

        var manager = new GameObject(host, "GameManager") { tag = Tags.GameManager };
        var tutorial = manager.AddComponent<Tutorial>();
        tutorial.gameManager = manager;
        tutorial.nextScene = host.Scenes.IndexOf(MenuScenes.MissionSelection);

        var sun = SceneParts.Group(host, null, "Directional Light", new Vector3(0, 60, 0));
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var yard = SceneParts.Group(host, null, "Yard");
        var beacons = BuildYard(host, yard.transform);
        PlayerWiring.SolidCity(yard.transform);

        var start = new Vector3(0, 0, -6);
        var prisoner = CharacterBodies.Prisoner(host, out var outfit);
        var monster = CharacterBodies.Monster(host);
        prisoner.body.transform.position = monster.body.transform.position = start;
        outfit.mainTexture = host.Resources.Load<Texture2D>(PrisonerTextures.NameOf(0));
        // Both bodies carry what their clips' events reach (health, blows), as in the city.
        FightSounds.Register(host);
        FightScene.ConfigureLayers(host);
        var kit = FightKit.Create();
        FightScene.ArmPlayer(host, prisoner.body, kit);
        FightScene.ArmPlayer(host, monster.body, kit);
        var fighting = manager.AddComponent<FightingSystem>();
        fighting.player1 = prisoner.body;
        fighting.player2 = monster.body;
        var rig = PlayerWiring.CameraRig(host, start);

        var canvasRoot = new GameObject(host, "TutorialCanvas");
        var canvas = canvasRoot.AddComponent<Canvas>();
        var ui = canvasRoot.transform;
        TouchControls.CreateLookPad(ui);
        var controls = UiParts.Node(host, ui, "TutorialControls");
        var stick = TouchControls.CreateJoystick(controls.transform, JoystickEvent.MoveJoystickName);
        PlayerWiring.Controls(host, stick, prisoner, monster);

        // The action bar of the city, one button at a time as the steps come to them.
        var bar = FightScene.ActionBar(host, controls.transform, fighting, null);
        foreach (var unused in new[] { bar.Gun, bar.Knife, bar.Jump, bar.Clap }) unused!.SetActive(false);
        bar.gernadeAttack = WeaponsKit.Grenades(host, prisoner);
        var fireball = Fireball(host, monster);
        bar.HulkPowers = monster.body.GetComponent<Additional_monster_powers>();

        // Two guards stand in the yard from the start, facing the prisoner: one to spar with, one by the crates.
        var guard = Guard(host, yard.transform, "SparringGuard", GuardSpot, start, kit, 1);
        Guard(host, yard.transform, "TargetGuard", TargetSpot, start, kit, 2);

        var move = Hint(host, controls.transform, "MoveHint", MoveHint, "Move with the stick (or {move})");
        var look = Hint(host, controls.transform, "LookHint", LookHint);
        var fight = Hint(host, controls.transform, "FightHint", FightHint, "Walk up to the guard: Punch ({Action1}) and Kick ({Action2}) him, Hit or {Perform} strikes");
        var throwHint = Hint(host, controls.transform, "GrenadeHint", GrenadeHint, "Pick the Grenade ({Action3}) and throw it with Hit or {Perform}");
        var transform = Hint(host, controls.transform, "TransformHint", TransformHint, "Tap Transform (or {Transform}) to become the monster");
        var blast = Hint(host, controls.transform, "FireballHint", FireballHint, "Pick the Fireball ({Action7}) and blast the guard by the crates");
        var walkOn = Hint(host, controls.transform, "WalkOnHint", WalkOnHint);
        var transformButton = UiParts.Button(host, controls.transform, "TransformButton", "Transform", BottomRight,
            UiParts.V(-130, 130), UiParts.V(180, 90), tutorial, nameof(Tutorial.Transform)).gameObject;
        // The yard's transform step plays the real transformation, whose completion counts the step.
        var form = manager.AddComponent<RobotTransformation>();
        form.basicCharacter = prisoner.body;
        form.basicRobot = monster.body;
        form.transCharacter = TransformationKit.MorphFigure(host);
        form.transformationBtn = transformButton;
        TransformationKit.ActionCamera(prisoner.body);
        TransformationKit.ActionCamera(monster.body);
        // Skipping works during the fly-over too.
        UiParts.Button(host, ui, "SkipButton", "Skip", TopRight, UiParts.V(-90, -50), UiParts.V(140, 60), tutorial, nameof(Tutorial.Skip));

        // Each step's hint, and what it puts in the player's hands: the action bar (punch, kick and
        // the hit button) for the fight, the grenade after it; the bar makes way for the transform
        // button, then comes back with the monster's fireball in place of the grenade.
        tutorial.objectsClass = new[]
        {
            Step(new[] { look }, new[] { move }),
            Step(new[] { fight, bar.gameObject }, new[] { look }),
            Step(new[] { throwHint, bar.Gernade! }, new[] { fight }),
            Step(new[] { transform, transformButton }, new[] { throwHint, bar.gameObject }),
            Step(new[] { blast, bar.gameObject, bar.FireBall! }, new[] { transform, transformButton, bar.Gernade! }),
            Step(new[] { walkOn }, new[] { blast }),
        };
        var bodies = new Transform?[] { prisoner.body.transform, monster.body.transform };
        tutorial.goals = new TutorialGoal?[]
        {
            new MoveGoal(WalkDistance, bodies),
            new LookGoal(rig.GetComponent<FreeLookCam>(), LookDegrees),
            new StrikeGoal(guard.GetComponent<HealthManager>()),
            new ThrowGoal(FightState.Of(host)),
            new TransformGoal(PlayerState.Of(host)),
            new FireGoal(fireball),
            new MoveGoal(WalkDistance, bodies),
        };
        tutorial.finishPanel = FinishPanel(host, ui, tutorial);

        var cutscene = IntroCutscene(host, ui, rig, start);
        cutscene.ObjectsToOff = new GameObject?[] { controls };
        cutscene.PlayerAbleHulk = beacons;
    }

    /// <summary>
    /// A guard in the yard to practise on: his brain is switched off, so he stands his ground,
    /// reels from the blows without striking back, and falls like any guard. It stays on him for
    /// the events his clips raise.
    /// </summary>
    private static GameObject Guard(Host host, Transform yard, string name, Vector3 at, Vector3 facing, FightKit kit, int variety)
    {
        float yaw = MathF.Atan2(facing.X - at.X, facing.Z - at.Z) * 180f / MathF.PI;
        var guard = EnemyTemplates.Build(host, yard, EnemyTemplates.Kind.Guard, EnemyTemplates.Brain.Wanderer, at, yaw, kit, variety);
        guard.name = name;
        var brain = guard.GetComponent<EnemyAI>();
        if (brain is not null) brain.enabled = false;
        // Off the walkable mesh (the yard bakes none) the agent would only warn.
        var agent = guard.GetComponent<Cellbreaker.Engine.Navigation.NavMeshAgent>();
        if (agent is not null) agent.enabled = false;
        return guard;
    }

    /// <summary>The monster's fireball, as in the city: a seeking launcher in front of his chest.</summary>
    private static WeaponLauncher Fireball(Host host, CharacterBodies.Body monster)
        => MonsterPowersKit.Fireball(host, monster.body, lockProps: false);

    /// <summary>
    /// Mind the argument order: what to show comes first, what to hide second.
    /// </summary>
    private static ObjectsState Step(GameObject[] show, GameObject[] hide) => new() { activeObjects = show, deActiveObjects = hide };

    /// <param name="keys">The hint with its keys marked, so it names them as the player has bound them (<paramref name="text"/> with the keys as they come).</param>
    private static GameObject Hint(Host host, Transform parent, string name, string text, string? keys = null)
    {
        var panel = UiParts.Panel(host, parent, name, TopCentre, UiParts.V(0, -70), UiParts.V(900, 64), UiParts.PanelColour, 14f);
        panel.raycastTarget = false;
        var label = UiParts.Label(host, panel.transform, "Text", text, Centre, Vector2.Zero, UiParts.V(880, 60), 26, TextAnchor.MiddleCenter, true);
        label.raycastTarget = false;
        if (keys is not null) KeyNames.Follow(label, keys);
        return panel.gameObject;
    }

    private static GameObject FinishPanel(Host host, Transform ui, Tutorial tutorial)
    {
        var root = UiParts.Backdrop(host, ui, "TutorialFinish").gameObject;
        var panel = UiParts.Panel(host, root.transform, "Panel", Centre, Vector2.Zero, UiParts.V(640, 360), UiParts.PanelColour, 18f);
        UiParts.Label(host, panel.transform, "Title", "Tutorial complete!", TopCentre, UiParts.V(0, -60), UiParts.V(600, 60), 40, TextAnchor.MiddleCenter, true);
        UiParts.Label(host, panel.transform, "Text", "You can move, look around, fight, throw grenades\nand turn into the monster. Now break loose in the city.", Centre, UiParts.V(0, 10), UiParts.V(600, 100), 24);
        UiParts.Button(host, panel.transform, "ContinueButton", "Continue", new Vector2(0.5f, 0f), UiParts.V(0, 60), UiParts.V(260, 70), tutorial, nameof(Tutorial.Continue));
        root.SetActive(false);
        return root;
    }

    /// <summary>The yard: ground, walls, a gate, and blinking alarm beacons on the wall tops.</summary>
    private static GameObject BuildYard(Host host, Transform yard)
    {
        // One unit thick and centred at -0.5, so the surface is at y = 0, the height the player
        // starts at. The walls are 4 high and centred at 2, so they stand on it.
        SceneParts.Solid(host, yard, "Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), Yard);
        SceneParts.Solid(host, yard, "WallNorth", new Vector3(0, 2, 30), new Vector3(60, 4, 1), Wall);
        SceneParts.Solid(host, yard, "WallSouth", new Vector3(0, 2, -30), new Vector3(60, 4, 1), Wall);
        SceneParts.Solid(host, yard, "WallEast", new Vector3(30, 2, 0), new Vector3(1, 4, 60), Wall);
        SceneParts.Solid(host, yard, "WallWest", new Vector3(-30, 2, 0), new Vector3(1, 4, 60), Wall);
        // Centred at z = 29.2 and 0.6 thick, the gate reaches 29.5, just touching the inner face
        // of the north wall. At 5 high it rises one unit above that wall.
        SceneParts.Solid(host, yard, "Gate", new Vector3(0, 2.5f, 29.2f), new Vector3(8, 5, 0.6f), SceneParts.Rgb(0x3A3F44));
        // Gives x = -14, -5, 4, 13, with z alternating between 10 and 16, all ahead of the start
        // at z = -6. The height 0.6 is half a crate, so they rest on the ground.
        for (int i = 0; i < 4; i++)
            SceneParts.Solid(host, yard, "Crate" + i, new Vector3(-14 + 9 * i, 0.6f, 10 + (i % 2) * 6), new Vector3(1.2f, 1.2f, 1.2f), SceneParts.Rgb(0x8A6A3A));

        var beacons = SceneParts.Group(host, yard, "AlarmBeacons");
        // Two lamps sit near the north corners, 0.4 above the 4-high walls; the other two flank
        // the gate, 0.4 above its top.
        var spots = new[] { new Vector3(-29, 4.4f, 29), new Vector3(29, 4.4f, 29), new Vector3(-5, 5.4f, 29), new Vector3(5, 5.4f, 29) };
        for (int i = 0; i < spots.Length; i++)
        {
            var post = SceneParts.Group(host, beacons.transform, "Beacon" + i, spots[i]);
            var lamp = SceneParts.Shape(host, post.transform, "Lamp", MeshShape.Sphere, Vector3.Zero, new Vector3(0.7f, 0.7f, 0.7f), Beacon);
            lamp.material.emission = Beacon;
            var glow = lamp.gameObject.AddComponent<Light>();
            glow.type = LightType.Point;
            glow.color = Beacon;
            glow.range = 8f;
            // The component sits on the post and is given the lamp as its light, so switching the
            // lamp off does not switch off the component as well.
            post.AddComponent<Lightsonoff>().light = lamp.gameObject;
        }
        // The whole group starts off; the caller hands it to the cutscene controller.
        beacons.SetActive(false);
        return beacons;
    }

    /// <summary>A fly-over from the gate down to the player, with letterbox bars and a title, before play.</summary>
    private static CutsceneController IntroCutscene(Host host, Transform ui, GameObject rig, Vector3 player)
    {
        // The rig must contain a child named "Main Camera"; without one this line fails.
        var eye = rig.transform.FindDeep("Main Camera")!.gameObject;
        var cinematic = eye.AddComponent<CinematicCamera>();
        // The path starts high by the gate and ends above and behind the player: for a start at z
        // = -6 the last point is (0, 4.8, -14.6). The last point and the focus follow the player's
        // position, while the first three are fixed in the yard.
        cinematic.path = new[]
        {
            new Vector3(0, 14, 26), new Vector3(18, 10, 12), new Vector3(10, 6, -16), player + new Vector3(0, 4.8f, -8.6f),
        };
        cinematic.focus = player + new Vector3(0, 1, 0);
        cinematic.duration = 4f;

        // Each bar is 90 high and offset by half of that, which puts its outer edge on the
        // screen's edge; the 4000 width is there to span wide windows. The title shares the bottom
        // bar's offset, so it sits inside it.
        var bars = UiParts.Node(host, ui, "CutsceneBars");
        UiParts.Panel(host, bars.transform, "Top", TopCentre, UiParts.V(0, -45), UiParts.V(4000, 90), Color.black, 0f).raycastTarget = false;
        UiParts.Panel(host, bars.transform, "Bottom", new Vector2(0.5f, 0f), UiParts.V(0, 45), UiParts.V(4000, 90), Color.black, 0f).raycastTarget = false;
        UiParts.Label(host, bars.transform, "Title", "The prison yard. Time to break out.", new Vector2(0.5f, 0f), UiParts.V(0, 45), UiParts.V(900, 60), 30, TextAnchor.MiddleCenter, true).raycastTarget = false;
        bars.SetActive(false);

        var switcher = new GameObject(host, "Cutscene").AddComponent<CutsceneController>();
        switcher.Camera = eye;
        switcher.Freelook = rig;
        switcher.CutScene = bars;
        switcher.playOnStart = 1;
        // Controller and camera path need each other, so this link is made once both exist. The
        // caller still adds the objects to switch off and the beacons.
        cinematic.controller = switcher;
        return switcher;
    }
}
