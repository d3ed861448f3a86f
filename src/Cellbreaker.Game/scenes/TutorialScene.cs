/*
 * Builds the tutorial yard and wires the objects that run it. Build makes the scenery, then the
 * two player bodies and their camera rig, then the canvas, since each later stage needs references
 * from the earlier ones. Tutorial, on the GameManager object, receives an ordered list of steps
 * that say which hints to show and hide, while RobotTransformation on the same object handles the
 * change of body. IntroCutscene comes last: it borrows the rig's camera for the fly-over and is
 * told which controls to keep off meanwhile.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// Builds "tutorial": the prison yard a new player starts in. A short fly-over of the yard, then
/// one hint at a time (move, look around, transform, walk on), a skip button, and a finish panel
/// that leads on to the city-level selection.
/// </summary>
public static class TutorialScene
{
    public const string Name = "tutorial";

    public const string MoveHint = "Move with the stick (or WASD)";
    public const string LookHint = "Look around: drag on the right side of the screen";
    public const string TransformHint = "Tap Transform to become the monster";
    public const string WalkOnHint = "Well done! Walk on to finish the tutorial";

    private static readonly Color Yard = SceneParts.Rgb(0x6B6E70);
    private static readonly Color Wall = SceneParts.Rgb(0x8C8579);
    private static readonly Color Beacon = new(1f, 0.15f, 0.1f, 1f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    public static void Build(Host host)
    {
        // The button sound serves as the sign that the game's content is registered already, so
        // registration is skipped when an earlier scene has done it. It has to come first, as the
        // prisoner's texture is loaded from the same resources below.
        if (!host.Resources.Contains(SoundBank.Button)) GameContent.Register(host);

        var manager = new GameObject(host, "GameManager") { tag = "GameManager" };
        var tutorial = manager.AddComponent<Tutorial>();
        tutorial.gameManager = manager;
        // The next scene is stored as an index looked up by name, so it follows the host's scene
        // order if that changes.
        tutorial.nextScene = host.Scenes.IndexOf(MenuScenes.MissionSelection);

        var sun = SceneParts.Group(host, null, "Directional Light", new Vector3(0, 60, 0));
        sun.transform.eulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1.1f;

        var yard = SceneParts.Group(host, null, "Yard");
        var beacons = BuildYard(host, yard.transform);
        // Called once BuildYard has added the ground, walls, gate and crates, so they are all
        // under the transform it gets.
        PlayerWiring.SolidCity(yard.transform);

        var start = new Vector3(0, 0, -6);
        var prisoner = CharacterBodies.Prisoner(host, out var outfit);
        var monster = CharacterBodies.Monster(host);
        // Prisoner and monster share one starting point, the same one the camera rig and the
        // fly-over are given.
        prisoner.body.transform.position = monster.body.transform.position = start;
        outfit.mainTexture = host.Resources.Load<Texture2D>(PrisonerTextures.NameOf(0));
        // Both bodies carry what their clips' events reach (health, blows), as in the city.
        FightSounds.Register(host);
        FightScene.ConfigureLayers(host);
        var kit = FightKit.Create();
        // Both bodies are armed from the same kit.
        FightScene.ArmPlayer(host, prisoner.body, kit);
        FightScene.ArmPlayer(host, monster.body, kit);
        var fighting = manager.AddComponent<FightingSystem>();
        // The prisoner is player1 and the monster player2. Keep this pairing in line with
        // basicCharacter and basicRobot below, which name the same two bodies.
        fighting.player1 = prisoner.body;
        fighting.player2 = monster.body;
        var rig = PlayerWiring.CameraRig(host, start);

        var canvasRoot = new GameObject(host, "TutorialCanvas");
        var canvas = canvasRoot.AddComponent<Canvas>();
        var ui = canvasRoot.transform;
        // The look pad hangs on the canvas itself, not on the controls group, so switching that
        // group off leaves it alone. The skip button is placed the same way.
        TouchControls.CreateLookPad(ui);
        // Groups the stick, the hints and the transform button, so the cutscene can turn them off
        // as one object.
        var controls = UiParts.Node(host, ui, "TutorialControls");
        var stick = TouchControls.CreateJoystick(controls.transform, JoystickEvent.MoveJoystickName);
        PlayerWiring.Controls(host, stick, prisoner, monster);

        var move = Hint(host, controls.transform, "MoveHint", MoveHint);
        var look = Hint(host, controls.transform, "LookHint", LookHint);
        var transform = Hint(host, controls.transform, "TransformHint", TransformHint);
        var walkOn = Hint(host, controls.transform, "WalkOnHint", WalkOnHint);
        // Pressing it calls Tutorial.Transform. The same object is also given to
        // RobotTransformation and to the steps, which show and hide it.
        var transformButton = UiParts.Button(host, controls.transform, "TransformButton", "Transform", BottomRight,
            UiParts.V(-130, 130), UiParts.V(180, 90), tutorial, nameof(Tutorial.Transform)).gameObject;
        // The yard's transform step plays the real transformation, whose completion counts the step.
        var form = manager.AddComponent<RobotTransformation>();
        form.basicCharacter = prisoner.body;
        form.basicRobot = monster.body;
        form.transCharacter = MonsterScene.MorphFigure(host);
        form.transformationBtn = transformButton;
        MonsterScene.ActionCamera(prisoner.body);
        MonsterScene.ActionCamera(monster.body);
        // Only the move hint stays active. The first step expects this state, as it hides that
        // hint and shows the next.
        look.SetActive(false);
        transform.SetActive(false);
        walkOn.SetActive(false);
        transformButton.SetActive(false);
        // Skipping works during the fly-over too.
        UiParts.Button(host, ui, "SkipButton", "Skip", TopRight, UiParts.V(-90, -50), UiParts.V(140, 60), tutorial, nameof(Tutorial.Skip));

        // Array order is lesson order, and each step hides exactly what was showing before it:
        // move gives way to look, look to the transform hint with its button, and those two to the
        // walk-on hint. A lesson added in between must keep this chain, or an old hint stays on
        // screen.
        tutorial.objectsClass = new[]
        {
            Step(new[] { look }, new[] { move }),
            Step(new[] { transform, transformButton }, new[] { look }),
            Step(new[] { walkOn }, new[] { transform, transformButton }),
        };
        tutorial.finishPanel = FinishPanel(host, ui, tutorial);

        var cutscene = IntroCutscene(host, ui, rig, start);
        // One entry is enough, because the stick, hints and transform button are all children of
        // this group.
        cutscene.ObjectsToOff = new GameObject?[] { controls };
        // Receives the root of the alarm beacons, which BuildYard leaves inactive.
        cutscene.PlayerAbleHulk = beacons;
    }

    /// <summary>
    /// Mind the argument order: what to show comes first, what to hide second.
    /// </summary>
    private static ObjectsState Step(GameObject[] show, GameObject[] hide) => new() { activeObjects = show, deActiveObjects = hide };

    /// <summary>
    /// Makes a banner below the top edge, active when returned. Panel and text both ignore the
    /// pointer, so a hint does not swallow drags meant for looking around.
    /// </summary>
    private static GameObject Hint(Host host, Transform parent, string name, string text)
    {
        var panel = UiParts.Panel(host, parent, name, TopCentre, UiParts.V(0, -70), UiParts.V(760, 64), UiParts.PanelColour, 14f);
        panel.raycastTarget = false;
        var label = UiParts.Label(host, panel.transform, "Text", text, Centre, Vector2.Zero, UiParts.V(740, 60), 28, TextAnchor.MiddleCenter, true);
        label.raycastTarget = false;
        return panel.gameObject;
    }

    /// <summary>
    /// Built in full and then hidden; the root is returned so that Tutorial can hold it. Its one
    /// button calls Tutorial.Continue.
    /// </summary>
    private static GameObject FinishPanel(Host host, Transform ui, Tutorial tutorial)
    {
        var root = UiParts.Backdrop(host, ui, "TutorialFinish").gameObject;
        var panel = UiParts.Panel(host, root.transform, "Panel", Centre, Vector2.Zero, UiParts.V(640, 360), UiParts.PanelColour, 18f);
        UiParts.Label(host, panel.transform, "Title", "Tutorial complete!", TopCentre, UiParts.V(0, -60), UiParts.V(600, 60), 40, TextAnchor.MiddleCenter, true);
        UiParts.Label(host, panel.transform, "Text", "You can move, look around and transform.\nNow break loose in the city.", Centre, UiParts.V(0, 10), UiParts.V(600, 100), 24);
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
