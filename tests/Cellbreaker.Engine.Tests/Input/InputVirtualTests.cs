/*
 * Tests named virtual buttons and axes and how they mix with real devices. Button changes are
 * queued and take effect when the next frame starts, whereas an axis written by code can be read
 * back at once. Most tests drive the input from outside the frame; two small behaviours instead
 * press and read a button during updates, to check that object order makes no difference. One test
 * uses its own host to watch an exception being reported.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Input;

public class InputVirtualTests
{
    private const float Dt = 1f / 60f;
    private readonly Host _host = TestHost.Create();
    private VirtualInput Virtual => _host.Input.Virtual;

    [Fact]
    public void ButtonPressedBetweenFramesIsDownOnlyInTheNextFrame()
    {
        _host.Step(Dt);
        Virtual.SetButtonDown("Jump");
        // The press is only queued here; showing it now would let code see it outside the frame it
        // belongs to.
        Assert.False(Virtual.GetButtonDown("Jump"));

        _host.Step(Dt);
        Assert.True(Virtual.GetButtonDown("Jump"));
        Assert.True(Virtual.GetButton("Jump"));

        _host.Step(Dt);
        Assert.False(Virtual.GetButtonDown("Jump"));
        // The down flag lasts one frame, while the held state stays until the release has been
        // taken in by a later frame.
        Assert.True(Virtual.GetButton("Jump"));

        Virtual.SetButtonUp("Jump");
        _host.Step(Dt);
        Assert.True(Virtual.GetButtonUp("Jump"));
        Assert.False(Virtual.GetButton("Jump"));
        _host.Step(Dt);
        Assert.False(Virtual.GetButtonUp("Jump"));
    }

    [Fact]
    public void ButtonPressedByARuleMidFrameIsSeenOnceByReadersBeforeAndAfterIt()
    {
        // Creation order matters: one reader is made before the presser and one after it, so they
        // stand on either side of it in the update order.
        var before = new GameObject(_host, "before").AddComponent<DownCounter>();
        var presser = new GameObject(_host, "presser").AddComponent<Presser>();
        var after = new GameObject(_host, "after").AddComponent<DownCounter>();
        presser.pressOnFrame = 3;

        _host.Run(8, Dt);

        // Pressed in frame 3, seen by both in frame 4. If the press showed at once, the later
        // reader would list 3. The presser also releases during frame 4, which must not hide the
        // down from the later reader.
        Assert.Equal(new[] { 4 }, before.framesSeen);
        Assert.Equal(new[] { 4 }, after.framesSeen);
    }

    [Fact]
    public void HoldingAPressedButtonDoesNotRepeatTheDown()
    {
        Virtual.SetButtonDown("Fire1");
        _host.Step(Dt);
        // A second press without a release between them must not count as a new one.
        Virtual.SetButtonDown("Fire1");
        _host.Step(Dt);
        Assert.False(Virtual.GetButtonDown("Fire1"));
    }

    [Fact]
    public void BoundKeyActsAsTheButton()
    {
        _host.Input.SetKey(KeyCode.Space, true);
        _host.Step(Dt);
        Assert.True(Virtual.GetButtonDown("Jump"));
        _host.Step(Dt);
        Assert.False(Virtual.GetButtonDown("Jump"));
        Assert.True(Virtual.GetButton("Jump"));
        _host.Input.SetKey(KeyCode.Space, false);
        _host.Step(Dt);
        Assert.True(Virtual.GetButtonUp("Jump"));
        // A name with no key or button behind it reads as not held and does not throw.
        Assert.False(Virtual.GetButton("Unbound"));
    }

    [Fact]
    public void UnclaimedAxisReadsTheDeviceAndAClaimedOneReadsOnlyItsValue()
    {
        _host.Input.SetKey(KeyCode.LeftArrow, true);
        _host.Step(Dt);
        Assert.Equal(-1f, Virtual.GetAxis("Horizontal"));

        // Writing the axis claims it, so the held arrow key's -1 is ignored and not added.
        // Releasing the claim brings the device value back without another frame.
        Virtual.SetAxis("Horizontal", 0.25f);
        Assert.Equal(0.25f, Virtual.GetAxis("Horizontal"));

        Virtual.UnregisterAxis("Horizontal");
        Assert.Equal(-1f, Virtual.GetAxis("Horizontal"));
    }

    [Fact]
    public void MouseAxesFollowPointerMotionFromTheFirstReportedPosition()
    {
        _host.Input.SetMouse(new Vector2(600, 400));
        _host.Step(Dt);
        // The first position has nothing to be compared with, so it must give 0 and not a jump of
        // 600 px.
        Assert.Equal(0f, _host.Input.GetAxis("Mouse X"));

        _host.Input.SetMouse(new Vector2(620, 390));
        _host.Input.AddScroll(1f);
        _host.Step(Dt);
        // Motion counts as 0.1 per pixel: 20 px gives 2 and -10 px gives -1. Both motion and
        // scroll belong to one frame and are zero in the next.
        Assert.Equal(2f, _host.Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-1f, _host.Input.GetAxis("Mouse Y"), 5);
        Assert.Equal(1f, _host.Input.GetAxis("Mouse ScrollWheel"));

        _host.Step(Dt);
        Assert.Equal(0f, _host.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, _host.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void LosingFocusReleasesHeldButtonsAndRestsAxes()
    {
        Virtual.SetButtonDown("Jump");
        Virtual.SetAxis("Mouse X", 3f);
        _host.Step(Dt);
        _host.Input.ReleaseAll();
        _host.Step(Dt);
        Assert.False(Virtual.GetButton("Jump"));
        // The forced release still appears as a normal up, so code waiting for it is not left
        // hanging.
        Assert.True(Virtual.GetButtonUp("Jump"));
        Assert.Equal(0f, Virtual.GetAxis("Mouse X"));
    }

    [Fact]
    public void AFailingMoveHandlerIsReportedAndTheFrameGoesOn()
    {
        // Made without the shared helper, whose hosts rethrow exceptions; here the host has to
        // catch and count them.
        var host = new Host();
        var stick = new GameObject(host, "MoveJoystick").AddComponent<Joystick>();
        stick.onMove += _ => throw new InvalidOperationException("boom");
        var counter = new GameObject(host, "c").AddComponent<DownCounter>();
        host.Input.SetKey(KeyCode.W, true);
        host.Run(2, Dt);
        // W is held for two frames and the handler throws once in each. The counter must still
        // update twice, and the sampling flag must be cleared despite the exception.
        Assert.Equal(2, host.ExceptionCount);
        Assert.Equal(2, counter.updates);
        Assert.False(host.Input.IsSampling);
    }

    private sealed class DownCounter : Behaviour
    {
        public readonly List<int> framesSeen = new();
        public int updates;
        public override void Update()
        {
            updates++;
            // Stores frame numbers, not a flag, so a repeated down would appear as an extra entry.
            if (Host.Input.Virtual.GetButtonDown("Jump")) framesSeen.Add(Time.frameCount);
        }
    }

    private sealed class Presser : Behaviour
    {
        public int pressOnFrame;
        public override void Update()
        {
            if (Time.frameCount == pressOnFrame) Host.Input.Virtual.SetButtonDown("Jump");
            if (Time.frameCount == pressOnFrame + 1) Host.Input.Virtual.SetButtonUp("Jump");
        }
    }
}
