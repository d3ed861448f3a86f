using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.Autoplay;

/// <summary>What a person's hands and eyes can do, and no more.</summary>
public static class HumanLimits
{
    /// <summary>Something new on screen is acted on this long after it came into view, no sooner.</summary>
    public const float ReactionDelay = 0.25f;

    /// <summary>A key or button, once pressed, stays down at least this long.</summary>
    public const float MinHold = 0.1f;

    /// <summary>No more key presses and clicks than this in any second.</summary>
    public const int PressesPerSecond = 6;

    /// <summary>The fastest the view is turned, in degrees a second: a quick sweep of the mouse.</summary>
    public const float LookPace = 240f;
}

/// <summary>
/// The hands between the autoplayer's decisions and the input state. A key asked for is pressed
/// only when the press rate allows it and is held for at least <see cref="HumanLimits.MinHold"/>;
/// the view turns only through the look stick, and the stick is eased so the camera never turns
/// faster than <see cref="HumanLimits.LookPace"/>. Nothing reaches the input state past it.
/// Call <see cref="Begin"/> at the start of each frame's decisions and <see cref="End"/> after them.
/// </summary>
public sealed class HumanHands
{
    private readonly InputState _input;
    private readonly float[] _pressTimes = new float[HumanLimits.PressesPerSecond];
    private int _pressCount;
    private int _oldest;
    private readonly List<(KeyCode Key, float At)> _held = new();
    private readonly List<KeyCode> _upThisFrame = new();
    private bool _clickDown;
    private Vector2 _clickAt;
    private float _now = float.NegativeInfinity;
    private float _dt;
    private Vector2 _move;
    private float _lookWanted;
    private float _lastLook;
    private float? _lastYaw;
    // Degrees a second the camera turned per unit of look stick, as last seen.
    private float _lookGain;
    private float _probe = 0.02f;

    public HumanHands(InputState input)
    {
        _input = input;
    }

    /// <summary>Key presses and clicks made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Whether a key is down (held by these hands).</summary>
    public bool IsHeld(KeyCode key)
    {
        for (int i = 0; i < _held.Count; i++) if (_held[i].Key == key) return true;
        return false;
    }

    /// <summary>
    /// A new frame at <paramref name="now"/> (unscaled seconds); <paramref name="cameraYaw"/> is
    /// the view's heading in degrees, when there is a view, so the look stick can be kept at a
    /// mouse's pace. Keys held long enough are let go.
    /// </summary>
    public void Begin(float now, float? cameraYaw)
    {
        _dt = float.IsFinite(_now) ? Math.Max(0f, now - _now) : 0f;
        _now = now;
        _upThisFrame.Clear();
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            if (now - _held[i].At + 1e-4f < HumanLimits.MinHold) continue;
            var key = _held[i].Key;
            if (key == KeyCode.Mouse0)
            {
                // Let go where it went down, whatever the window's own pointer says, or it is no click.
                _input.SetMouse(_clickAt);
                _clickDown = false;
            }
            _input.SetKey(key, false);
            _held.RemoveAt(i);
            _upThisFrame.Add(key);
        }
        if (cameraYaw is { } yaw && _lastYaw is { } before && _dt > 0f && MathF.Abs(_lastLook) > 0f)
        {
            float rate = MathF.Abs(Wrap(yaw - before)) / _dt;
            float gain = rate / MathF.Abs(_lastLook);
            if (rate > 1f) _lookGain = _lookGain <= 0f ? gain : MathF.Max(gain, 0.5f * (_lookGain + gain));
            // Not moved yet: the stick is under its dead zone; a little more next time.
            else if (_lookGain <= 0f) _probe = MathF.Min(1f, _probe * 1.5f);
        }
        _lastYaw = cameraYaw;
        _move = Vector2.Zero;
        _lookWanted = 0f;
    }

    /// <summary>Presses <paramref name="key"/> if the hands are free to; false when refused (too soon, or already down).</summary>
    public bool Press(KeyCode key)
    {
        // A key let go this frame is seen up for a frame before it can go down again.
        if (IsHeld(key) || _upThisFrame.Contains(key) || !RateAllows()) return false;
        Count();
        _input.SetKey(key, true);
        _held.Add((key, _now));
        return true;
    }

    /// <summary>Presses the left button with the pointer at <paramref name="screen"/>; false when refused.</summary>
    public bool Click(Vector2 screen)
    {
        if (_clickDown || _upThisFrame.Contains(KeyCode.Mouse0) || !RateAllows()) return false;
        Count();
        _clickAt = screen;
        _clickDown = true;
        _input.SetMouse(screen);
        _input.SetKey(KeyCode.Mouse0, true);
        _held.Add((KeyCode.Mouse0, _now));
        return true;
    }

    /// <summary>Whether a press now would be allowed.</summary>
    public bool CanPress => RateAllows();

    /// <summary>The movement stick this frame, camera-relative as the window's WASD and pad give it.</summary>
    public void Move(Vector2 stick)
    {
        float l = stick.Length();
        _move = l > 1f ? stick / l : stick;
    }

    /// <summary>The movement stick asked for so far this frame.</summary>
    public Vector2 MoveWanted => _move;

    /// <summary>Asks to turn the view by <paramref name="degrees"/> (positive to the right); it turns no faster than a mouse would.</summary>
    public void Look(float degrees) => _lookWanted = degrees;

    /// <summary>Hands off the sticks this frame.</summary>
    public void Rest()
    {
        _move = Vector2.Zero;
        _lookWanted = 0f;
    }

    /// <summary>Writes the sticks of the frame into the input state.</summary>
    public void End()
    {
        if (_clickDown) _input.SetMouse(_clickAt);
        _input.Virtual.moveStick = _move;
        float look = 0f;
        float off = _lookWanted;
        if (MathF.Abs(off) > 1f)
        {
            // A push of at least a fifth, or a stick barely off centre reads as nothing; more the further off.
            look = MathF.CopySign(Math.Clamp(MathF.Abs(off) / 30f, 0.2f, 1f), off);
            if (_lookGain > 0f)
            {
                // As fast as the mouse would sweep, and no overshoot of what is left to turn this frame.
                float cap = HumanLimits.LookPace / _lookGain;
                if (_dt > 0f) cap = MathF.Min(cap, MathF.Abs(off) / (_dt * _lookGain));
                if (MathF.Abs(look) > cap) look = MathF.CopySign(cap, look);
            }
            // How fast the view answers is not known yet: a touch first, more until it moves.
            else look = MathF.CopySign(MathF.Min(MathF.Abs(look), _probe), look);
        }
        _lastLook = look;
        _input.Virtual.lookStick = new Vector2(look, 0f);
    }

    /// <summary>Lets go of everything at once (the hands leave the controls).</summary>
    public void ReleaseAll()
    {
        foreach (var (key, _) in _held) _input.SetKey(key, false);
        _held.Clear();
        _clickDown = false;
        _input.Virtual.moveStick = Vector2.Zero;
        _input.Virtual.lookStick = Vector2.Zero;
        _lastLook = 0f;
    }

    private bool RateAllows()
    {
        if (!float.IsFinite(_now)) return false;
        if (_pressCount < _pressTimes.Length) return true;
        // The press this would make is the seventh of any second only if the sixth before it lies within one.
        return _now - _pressTimes[_oldest] > 1f + 1e-4f;
    }

    private void Count()
    {
        if (_pressCount < _pressTimes.Length)
        {
            _pressTimes[(_oldest + _pressCount) % _pressTimes.Length] = _now;
            _pressCount++;
        }
        else
        {
            _pressTimes[_oldest] = _now;
            _oldest = (_oldest + 1) % _pressTimes.Length;
        }
        Presses++;
    }

    private static float Wrap(float d)
    {
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }
}
