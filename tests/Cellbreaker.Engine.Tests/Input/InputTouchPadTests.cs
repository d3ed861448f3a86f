/*
 * Drives the on-screen look pad through a real host and checks the turning values it leaves on the
 * virtual "Mouse X" and "Mouse Y" axes. A test sets the player's look settings, adds a pad, then
 * alternates feeding touches, mouse or stick state with single host steps, since the pad reacts to
 * input only when the host steps. A drag takes at least two steps: one to register the press, one
 * to see the movement. The expected numbers depend on the pad's sensitivities, which the look
 * slider raises when the pad starts, so settings go in before the first step.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Input;

public class InputTouchPadTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so touches, held keys and
    /// slider values do not carry over from one case to the next.
    /// </summary>
    private readonly Host _host = TestHost.Create();

    /// <summary>
    /// The values are assigned before the host's first step, so they are the base that the slider
    /// is added to when the pad starts.
    /// </summary>
    private TouchPad NewPad(float xs = 1f, float ys = 1f, TouchPadStyle style = TouchPadStyle.Absolute)
    {
        var pad = new GameObject(_host, "LookPad").AddComponent<TouchPad>();
        pad.Xsensitivity = xs;
        pad.Ysensitivity = ys;
        pad.controlStyle = style;
        return pad;
    }

    private float LookX => _host.Input.Virtual.GetAxis("Mouse X");
    private float LookY => _host.Input.Virtual.GetAxis("Mouse Y");

    /// <summary>
    /// The rows fit horizontal = xs + 5 * slider and vertical = horizontal + 6 * slider. With
    /// slider 0.5 and xs 1 that gives 1 + 2.5 = 3.5, then 3.5 + 3 = 6.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f, 3.5f, 6.5f)]
    [InlineData(0f, 1f, 1f, 1f, 1f)]
    [InlineData(1f, 2f, 2f, 7f, 13f)]
    // The vertical value grows from the new horizontal one, so the pad's own vertical value is dropped.
    [InlineData(0.5f, 1f, 9f, 3.5f, 6.5f)]
    public void SliderValueSetsSensitivitiesWhenThePadStarts(float slider, float xs, float ys, float h, float v)
    {
        _host.Input.LookSensitivityX = slider;
        _host.Input.LookSensitivityY = slider;
        var pad = NewPad(xs, ys);
        // Three steps rather than one, so a slider gain applied again on each frame would show up
        // as values that are too large.
        _host.Run(3, Dt);
        Assert.Equal(h, pad.Xsensitivity, 5);
        Assert.Equal(v, pad.Ysensitivity, 5);
    }

    [Fact]
    public void RightHalfDragWritesUnitDirectionTimesSensitivityAndReleaseZeroes()
    {
        _host.Input.LookSensitivityX = _host.Input.LookSensitivityY = 0.5f;
        NewPad();
        var press = new Vector2(1000, 300);
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press, phase = TouchPhase.Began } });
        _host.Step(Dt);
        // The offset (30, 40) is 50 pixels long, so its unit direction is (0.6, 0.8). Times the
        // started sensitivities 3.5 and 6.5, the axes read 2.1 and 5.2; the drag's length does not
        // count.
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press + new Vector2(30, 40), phase = TouchPhase.Moved } });
        _host.Step(Dt);
        Assert.Equal(0.6f * 3.5f, LookX, 4);
        Assert.Equal(0.8f * 6.5f, LookY, 4);

        _host.Input.ClearTouches();
        _host.Step(Dt);
        Assert.Equal(0f, LookX);
        Assert.Equal(0f, LookY);
    }

    [Fact]
    public void LeftHalfTouchIsNotTheLookPad()
    {
        // The pad's area starts at x = 640 on this host's 1280 pixel wide screen, so a drag from
        // 200 to 260 stays outside it.
        NewPad();
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = new Vector2(200, 300), phase = TouchPhase.Began } });
        _host.Step(Dt);
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = new Vector2(260, 300), phase = TouchPhase.Moved } });
        _host.Step(Dt);
        Assert.Equal(0f, LookX);
    }

    [Theory]
    [InlineData(TouchPadStyle.Absolute, 1f)]
    [InlineData(TouchPadStyle.Swipe, 0f)]
    public void HoldingStillAfterAMoveKeepsTurningOnlyInAbsoluteStyle(TouchPadStyle style, float expectedX)
    {
        NewPad(style: style);
        var press = new Vector2(900, 300);
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press, phase = TouchPhase.Began } });
        _host.Step(Dt);
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press + new Vector2(50, 0), phase = TouchPhase.Moved } });
        _host.Step(Dt);
        Assert.Equal(1f, LookX, 5);
        // The finger rests 50 pixels from its press point but has not moved since the last step.
        // Absolute still reads the offset from the press and gives 1; Swipe reads the movement
        // since the last step and gives 0.
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press + new Vector2(50, 0), phase = TouchPhase.Stationary } });
        _host.Step(Dt);
        Assert.Equal(expectedX, LookX, 5);
    }

    [Theory]
    // Slider and pad sensitivities are the touch pad's; the right button keeps its own scale.
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.25f, 3f, 1f)]
    [InlineData(0.5f, 1f, 0f)]
    public void RightButtonDragTurnsByThePixelsMovedOnItsOwnScale(float scale, float sensitivity, float slider)
    {
        // In the second row the pad starts with sensitivities 3 + 5 = 8 and 8 + 6 = 14, yet the
        // drag below still depends on mouseDragScale alone.
        _host.Input.LookSensitivityX = _host.Input.LookSensitivityY = slider;
        var pad = NewPad(sensitivity, sensitivity);
        pad.mouseDragScale = scale;
        // The right mouse button drags from anywhere, even the left half.
        _host.Input.SetMouse(new Vector2(300, 300));
        _host.Input.SetKey(KeyCode.Mouse1, true);
        // This step takes (300, 300) as the drag's starting point. The next one sees a move of
        // (40, -12), which at scale 0.25 turns by 10 and -3.
        _host.Step(Dt);
        _host.Input.SetMouse(new Vector2(340, 288));
        _host.Step(Dt);
        Assert.Equal(40f * scale, LookX, 5);
        Assert.Equal(-12f * scale, LookY, 5);
        _host.Input.SetMouse(new Vector2(330, 288));
        _host.Step(Dt);
        Assert.Equal(-10f * scale, LookX, 5);
        Assert.Equal(0f, LookY, 5);
        // A mouse at rest turns nothing, however long the button is held.
        _host.Step(Dt);
        Assert.Equal(0f, LookX);
        _host.Input.SetKey(KeyCode.Mouse1, false);
        // The mouse jumps 170 pixels in the same step as the release, so a drag that outlived the
        // button would show on the axis.
        _host.Input.SetMouse(new Vector2(500, 300));
        _host.Step(Dt);
        Assert.Equal(0f, LookX);
    }

    [Theory]
    // scale, invert: the right-button drag, the left-button drag on the right half, and the stick.
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void MouseLookScaleAndInvertYReachEveryPointerDragAndInvertReachesTheStick(float lookScale, bool invert)
    {
        _host.Input.LookScale = lookScale;
        _host.Input.InvertLookY = invert;
        var pad = NewPad(2f, 2f);
        float ySign = invert ? -1f : 1f;

        _host.Input.SetMouse(new Vector2(300, 300));
        _host.Input.SetKey(KeyCode.Mouse1, true);
        _host.Step(Dt);
        _host.Input.SetMouse(new Vector2(340, 288));
        _host.Step(Dt);
        Assert.Equal(40f * pad.mouseDragScale * lookScale, LookX, 5);
        Assert.Equal(-12f * pad.mouseDragScale * lookScale * ySign, LookY, 5);
        _host.Input.SetKey(KeyCode.Mouse1, false);
        // Steps once with the button up, so the right-button drag has ended before the touch
        // begins.
        _host.Step(Dt);

        var press = new Vector2(1000, 300);
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press, phase = TouchPhase.Began } });
        _host.Step(Dt);
        _host.Input.SetTouches(new[] { new Touch { fingerId = 1, position = press + new Vector2(30, 40), phase = TouchPhase.Moved } });
        _host.Step(Dt);
        // For the row 0.5 with invert, X is 0.6 * 2 * 0.5 = 0.6 and Y is 0.8 * 2 * 0.5 * -1 =
        // -0.8.
        Assert.Equal(0.6f * 2f * lookScale, LookX, 4);
        Assert.Equal(0.8f * 2f * lookScale * ySign, LookY, 4);
        _host.Input.ClearTouches();
        _host.Step(Dt);

        // The stick is no mouse: its speed stays, but it turns the way the player set.
        _host.Input.Virtual.lookStick = new Vector2(0f, 1f);
        _host.Step(Dt);
        Assert.Equal(2f * ySign, LookY, 4);
    }

    [Fact]
    public void JoystickAndPadTakeOneFingerEach()
    {
        var stick = new GameObject(_host, "MoveJoystick").AddComponent<Joystick>();
        var pad = NewPad();
        var c = stick.baseCenter;
        _host.Input.SetTouches(new[]
        {
            new Touch { fingerId = 0, position = c, phase = TouchPhase.Began },
            new Touch { fingerId = 1, position = new Vector2(900, 400), phase = TouchPhase.Began },
        });
        _host.Step(Dt);
        _host.Input.SetTouches(new[]
        {
            new Touch { fingerId = 0, position = c + new Vector2(0, 80), phase = TouchPhase.Moved },
            new Touch { fingerId = 1, position = new Vector2(850, 400), phase = TouchPhase.Moved },
        });
        _host.Step(Dt);

        Assert.Equal(0, stick.pointerId);
        Assert.Equal(1, pad.pointerId);
        Assert.Equal(new Vector2(0, 1), stick.axis);
        Assert.Equal(-1f, LookX, 5);
    }

    [Fact]
    public void GamepadRightStickTurnsThroughThePad()
    {
        NewPad(2f, 2f);
        _host.Input.Virtual.lookStick = new Vector2(0.5f, -1f);
        _host.Step(Dt);
        // The stick's deflection is multiplied by the sensitivity, 0.5 * 2 = 1 and -1 * 2 = -2,
        // and is not reduced to a unit direction as a drag is.
        Assert.Equal(1f, LookX, 5);
        Assert.Equal(-2f, LookY, 5);

        // A deflection this small counts as rest: without a dead zone the axis would read 0.05 * 2
        // = 0.1.
        _host.Input.Virtual.lookStick = new Vector2(0.05f, 0f);
        _host.Step(Dt);
        Assert.Equal(0f, LookX);
    }

    [Fact]
    public void ViewReportsTheAreaAndThePressPoint()
    {
        var pad = NewPad();
        // A press without any movement is enough to make the view active and set its press point.
        _host.Input.SetTouches(new[] { new Touch { fingerId = 2, position = new Vector2(1100, 200), phase = TouchPhase.Began } });
        _host.Step(Dt);
        var view = pad.GetView();
        Assert.True(view.active);
        Assert.Equal(new Vector2(640, 0), view.areaMin);
        Assert.Equal(new Vector2(1280, 720), view.areaMax);
        Assert.Equal(new Vector2(1100, 200), view.pressPoint);
        Assert.Same(pad, Assert.Single(_host.Input.Virtual.TouchPads));
    }
}
