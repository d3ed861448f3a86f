using System.Numerics;
using Cellbreaker.Engine.Input;

namespace Cellbreaker.Engine.Replay;

/// <summary>What came in from outside for one frame: devices, window size, focus, the player's answer to an ad.</summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10, MaxAxes = 32, MaxPresses = 32, MaxEvents = 8;

    public float Dt;
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public Vector2 Mouse;
    public bool MouseSeen;
    public float Scroll;
    public Vector2 Screen;
    public Vector2 MoveStick, LookStick;
    public readonly List<Touch> Touches = new(MaxTouches);
    public readonly List<(string Name, bool Down)> Presses = new(MaxPresses);
    public readonly List<FrameEvent> Events = new(MaxEvents);
    public bool Released;

    private readonly string[] _axisNames = new string[MaxAxes];
    private readonly float[] _axisValues = new float[MaxAxes];

    public int AxisCount { get; private set; }
    public string AxisName(int i) => _axisNames[i];
    public float AxisValue(int i) => _axisValues[i];

    /// <summary>Index of the axis, or -1.</summary>
    public int AxisIndex(string name)
    {
        for (int i = 0; i < AxisCount; i++)
            if (string.Equals(_axisNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Sets an axis; past <see cref="MaxAxes"/> names a new one is dropped.</summary>
    public bool SetAxis(string name, float value)
    {
        int i = AxisIndex(name);
        if (i < 0)
        {
            if (AxisCount == MaxAxes) return false;
            i = AxisCount++;
            _axisNames[i] = name;
        }
        _axisValues[i] = value;
        return true;
    }

    public void CopyFrom(InputFrame other)
    {
        Dt = other.Dt;
        Array.Copy(other.Keys, Keys, Keys.Length);
        Mouse = other.Mouse;
        MouseSeen = other.MouseSeen;
        Scroll = other.Scroll;
        Screen = other.Screen;
        MoveStick = other.MoveStick;
        LookStick = other.LookStick;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Presses.Clear();
        Presses.AddRange(other.Presses);
        Events.Clear();
        Events.AddRange(other.Events);
        Released = other.Released;
        AxisCount = other.AxisCount;
        Array.Copy(other._axisNames, _axisNames, MaxAxes);
        Array.Copy(other._axisValues, _axisValues, MaxAxes);
    }
}

/// <summary>Something outside the devices that reached the game between two frames.</summary>
public enum FrameEventKind : byte
{
    /// <summary>The window lost the focus (the game pauses).</summary>
    FocusLost = 1,
    /// <summary>The window got the focus back.</summary>
    FocusBack = 2,
    /// <summary>The player closed the full-screen ad with its close button.</summary>
    AdClosed = 3,
    /// <summary>The player left the full-screen ad early (back key).</summary>
    AdDismissed = 4,
}

public readonly record struct FrameEvent(FrameEventKind Kind);
