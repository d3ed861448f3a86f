/*
 * Drives the on-screen stick and look pad with simulated mouse input and checks what they report.
 * Each test sets the pointer and buttons on the host's input, steps frames so the controls see the
 * change, then reads the control or the virtual axes. xUnit builds the class anew for each test,
 * so every test has its own host and canvas.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Tests.Core;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Engine.Tests.Input;

public class InputTouchControlsTests
{
    private const float Dt = 1f / 60f;
    private readonly Host _host = TestHost.Create();
    private readonly Transform _canvas;

    public InputTouchControlsTests()
    {
        var go = new GameObject(_host, "Canvas");
        go.AddComponent<Canvas>();
        _canvas = go.transform;
    }

    /// <summary>
    /// Holds or releases the left button at a point and runs one frame, so each call is one frame
    /// of a drag.
    /// </summary>
    private void Mouse(Vector2 at, bool down)
    {
        _host.Input.SetMouse(at);
        _host.Input.SetKey(KeyCode.Mouse0, down);
        _host.Step(Dt);
    }

    [Fact]
    public void UiStickTakesTheRoutedPressAndMovesItsKnob()
    {
        var stick = TouchControls.CreateJoystick(_canvas);
        string? ended = null;
        stick.onMoveEnd += e => ended = e.joystickName;
        _host.Step(Dt);
        var c = stick.baseCenter;
        // Fixes the layout that the numbers below rely on: offsets are taken from this centre and
        // divided by the radius of 90.
        Assert.Equal(new Vector2(190, 180), c);
        Assert.Equal(90f, stick.radiusPixels);

        Mouse(c, true);
        Mouse(c + new Vector2(0, 45), true);
        _host.Step(Dt);
        Assert.True(stick.isDragging);
        // 45 pixels of a 90 pixel radius is half deflection.
        Assert.Equal(0.5f, stick.axis.Y, 4);
        Assert.Equal(new Vector2(0, 45), stick.knob!.anchoredPosition);

        // 300 pixels is far past the rim: the axis stops at 1 and the knob at 90.
        Mouse(c + new Vector2(0, 300), true);
        _host.Step(Dt);
        Assert.Equal(new Vector2(0, 1), stick.axis);
        Assert.Equal(new Vector2(0, 90), stick.knob.anchoredPosition);

        Mouse(c + new Vector2(0, 300), false);
        _host.Step(Dt);
        Assert.False(stick.isDragging);
        Assert.Equal(Vector2.Zero, stick.axis);
        Assert.Equal(Vector2.Zero, stick.knob.anchoredPosition);
        // Set only by the onMoveEnd handler, so this also proves the release was announced.
        Assert.Equal("MoveJoystick", ended);
        Assert.True(stick.GetView().isUiElement);
    }

    [Fact]
    public void ButtonDrawnOverThePadKeepsItsPress()
    {
        var pad = TouchControls.CreateLookPad(_canvas);
        var buttonObject = new GameObject(_host, "PunchButton");
        buttonObject.transform.SetParent(_canvas, false);
        RectTransform.Of(buttonObject).Set(new Vector2(1f, 0f), new Vector2(-100, 100), new Vector2(120, 120));
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.Step(Dt);

        Mouse(new Vector2(1180, 100), true);
        // A 30 pixel drag that stays on the 120 wide button: the pad must not take it over, and
        // the release must still click.
        Mouse(new Vector2(1150, 100), true);
        Assert.False(pad.isDragging);
        Mouse(new Vector2(1150, 100), false);
        Assert.Equal(1, clicks);

        // The same kind of drag away from the button does reach the pad, and moving left reads as
        // negative.
        Mouse(new Vector2(900, 500), true);
        Mouse(new Vector2(860, 500), true);
        _host.Step(Dt);
        Assert.True(pad.isDragging);
        Assert.Equal(-1f, _host.Input.Virtual.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void RightButtonStillLooksWithAUiPad()
    {
        var pad = TouchControls.CreateLookPad(_canvas);
        _host.Input.SetMouse(new Vector2(300, 300));
        // Set directly because the Mouse helper drives only the left button.
        _host.Input.SetKey(KeyCode.Mouse1, true);
        _host.Step(Dt);
        _host.Input.SetMouse(new Vector2(300, 340));
        _host.Step(Dt);
        Assert.True(pad.isDragging);
        // The pointer rose from 300 to 340, so the axis is 40 pixels times the pad's scale.
        Assert.Equal(40f * pad.mouseDragScale, _host.Input.Virtual.GetAxis("Mouse Y"), 4);
        _host.Input.SetKey(KeyCode.Mouse1, false);
        _host.Step(Dt);
        // Letting go must clear the axis within a frame, or the view would keep turning.
        Assert.Equal(0f, _host.Input.Virtual.GetAxis("Mouse Y"));
    }
}
