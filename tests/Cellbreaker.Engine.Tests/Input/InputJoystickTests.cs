/*
 * Tests the on-screen movement stick fed by keys, a finger, the mouse and a gamepad. The
 * constructor creates one stick per test and records its move and end events in a shared list.
 * Tests set raw input on the host, step a frame so the stick samples it, then check the axis, the
 * virtual axes, the event list or the drawn view. Input set on the host stays in force until
 * changed, so releases are set explicitly.
 */
using Cellbreaker.Engine.Input;

using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Input;

public class InputJoystickTests
{
    private const float Dt = 1f / 60f;
    private readonly Host _host = TestHost.Create();
    private readonly Joystick _stick;
    /// <summary>
    /// Keeps events in the order they were raised, so tests can check counts as well as the last
    /// entry.
    /// </summary>
    private readonly List<(string Kind, string Name, Vector2 Axis)> _events = new();

    public InputJoystickTests()
    {
        // The object is called "Controls" while the tests expect "MoveJoystick", so event names
        // and lookups come from the stick's own name, not from its object.
        _stick = new GameObject(_host, "Controls").AddComponent<Joystick>();
        _stick.onMove += e => _events.Add(("move", e.joystickName, e.joystickAxis));
        _stick.onMoveEnd += e => _events.Add(("end", e.joystickName, e.joystickAxis));
    }

    // Base centre on the default 1280x720 screen: anchor (0.15, 0.25), radius 80 px.
    private Vector2 Centre => _stick.baseCenter;

    /// <summary>
    /// Replaces the touch list with a single finger and runs one frame. A drag takes at least two
    /// calls with the same finger id: one to press, one to move.
    /// </summary>
    private void Touch(TouchPhase phase, Vector2 at, int finger = 3)
    {
        _host.Input.SetTouches(new[] { new Touch { fingerId = finger, position = at, phase = phase } });
        _host.Step(Dt);
    }

    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 1f, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.S }, -1f, -1f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D, KeyCode.UpArrow }, 0f, 1f)]
    public void KeysFeedTheStickWithoutNormalisingDiagonals(KeyCode[] keys, float x, float y)
    {
        // Opposite keys cancel: A and D give -1 + 1 = 0 on x, leaving only the up arrow's 1 on y.
        foreach (var k in keys) _host.Input.SetKey(k, true);
        _host.Step(Dt);
        Assert.Equal(new Vector2(x, y), _stick.axis);
        Assert.Equal(x, _host.Input.Virtual.GetAxis("Horizontal"));
        Assert.Equal(y, _host.Input.Virtual.GetAxis("Vertical"));
    }

    /// <summary>
    /// Keys may exceed length 1, unlike a drag, which is clamped to the rim. Code that reads the
    /// axis as a speed gets about 1.414 here.
    /// </summary>
    [Fact]
    public void FullDiagonalFromKeysIsRootTwoLong()
    {
        _host.Input.SetKey(KeyCode.W, true);
        _host.Input.SetKey(KeyCode.A, true);
        _host.Step(Dt);
        Assert.Equal(MathF.Sqrt(2f), _stick.axis.Length(), 5);
    }

    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]        // beyond the rim: clamped to full tilt
    [InlineData(40f, 0f, 0.5f, 0f)]       // half the radius
    [InlineData(-120f, -160f, -0.6f, -0.8f)] // diagonal beyond the rim keeps its direction
    [InlineData(4f, 4f, 0f, 0f)]          // inside the dead zone
    public void DragGivesClampedAxis(float dx, float dy, float x, float y)
    {
        // Offsets are divided by the 80 px radius: 40 / 80 = 0.5. The offset (-120, -160) is 200
        // px long, so it is cut to length 1 as (-0.6, -0.8). The offset (4, 4) is about 5.7 px, or
        // 0.07 of the radius, and reads as zero.
        var c = Centre;
        Touch(TouchPhase.Began, c);
        Touch(TouchPhase.Moved, c + new Vector2(dx, dy));
        Assert.True(_stick.isDragging);
        Assert.Equal(x, _stick.axis.X, 4);
        Assert.Equal(y, _stick.axis.Y, 4);
        Assert.True(_stick.axis.Length() <= 1.0001f);
    }

    [Fact]
    public void MoveEventsCarryTheNameEveryFrameAndMoveEndOnce()
    {
        _host.Input.SetKey(KeyCode.W, true);
        // Three held frames give three move events. The three frames after the release give a
        // single end event with a zero axis, so resting frames stay silent.
        _host.Run(3, Dt);
        _host.Input.SetKey(KeyCode.W, false);
        _host.Run(3, Dt);

        Assert.Equal(
            new[]
            {
                ("move", "MoveJoystick", new Vector2(0, 1)),
                ("move", "MoveJoystick", new Vector2(0, 1)),
                ("move", "MoveJoystick", new Vector2(0, 1)),
                ("end", "MoveJoystick", Vector2.Zero),
            },
            _events);
        Assert.False(_stick.isMoving);
    }

    [Fact]
    public void ReleasingADragEndsTheMove()
    {
        var c = Centre;
        Touch(TouchPhase.Began, c);
        Touch(TouchPhase.Moved, c + new Vector2(0, 80));
        Touch(TouchPhase.Ended, c + new Vector2(0, 80));
        // The finger first reports Ended and then vanishes from the list. Both can count as a
        // release, so the single end event below shows that the second does not raise another.
        _host.Input.ClearTouches();
        _host.Step(Dt);

        Assert.False(_stick.isDragging);
        Assert.Equal(Vector2.Zero, _stick.axis);
        Assert.Equal(("end", "MoveJoystick", Vector2.Zero), _events[^1]);
        Assert.Single(_events, e => e.Kind == "end");
    }

    [Fact]
    public void MouseDragsTheStickLikeAFinger()
    {
        var c = Centre;
        _host.Input.SetMouse(c);
        _host.Input.SetKey(KeyCode.Mouse0, true);
        _host.Step(Dt);
        // Moving 80 px left equals the radius, so the axis reaches exactly -1.
        _host.Input.SetMouse(c + new Vector2(-80, 0));
        _host.Step(Dt);
        Assert.Equal(new Vector2(-1, 0), _stick.axis);

        _host.Input.SetKey(KeyCode.Mouse0, false);
        _host.Step(Dt);
        Assert.Equal(Vector2.Zero, _stick.axis);
        Assert.Equal("end", _events[^1].Kind);
    }

    [Fact]
    public void PressesFarFromAFixedBaseAreNotTaken()
    {
        // The press lands 400 px from the centre, five times the radius. The move afterwards comes
        // closer but must not start a drag, nor raise an event.
        Touch(TouchPhase.Began, Centre + new Vector2(400, 0));
        Touch(TouchPhase.Moved, Centre + new Vector2(300, 0));
        Assert.False(_stick.isDragging);
        Assert.Equal(Vector2.Zero, _stick.axis);
        Assert.Empty(_events);
    }

    [Fact]
    public void DynamicBaseStartsWherePressedAndReturnsOnRelease()
    {
        _stick.dynamicBase = true;
        // The resting centre is read before the press, because pressing moves the base.
        var rest = Centre;
        var press = new Vector2(500, 400);
        Touch(TouchPhase.Began, press);
        Assert.Equal(press, _stick.baseCenter);
        // The axis is measured from the new base: -40 / 80 = -0.5.
        Touch(TouchPhase.Moved, press + new Vector2(0, -40));
        Assert.Equal(new Vector2(0, -0.5f), _stick.axis);
        // No Ended phase is sent here; the finger's disappearance alone must release the stick and
        // bring the base home.
        _host.Input.ClearTouches();
        _host.Step(Dt);
        Assert.Equal(rest, _stick.baseCenter);
    }

    [Fact]
    public void SwitchingTheStickOffEndsTheMoveAndIgnoresKeys()
    {
        _host.Input.SetKey(KeyCode.D, true);
        _host.Step(Dt);
        _stick.isActivated = false;
        // D is still held, so two more frames would add move events if the stick kept listening.
        // Only one end event may follow.
        _host.Run(2, Dt);
        Assert.Equal(Vector2.Zero, _stick.axis);
        Assert.Equal(new[] { "move", "end" }, _events.Select(e => e.Kind));
    }

    [Fact]
    public void DisablingTheStickRestsItsVirtualAxes()
    {
        _host.Input.SetKey(KeyCode.D, true);
        _host.Step(Dt);
        // No frame is run after this line, so the axes must be rested and the end event raised by
        // the disabling itself. Otherwise the last value would stay on the virtual axis.
        _stick.enabled = false;
        Assert.Equal(0f, _host.Input.Virtual.GetAxis("Horizontal"));
        Assert.Equal("end", _events[^1].Kind);
    }

    [Fact]
    public void GamepadStickFeedsTheStickAndADragWins()
    {
        _host.Input.Virtual.moveStick = new Vector2(0.5f, -0.25f);
        _host.Step(Dt);
        Assert.Equal(new Vector2(0.5f, -0.25f), _stick.axis);

        // The gamepad value is left in place during the drag, so the final (0, 1) proves that the
        // drag replaces it and is not added to it.
        var c = Centre;
        Touch(TouchPhase.Began, c);
        Touch(TouchPhase.Moved, c + new Vector2(0, 80));
        Assert.Equal(new Vector2(0, 1), _stick.axis);
    }

    [Fact]
    public void RulesSeeTheStickInTheSameFrameTheKeyWentDown()
    {
        var reader = new GameObject(_host, "Reader").AddComponent<AxisReader>();
        reader.stick = _stick;
        // This frame runs with no key down, so the reader is already updating when S goes down.
        // One frame later it must see the new axis; a stick sampled after the updates would still
        // show zero.
        _host.Step(Dt);
        _host.Input.SetKey(KeyCode.S, true);
        _host.Step(Dt);
        Assert.Equal(new Vector2(0, -1), reader.seen);
    }

    [Fact]
    public void ViewPlacesTheKnobOnTheRimForAKeyDiagonal()
    {
        _host.Input.SetKey(KeyCode.W, true);
        _host.Input.SetKey(KeyCode.D, true);
        _host.Step(Dt);
        var view = _stick.GetView();
        Assert.True(view.visible);
        // The axis is (1, 1), about 1.414 long, but the knob must be drawn exactly one radius from
        // the centre, so the view limits what the axis does not.
        Assert.Equal(view.baseRadius, Vector2.Distance(view.baseCenter, view.knobCenter), 3);
        Assert.Single(_host.Input.Virtual.Joysticks);
        Assert.Same(_stick, _host.Input.Virtual.FindJoystick("MoveJoystick"));
    }

    private sealed class AxisReader : Behaviour
    {
        public Joystick? stick;
        public Vector2 seen;
        /// <summary>
        /// Needs the stick assigned before the first frame, since the null check is only silenced.
        /// </summary>
        public override void Update() => seen = stick!.axis;
    }
}
