using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Engine.Input;

// What a recording takes down of the input between two frames, and how a replay puts it back.
public sealed partial class InputState
{
    private readonly List<(string Name, bool Down)> _outsidePresses = new(InputFrame.MaxPresses);

    /// <summary>Set by the host for the length of a step: presses made then are the game's own, not the player's.</summary>
    internal bool InHostStep { get; set; }

    /// <summary>Everything held was let go since the last frame (focus lost, an ad took the input).</summary>
    internal bool ReleasedSinceLastFrame { get; private set; }

    /// <summary>While a recorder listens, virtual buttons pressed from outside the frame are noted.</summary>
    internal bool CollectOutsidePresses { get; set; }

    internal void NoteOutsidePress(string name, bool down)
    {
        if (!CollectOutsidePresses || InHostStep || IsSampling) return;
        if (_outsidePresses.Count < InputFrame.MaxPresses) _outsidePresses.Add((name, down));
    }

    /// <summary>Takes down the raw state the next frame will start from (called just before it starts).</summary>
    internal void CaptureInto(InputFrame f)
    {
        for (int i = 0; i < _raw.Length; i++) f.Keys[i] = _raw[i] || _pressedSinceLastFrame[i];
        f.Mouse = _rawMouse;
        f.MouseSeen = _mouseSeen;
        f.Scroll = _rawScroll;
        f.Screen = ScreenSize;
        f.MoveStick = Virtual.moveStick;
        f.LookStick = Virtual.lookStick;
        f.Touches.Clear();
        for (int i = 0; i < _rawTouches.Count && i < InputFrame.MaxTouches; i++) f.Touches.Add(_rawTouches[i]);
        foreach (var kv in _rawAxes) f.SetAxis(kv.Key, kv.Value);
        f.Released = ReleasedSinceLastFrame;
        ReleasedSinceLastFrame = false;
        f.Presses.Clear();
        for (int i = 0; i < _outsidePresses.Count; i++) f.Presses.Add(_outsidePresses[i]);
        _outsidePresses.Clear();
    }

    /// <summary>Puts a recorded frame's input in place, as the devices had left it before that frame.</summary>
    internal void ApplyFrom(InputFrame f)
    {
        if (f.Released) ReleaseAll();
        ReleasedSinceLastFrame = false;
        for (int i = 0; i < f.Presses.Count; i++)
        {
            var (name, down) = f.Presses[i];
            if (down) Virtual.SetButtonDown(name);
            else Virtual.SetButtonUp(name);
        }
        for (int i = 0; i < _raw.Length; i++)
        {
            _raw[i] = f.Keys[i];
            _pressedSinceLastFrame[i] = false;
        }
        if (f.MouseSeen && !_mouseSeen) SetMouse(f.Mouse);
        else _rawMouse = f.Mouse;
        _rawScroll = f.Scroll;
        ScreenSize = f.Screen;
        Virtual.moveStick = f.MoveStick;
        Virtual.lookStick = f.LookStick;
        _rawTouches.Clear();
        for (int i = 0; i < f.Touches.Count; i++) _rawTouches.Add(f.Touches[i]);
        for (int i = 0; i < f.AxisCount; i++) _rawAxes[f.AxisName(i)] = f.AxisValue(i);
    }
}
