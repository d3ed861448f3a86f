using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>
/// Whatever the fight left the body doing, a pushed stick walks it: on the real level, from a first
/// play's start, the end of a change of form, a hit reaction, a blow's follow-through, a landing,
/// the edge of a kerb and a prop it has been punching against.
/// </summary>
public sealed class MovementWinsTests
{
    private const int WithinFrames = 18; // 0.3 s
    private const float MovedAtLeast = 0.1f;
    // A push the other way first turns the body round; turning counts as answering the stick.
    private const float TurnedAtLeast = 30f;

    private sealed record Scene(Host Host, GameSetup Setup)
    {
        public GameObject Body => Setup.ActiveCharacter!;
        public Animator Anim => Body.GetComponent<Animator>()!;
        public ThirdPersonCharacter Motor => Body.GetComponent<ThirdPersonCharacter>()!;
    }

    private static Scene Play(int level, int robo, bool firstPlay = false)
    {
        // A player past level 1 changes form without the unlock offer; a first play has no progress at all.
        var host = Load(level, p =>
        {
            if (firstPlay)
            {
                FirstTime(p);
                return;
            }
            p.SetInt(ProgressKeys.Robo, robo);
            p.SetInt(ProgressKeys.CityLevel, 5);
        });
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        Frames(host, firstPlay ? 1 : 30);
        return new Scene(host, setup);
    }

    /// <summary>Holds the keys whose camera-relative direction is nearest <paramref name="dir"/> (eight ways).</summary>
    private static void Push(Host host, Vector3 dir)
    {
        var cam = Cameras.Main(host)!.transform;
        var f = cam.forward; f.Y = 0f; f = Vector3.Normalize(f);
        var r = cam.right; r.Y = 0f; r = Vector3.Normalize(r);
        float v = Vector3.Dot(dir, f), h = Vector3.Dot(dir, r);
        host.Input.SetKey(KeyCode.W, v > 0.38f);
        host.Input.SetKey(KeyCode.S, v < -0.38f);
        host.Input.SetKey(KeyCode.D, h > 0.38f);
        host.Input.SetKey(KeyCode.A, h < -0.38f);
    }

    private static void StepUntil(Scene s, Func<bool> done, int limit, string what)
    {
        for (int i = 0; i < limit && !done(); i++) s.Host.Step(Dt);
        Assert.True(done(), $"never {what}: {string.Join(" | ", s.Host.Log.Lines.TakeLast(5))}");
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool GuideShowing(Scene s) => s.Host.FindObjectOfType<MainMenuFTUE>() is { IsShowing: true };

    // Each case leaves the body in a state and returns the way to push the stick.
    private static Vector3 ChangeOfForm(Scene s)
    {
        bool monster = PlayerState.Of(s.Host).isTransformed;
        var east = Vector3.UnitX;
        Push(s.Host, east);
        Frames(s.Host, 20);
        Tap(s.Host, KeyCode.T);
        // The stick stays pushed through the switch, as a player keeps holding it.
        StepUntil(s, () => PlayerState.Of(s.Host).isTransformed != monster && !PlayerState.Of(s.Host).isTransforming, 600, "changed form");
        return east;
    }

    private static Vector3 HitReaction(Scene s)
    {
        // As an enemy's blow does; the stick was let go under it.
        s.Anim.SetTrigger("hitReactTrig");
        s.Anim.SetInteger("hitReaction", 1);
        StepUntil(s, () => s.Anim.GetCurrentAnimatorStateInfo(0).IsName("Hit1"), 30, "reacted to the hit");
        return Flat(s.Body.transform.forward);
    }

    private static Vector3 FollowThrough(Scene s)
    {
        Tap(s.Host, KeyCode.Return);
        StepUntil(s, () => FightState.Of(s.Host).isHitting && !s.Anim.IsInTransition(0), 30, "struck");
        var strike = s.Anim.GetCurrentAnimatorStateInfo(0).name;
        // The blow's window has closed: what is left stands the body still.
        StepUntil(s, () => s.Anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.7f, 60, "reached the end of " + strike);
        return Flat(s.Body.transform.forward);
    }

    private static Vector3 Landing(Scene s)
    {
        Tap(s.Host, KeyCode.Space);
        StepUntil(s, () => !s.Motor.m_IsGrounded, 30, "left the ground");
        StepUntil(s, () => s.Motor.m_IsGrounded, 180, "landed");
        return Flat(s.Body.transform.forward);
    }

    private static Vector3 KerbEdge(Scene s)
    {
        // East of the road on level 1 the sidewalk begins; stand half on its edge.
        var physics = s.Host.Physics;
        float edge = float.NaN;
        for (float x = 2f; x < 9f; x += 0.05f)
            if (physics.Raycast(new Vector3(x, 1f, -16.5f), -Vector3.UnitY, out var hit, 2f) && hit.point.Y > 0.05f) { edge = x; break; }
        Assert.False(float.IsNaN(edge), "no kerb east of the road");
        s.Body.transform.position = new Vector3(edge - 0.05f, 0.05f, -16.5f);
        Push(s.Host, Vector3.UnitX);
        Frames(s.Host, 40);
        return Vector3.UnitZ;
    }

    private static Vector3 AgainstAProp(Scene s)
    {
        var prop = s.Host.FindWithTag("bin") ?? s.Host.FindWithTag("bench");
        Assert.NotNull(prop);
        var at = prop!.transform.position;
        var away = Vector3.Normalize(Flat(s.Body.transform.position - at));
        s.Body.transform.position = new Vector3(at.X, at.Y + 0.2f, at.Z) + away * 1.2f;
        Frames(s.Host, 10);
        // Walk into it, swinging, as a player breaking it does.
        for (int i = 0; i < 60; i++)
        {
            Push(s.Host, -away);
            s.Host.Input.SetKey(KeyCode.Return, i % 15 == 0);
            s.Host.Step(Dt);
        }
        s.Host.Input.SetKey(KeyCode.Return, false);
        return away;
    }

    public static TheoryData<string, int, int> Cases => new()
    {
        { "level start", 1, 0 },
        { "change of form", 4, 0 },
        { "change of form", 1, 1 },
        { "change of form", 4, 1 },
        { "hit reaction", 1, 0 },
        { "hit reaction", 4, 1 },
        { "follow-through", 1, 0 },
        { "follow-through", 4, 1 },
        { "landing", 1, 0 },
        { "landing", 1, 1 },
        { "kerb edge", 1, 0 },
        { "kerb edge", 1, 1 },
        { "against a prop", 1, 1 },
        { "against a prop", 4, 1 },
        { "against a prop", 4, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pushed_stick_moves_the_body_within_a_moment(string from, int level, int robo)
    {
        var s = Play(level, robo, firstPlay: from == "level start");
        var dir = from switch
        {
            // The first frame after Play, with the controls guide over the level.
            "level start" => GuideShowing(s) ? Flat(s.Body.transform.forward) : throw new InvalidOperationException("no controls guide on a first play"),
            "change of form" => ChangeOfForm(s),
            "hit reaction" => HitReaction(s),
            "follow-through" => FollowThrough(s),
            "landing" => Landing(s),
            "kerb edge" => KerbEdge(s),
            "against a prop" => AgainstAProp(s),
            _ => throw new ArgumentException(from),
        };
        var body = s.Body;
        var start = body.transform.position;
        float yaw = body.transform.eulerAngles.Y;
        string before = $"{s.Anim.GetCurrentAnimatorStateInfo(0).name} at {start}";
        float Moved() => Flat(body.transform.position - start).Length();
        float Turned() => MathF.Abs(MathUtil.WrapAngle(body.transform.eulerAngles.Y - yaw));
        for (int frames = 0; frames < WithinFrames && Moved() < MovedAtLeast && Turned() < TurnedAtLeast; frames++)
        {
            Push(s.Host, dir);
            s.Host.Step(Dt);
        }
        Assert.True(Moved() >= MovedAtLeast || Turned() >= TurnedAtLeast,
            $"{from} ({body.name}, level {level}): moved {Moved():0.00} m and turned {Turned():0} degrees in {WithinFrames} frames; " +
            $"was {before}, now {s.Anim.GetCurrentAnimatorStateInfo(0).name}");
        Assert.Same(body, s.Setup.ActiveCharacter);
    }
}
