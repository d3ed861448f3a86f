using System.Collections.Immutable;

namespace Cellbreaker.Engine.Input;

/// <summary>The keyboard's actions of play, each on one key the player may move.</summary>
public enum BoundAction
{
    Forward, Back, Left, Right,
    Jump, Perform, Shoot, Transform, Fly, Objectives,
    Action1, Action2, Action3, Action4, Action5, Action6, Action7, Action8,
}

/// <summary>
/// Which key each action of play is on. Two actions never share a key; the arrow keys (which also
/// walk, and move the focus on a menu), Escape (the back key) and the window's own keys (F3, F11)
/// are nobody's to take. Readers look the key up as they read it; <see cref="Version"/> rises with
/// every change, so what shows a key (a button's corner, a hint) can follow without asking each frame.
/// </summary>
public sealed class KeyBindings
{
    public static readonly ImmutableArray<KeyCode> Defaults =
    [
        KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D,
        KeyCode.Space, KeyCode.Return, KeyCode.F, KeyCode.T, KeyCode.G, KeyCode.Tab,
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8,
    ];

    public static int Count => Defaults.Length;

    private readonly KeyCode[] _keys = Defaults.ToArray();

    /// <summary>Called with each change, after it is made (the virtual "Jump" button follows its key).</summary>
    public event Action? Changed;

    public int Version { get; private set; }

    public KeyCode this[BoundAction action] => _keys[(int)action];

    /// <summary>The action on <paramref name="key"/>, if any.</summary>
    public BoundAction? ActionOn(KeyCode key)
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_keys[i] == key) return (BoundAction)i;
        return null;
    }

    /// <summary>A key an action may be put on: letters, digits, Space, Enter, Tab, Backspace, Shift, Control and the free F keys.</summary>
    public static bool CanTake(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => true,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => true,
        KeyCode.Space or KeyCode.Return or KeyCode.Tab or KeyCode.Backspace => true,
        KeyCode.LeftShift or KeyCode.RightShift or KeyCode.LeftControl or KeyCode.RightControl => true,
        KeyCode.F3 or KeyCode.F11 => false,
        >= KeyCode.F1 and <= KeyCode.F12 => true,
        _ => false,
    };

    /// <summary>
    /// Puts <paramref name="action"/> on <paramref name="key"/>; refused (false) when the key cannot be
    /// taken or another action is on it (<paramref name="holder"/> says which).
    /// </summary>
    public bool TryBind(BoundAction action, KeyCode key, out BoundAction? holder)
    {
        holder = ActionOn(key);
        if (holder == action) return true;
        if (holder is not null || !CanTake(key)) return false;
        _keys[(int)action] = key;
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Puts every action on its key of <paramref name="keys"/> at once; refused (false) when one cannot be taken or two share one.</summary>
    public bool TrySetAll(ReadOnlySpan<KeyCode> keys)
    {
        if (keys.Length != _keys.Length) return false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (!CanTake(keys[i])) return false;
            for (int j = 0; j < i; j++)
                if (keys[j] == keys[i]) return false;
        }
        if (keys.SequenceEqual(_keys)) return true;
        keys.CopyTo(_keys);
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back on its own key.</summary>
    public void Reset()
    {
        bool same = true;
        for (int i = 0; i < _keys.Length; i++) same &= _keys[i] == Defaults[i];
        if (same) return;
        Defaults.CopyTo(_keys);
        Version++;
        Changed?.Invoke();
    }
}
