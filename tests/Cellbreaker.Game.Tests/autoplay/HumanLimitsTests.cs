/*
 * Checks the limits of the human autoplayer piece by piece and then in a running level. The hands
 * are asked for input between Begin and End in each frame, and the tests read what reached the
 * host's input state. The sight is given a time, a camera and a list of candidates on each Look,
 * and is then asked what it knows. Hands and sight both take the time as an argument, so a test
 * can run them on a clock of its own. The final test lets the whole autoplayer open a level and
 * times its first click.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Tests.autoplay;

/// <summary>
/// The person's limits of the human autoplayer, as the game sees them through its input state:
/// presses spaced and held, the view turned at a mouse's pace, and nothing known before it has
/// been in sight for a reaction's time.
/// </summary>
public sealed class HumanLimitsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The limit is on all presses together and not on each key, so the rows with two and four keys
    /// are held to the same six a second as the row with one.
    /// </summary>
    public static TheoryData<string, KeyCode[]> Mashing => new()
    {
        { "one key mashed every frame", new[] { KeyCode.Return } },
        { "two keys in turn", new[] { KeyCode.Return, KeyCode.Alpha2 } },
        { "the mouse button", new[] { KeyCode.Mouse0 } },
        { "four keys at once", new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.T } },
    };

    [Theory]
    [MemberData(nameof(Mashing))]
    public void Presses_asked_for_every_frame_come_at_most_six_a_second_each_held_a_tenth(string why, KeyCode[] keys)
    {
        var host = new Host(new HostOptions { Seed = 1 });
        var hands = new HumanHands(host.Input);
        var downs = new List<float>();
        var downAt = new Dictionary<KeyCode, float>();
        var holds = new List<float>();
        for (int f = 0; f < 4 * 60; f++)
        {
            float now = host.Time.unscaledTime;
            hands.Begin(now, null);
            foreach (var key in keys)
            {
                if (key == KeyCode.Mouse0) hands.Click(new Vector2(100, 100));
                else hands.Press(key);
            }
            hands.End();
            host.Step(Dt);
            // Key edges are read after the step that takes in the hands' input, and presses and
            // releases are stamped with the same clock, so a hold is a plain difference of the
            // two.
            float t = host.Time.unscaledTime;
            foreach (var key in keys)
            {
                if (host.Input.GetKeyDown(key)) { downs.Add(t); downAt[key] = t; }
                if (host.Input.GetKeyUp(key)) holds.Add(t - downAt[key]);
            }
        }
        // The lower bound keeps hands that press too seldom, or not at all, from passing the
        // checks on spacing.
        Assert.True(downs.Count >= 4 * 5, $"{why}: only {downs.Count} presses in 4 s");
        // With six presses a second, downs[6] and downs[0] are the ends of a run of seven, which
        // must span more than a second. The 0.001 s allows for float rounding.
        for (int i = HumanLimits.PressesPerSecond; i < downs.Count; i++)
            Assert.True(downs[i] - downs[i - HumanLimits.PressesPerSecond] > 1f - 1e-3f, $"{why}: seven presses within a second, ending at {downs[i]:0.000} s");
        // Assert.All passes on an empty list, so at least one release has to be seen first.
        Assert.NotEmpty(holds);
        Assert.All(holds, h => Assert.True(h >= HumanLimits.MinHold - 1e-3f, $"{why}: a key let go after {h:0.000} s"));
    }

    /// <summary>
    /// The factor is how far the camera turns per second for one unit of stick: at 60 a stick of 1
    /// turns it 1 degree a frame, at 6000 it turns it 100. The hands are not told the factor; they
    /// get only the yaw at each Begin.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(600f)]
    [InlineData(6000f)]
    public void The_view_turns_no_faster_than_a_mouse_whatever_the_stick_gives(float degreesPerStick)
    {
        var host = new Host(new HostOptions { Seed = 1 });
        var hands = new HumanHands(host.Input);
        float yaw = 0f, now = 0f, fastest = 0f;
        for (int f = 0; f < 5 * 60; f++)
        {
            hands.Begin(now, yaw);
            // Look takes the turn still to be made, not a heading: 170 at the start, shrinking as
            // the yaw nears 170 and negative after an overshoot.
            hands.Look(Math.Clamp(170f - yaw, -180f, 180f));
            hands.End();
            // The camera answers the stick the way a follow camera does: degrees a second per unit.
            float step = host.Input.Virtual.lookStick.X * degreesPerStick * Dt;
            fastest = MathF.Max(fastest, MathF.Abs(step) / Dt);
            yaw += step;
            now += Dt;
        }
        Assert.True(fastest <= HumanLimits.LookPace * 1.01f, $"turned at {fastest:0} degrees a second");
        // And it does get there, slow camera or fast.
        Assert.InRange(yaw, 150f, 175f);
    }

    private sealed class Scene
    {
        public required Host Host;
        public required Camera Camera;
        public required GameObject Target;
        public required PlayerSight Sight;
    }

    /// <summary>
    /// Sets up an eye 1.6 m above the origin and a target box 1.8 m tall, with a wall or a mini-map
    /// marker if asked for. PlayerSight is made last, after one frame has run.
    /// </summary>
    private static Scene Build(Vector3 target, bool wall, bool marker)
    {
        var host = new Host(new HostOptions { Seed = 1 });
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 1.6f, 0f);
        var camera = eye.AddComponent<Camera>();
        var thing = new GameObject(host, "Police") { tag = "Enemy" };
        thing.transform.position = target;
        thing.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        if (marker)
        {
            thing.AddComponent<MiniMapMarker>();
            MiniMap.For(host).center = eye.transform;
        }
        if (wall)
        {
            var block = new GameObject(host, "Wall");
            // For a target at (0, 0.9, 10) the wall's centre is at (0, 1.95, 5), so it covers
            // heights 0.45 to 3.45. The lines from the eye to the target's feet and head cross
            // there at 0.8 and 1.7, so the whole box is hidden.
            block.transform.position = target * 0.5f + new Vector3(0f, 1.5f, 0f);
            block.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.5f);
        }
        host.Step(Dt);
        return new Scene { Host = host, Camera = camera, Target = thing, Sight = new PlayerSight(host) };
    }

    // Where the target stands, whether a wall stands halfway, whether it shows on the mini-map,
    // when the camera turns to face it (till then it looks the other way), and when it should first be known.
    public static TheoryData<string, Vector3, bool, bool, float, float> Sightings => new()
    {
        { "ahead in the open", new Vector3(0f, 0.9f, 10f), false, false, 0f, 0.25f },
        { "behind, until the camera turns at 1 s", new Vector3(0f, 0.9f, -10f), false, false, 1f, 1.25f },
        { "behind, never looked at", new Vector3(0f, 0.9f, -10f), false, false, float.PositiveInfinity, float.PositiveInfinity },
        { "ahead behind a wall", new Vector3(0f, 0.9f, 10f), true, false, 0f, float.PositiveInfinity },
        { "ahead, too far to pick out", new Vector3(0f, 0.9f, PlayerSight.ViewRange + 20f), false, false, 0f, float.PositiveInfinity },
        { "behind, on the mini-map", new Vector3(0f, 0.9f, -10f), false, true, float.PositiveInfinity, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void A_target_is_known_only_a_reaction_after_it_comes_into_sight(string why, Vector3 at, bool wall, bool marker, float turnAt, float knownFrom)
    {
        var s = Build(at, wall, marker);
        var eye = s.Camera.transform;
        var seen = new List<GameObject> { s.Target };
        float firstKnown = float.PositiveInfinity;
        // Time here is only the number passed to Look; the host is not stepped again after Build.
        for (float now = 0f; now < 3f; now += 0.05f)
        {
            float facing = at.Z > 0f ? 0f : 180f;
            // A target behind has a facing of 180, so until turnAt the eye stands at 360, which is
            // straight ahead. A turnAt of infinity is never reached, and the eye stays turned away
            // throughout.
            eye.localEulerAngles = new Vector3(0f, now >= turnAt ? facing : facing + 180f, 0f);
            s.Sight.Look(now, s.Camera, eye.position, null, seen, MiniMap.For(s.Host));
            if (s.Sight.Knows(s.Target, out _) && float.IsInfinity(firstKnown)) firstKnown = now;
        }
        // A target expected at 0.25 s may be known from 0.249 to 0.31 s, the upper margin being
        // one look of 0.05 s and a little over. A row with infinity fails if the target is known
        // at any look in the three seconds.
        if (float.IsInfinity(knownFrom)) Assert.True(float.IsInfinity(firstKnown), $"{why}: known at {firstKnown:0.00} s");
        else Assert.InRange(firstKnown, knownFrom - 1e-3f, knownFrom + 0.06f);
    }

    [Fact]
    public void A_remembered_target_seen_to_be_gone_from_its_place_is_forgotten()
    {
        var s = Build(new Vector3(0f, 0.9f, 8f), false, false);
        var seen = new List<GameObject> { s.Target };
        var eye = s.Camera.transform;
        eye.localEulerAngles = Vector3.Zero;
        // Half a second of looks is longer than the quarter second a target in the open takes to
        // become known.
        for (float now = 0f; now < 0.5f; now += 0.05f) s.Sight.Look(now, s.Camera, eye.position, null, seen);
        Assert.True(s.Sight.Knows(s.Target, out var where));
        Assert.Equal(8f, where.Z, 2);

        // Looked away, it walks off: still remembered where it was.
        eye.localEulerAngles = new Vector3(0f, 180f, 0f);
        s.Target.transform.position = new Vector3(30f, 0.9f, 8f);
        for (float now = 0.5f; now < 1f; now += 0.05f) s.Sight.Look(now, s.Camera, eye.position, null, seen);
        Assert.True(s.Sight.Knows(s.Target, out where));
        // X is still 0 and not 30, so Knows gives the place where the target was last seen and not
        // where it stands now.
        Assert.Equal(0f, where.X, 2);

        // Looked back at its place, and it is not there.
        eye.localEulerAngles = Vector3.Zero;
        // From here the remembered place is 13 m straight ahead, while the target itself is about
        // 67 degrees off to the side.
        eye.position = new Vector3(0f, 1.6f, -5f);
        for (float now = 1f; now < 1.5f; now += 0.05f) s.Sight.Look(now, s.Camera, eye.position, null, seen);
        Assert.False(s.Sight.Knows(s.Target, out _));
    }
}

/// <summary>The human autoplayer in a city level: what comes on screen is answered a reaction later.</summary>
public sealed class HumanReactionTests
{
    [Fact]
    public void The_mission_statement_is_answered_no_sooner_than_a_reaction_after_it_shows()
    {
        var host = new Host(new HostOptions { Seed = 3 });
        host.Prefs.SetInt(ProgressKeys.CityLevel, 1);
        MenuState.Of(host).LevelSelect = 1;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var setup = host.Find("GameManager")!.GetComponent<GameSetup>()!;
        var pilot = new HumanAutoPlayer(host, 3);
        float? shown = null, clicked = null;
        // Both moments are taken in unscaled time, because game time stands still while the
        // statement is up. The loop gives the pilot two seconds to click.
        for (int f = 0; f < 120 && clicked is null; f++)
        {
            // Looked at before Drive, so the button's first frame is stamped with the same time
            // the pilot sees in that frame.
            if (shown is null && setup.Panels.PlayButton is { } play && play.activeInHierarchy) shown = host.Time.unscaledTime;
            pilot.Drive();
            // Read between Drive and Step, and from the hands as well as the input state, so a
            // press counts from the frame in which the pilot makes it.
            if (host.Input.GetKey(KeyCode.Mouse0) || pilot.Hands.IsHeld(KeyCode.Mouse0)) clicked ??= host.Time.unscaledTime;
            host.Step(1f / 60f);
        }
        Assert.NotNull(shown);
        Assert.NotNull(clicked);
        // The upper margin of 0.1 s is six frames, so a pilot that waits much longer than a
        // reaction fails as well.
        Assert.InRange(clicked!.Value - shown!.Value, HumanLimits.ReactionDelay - 1e-3f, HumanLimits.ReactionDelay + 0.1f);
        // And the click went where the button is: the game is under way.
        for (int f = 0; f < 180 && host.Time.timeScale == 0f; f++) { pilot.Drive(); host.Step(1f / 60f); }
        // The time scale leaves 0 only once the statement has been answered, so a click that
        // missed the button would leave it at 0 after the three seconds allowed.
        Assert.Equal(1f, host.Time.timeScale);
    }
}
