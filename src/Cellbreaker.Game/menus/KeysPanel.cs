using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The keys of play, over the settings: each action's key on a button; pressing one waits for the
/// next key and puts the action on it, unless another action has it or it is no key to take (the
/// note says which). RESET puts every action back on its own key.
/// </summary>
public sealed class KeysPanel : Behaviour
{
    public const string Waiting = "Press a key for {0}   (Escape keeps {1})";

    /// <summary>The key buttons' captions, one per action in <see cref="BoundAction"/> order.</summary>
    public Text?[] keyTexts = new Text?[KeyBindings.Count];
    public Text? note;
    public AudioClip? buttonSound;

    private BoundAction? _waiting;
    private int _boundFrame = -1;
    private int _shown = -1;

    /// <summary>The action whose key is awaited, if any.</summary>
    public BoundAction? WaitingFor => _waiting;

    public override void OnEnable()
    {
        _waiting = null;
        Show(note, "");
        Refresh();
    }

    public override void OnDisable() => _waiting = null;

    public void Open()
    {
        Click();
        gameObject.SetActive(true);
    }

    public void Close()
    {
        Click();
        gameObject.SetActive(false);
    }

    /// <summary>A key button: the next key pressed becomes the action's.</summary>
    public void Rebind(int action)
    {
        if (action < 0 || action >= KeyBindings.Count) return;
        // The key that was just bound may also press the button in focus: that starts no new wait.
        if (_boundFrame == Time.frameCount || _waiting is not null) return;
        Click();
        _waiting = (BoundAction)action;
        var keys = Input.Bindings;
        Show(keyTexts[action], "...");
        Show(note, string.Format(Waiting, Label((BoundAction)action), KeyNames.Of(keys[(BoundAction)action])));
    }

    /// <summary>The back key while a key is awaited: the action keeps its key and the panel stays. False when nothing was awaited.</summary>
    public bool CancelWait()
    {
        if (_waiting is null) return false;
        _waiting = null;
        Show(note, "");
        Refresh();
        return true;
    }

    public void ResetKeys()
    {
        Click();
        _waiting = null;
        PlayerSettings.Ensure(Host).ResetKeys();
        Show(note, "Every action is on its own key again.");
        Refresh();
    }

    public override void Update()
    {
        if (_waiting is BoundAction action && TakeKey(out var key))
        {
            _waiting = null;
            _boundFrame = Time.frameCount;
            if (PlayerSettings.Ensure(Host).BindKey(action, key, out var holder)) Show(note, "");
            else if (holder is BoundAction other) Show(note, KeyNames.Of(key) + " is already " + Label(other) + ": pick another key.");
            else Show(note, KeyNames.Of(key) + " is kept for the game itself: pick another key.");
            Refresh();
        }
        else if (_waiting is null && Input.Bindings.Version != _shown) Refresh();
    }

    /// <summary>The first key of the keyboard that went down this frame (not the mouse, nor a gamepad).</summary>
    private bool TakeKey(out KeyCode key)
    {
        var input = Input;
        // The keyboard's keys come before the mouse's buttons and the gamepad's.
        for (var k = KeyCode.Backspace; k <= KeyCode.F12; k++)
        {
            // Escape is the back key: it ends the wait through it (see CancelWait).
            if (k == KeyCode.Escape) continue;
            if (!input.GetKeyDown(k)) continue;
            key = k;
            return true;
        }
        key = KeyCode.None;
        return false;
    }

    private void Refresh()
    {
        var keys = Input.Bindings;
        _shown = keys.Version;
        for (int i = 0; i < keyTexts.Length; i++) Show(keyTexts[i], KeyNames.Of(keys[(BoundAction)i]));
    }

    /// <summary>An action's name as its row shows it.</summary>
    public static string Label(BoundAction action) => action switch
    {
        BoundAction.Forward => "FORWARD",
        BoundAction.Back => "BACK",
        BoundAction.Left => "LEFT",
        BoundAction.Right => "RIGHT",
        BoundAction.Jump => "JUMP",
        BoundAction.Perform => "HIT",
        BoundAction.Shoot => "SHOOT",
        BoundAction.Transform => "MONSTER / PRISONER",
        BoundAction.Fly => "FLY",
        BoundAction.Objectives => "OBJECTIVES",
        _ => "ACTION " + (1 + (action - BoundAction.Action1)).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void Show(Text? text, string value)
    {
        if (text is not null && !text.IsDestroyed && text.text != value) text.text = value;
    }

    private void Click()
    {
        if (buttonSound is not null) Host.Audio.Play(buttonSound, 1f, false);
    }
}
