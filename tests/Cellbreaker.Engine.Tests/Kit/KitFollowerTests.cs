/*
 * Tests how a camera rig chooses its target, in which step it follows, and how it finds its pivot
 * and camera. A small rig that jumps straight to its target replaces any smoothing, so one follow
 * gives an exact position, and it counts its calls. Helpers create tagged players and rigs, and
 * tests then step the host or call the rig by hand. Position and count show whether and when
 * following ran.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Kit;

public class KitFollowerTests
{
    private const float Dt = 1f / 60f;
    private readonly Host _host = TestHost.Create();

    private sealed class SnapRig : PivotBasedCameraRig
    {
        public int follows;
        protected override void FollowTarget(float deltaTime)
        {
            // Counted before the target is used. The target must be set by then, so tests that let
            // the rig follow give it a player or a fixed target first.
            follows++;
            transform.position = m_Target!.position;
        }
    }

    private GameObject Player(string name, Vector3 at)
    {
        // The tag, not the name, is what the differently named bodies share, so auto-targeting can
        // find either of them.
        var go = new GameObject(_host, name) { tag = "Player" };
        go.transform.position = at;
        return go;
    }

    private SnapRig Rig(UpdateType type = UpdateType.Auto)
    {
        var rig = new GameObject(_host, "FreeLookCameraRig").AddComponent<SnapRig>();
        // Chosen before the first frame, so no follow happens in another step.
        rig.m_UpdateType = type;
        return rig;
    }

    [Fact]
    public void AutoTargetTakesThePlayerAndRefindsItWhenTheBodyIsSwitched()
    {
        var prisoner = Player("Prisoner", new Vector3(1, 0, 0));
        var monster = Player("Monster", new Vector3(9, 0, 0));
        // Both bodies carry the tag; switching this one off leaves the prisoner as the only active
        // candidate.
        monster.SetActive(false);
        var rig = Rig();
        _host.Step(Dt);
        Assert.Same(prisoner.transform, rig.Target);
        Assert.Equal(1f, rig.transform.position.X);

        prisoner.SetActive(false);
        monster.SetActive(true);
        // One frame has to do both: drop the inactive target and move to the new one, giving x = 9
        // and no frame spent at the old body.
        _host.Step(Dt);
        Assert.Same(monster.transform, rig.Target);
        Assert.Equal(9f, rig.transform.position.X);
    }

    [Fact]
    public void FixedTargetIsKeptWithoutAutoTarget()
    {
        Player("Prisoner", Vector3.Zero);
        var other = new GameObject(_host, "Crate").transform;
        var rig = Rig();
        // Turned off before the target is set, since a tagged player is present and could
        // otherwise be picked instead.
        rig.m_AutoTargetPlayer = false;
        rig.SetTarget(other);
        _host.Step(Dt);
        Assert.Same(other, rig.Target);
        // Unlike an auto-chosen target, a fixed one is kept even when its object is inactive.
        other.gameObject.SetActive(false);
        _host.Step(Dt);
        Assert.Same(other, rig.Target);
    }

    [Theory]
    [InlineData(UpdateType.Auto, 10)]          // once per frame, after the updates
    [InlineData(UpdateType.LateUpdate, 10)]
    [InlineData(UpdateType.FixedUpdate, 5)]    // once per 0.02 s physics step over 0.1 s
    [InlineData(UpdateType.ManualUpdate, 0)]
    public void FollowsInTheChosenStep(UpdateType type, int expected)
    {
        Player("Prisoner", Vector3.Zero);
        var rig = Rig(type);
        // Frames of 0.01 s are half a physics step, so 10 frames hold 0.1 / 0.02 = 5 steps. With
        // equal lengths the fixed and per-frame cases could not be told apart.
        _host.Run(10, 0.01f);
        Assert.Equal(expected, rig.follows);
    }

    [Fact]
    public void ManualRigMovesOnlyWhenAsked()
    {
        Player("Prisoner", new Vector3(4, 0, 0));
        var rig = Rig(UpdateType.ManualUpdate);
        // A normal frame must leave the rig at the origin; the direct call then moves it at once,
        // with no further frame.
        _host.Step(Dt);
        Assert.Equal(0f, rig.transform.position.X);
        rig.ManualUpdate(Dt);
        Assert.Equal(4f, rig.transform.position.X);
    }

    [Fact]
    public void PivotRigFindsItsPivotAndTheCameraUnderIt()
    {
        var root = new GameObject(_host, "FreeLookCameraRig");
        var pivot = new GameObject(_host, "Pivot");
        pivot.transform.SetParent(root.transform);
        // This child without a camera comes first under the pivot, so taking the first child would
        // give the wrong transform.
        var shake = new GameObject(_host, "ShakeHelper");
        shake.transform.SetParent(pivot.transform);
        var cam = new GameObject(_host, "Main Camera");
        cam.transform.SetParent(pivot.transform);
        cam.AddComponent<Cellbreaker.Engine.Rendering.Camera>();
        // Added last, when the hierarchy and camera exist. No frame is run, so the lookup must be
        // complete by the time the properties are read.
        var rig = root.AddComponent<SnapRig>();
        Assert.Same(pivot.transform, rig.pivot);
        Assert.Same(cam.transform, rig.cameraTransform);
    }
}
