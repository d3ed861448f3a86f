using System.Text;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>How a key is written on screen, and texts that name the keys as the player has bound them.</summary>
public static class KeyNames
{
    /// <summary>The key's name: a letter or digit as it is printed on it, else its word ("Space", "Enter").</summary>
    public static string Of(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        >= KeyCode.F1 and <= KeyCode.F12 => "F" + (1 + (key - KeyCode.F1)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Return => "Enter",
        KeyCode.Space => "Space",
        KeyCode.Tab => "Tab",
        KeyCode.Backspace => "Backspace",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>
    /// The gamepad's button for an action, for a button's corner while the pad is in use; empty for
    /// the action bar's picks, which the pad steps through with LB and RB instead.
    /// </summary>
    public static string PadGlyph(BoundAction action) => action switch
    {
        BoundAction.Jump => "A",
        BoundAction.Perform => "X",
        BoundAction.Shoot => "RT",
        BoundAction.Transform => "Y",
        BoundAction.Fly => "B",
        _ => "",
    };

    /// <summary>The name that fits a button's corner: one to three letters.</summary>
    public static string Short(KeyCode key) => key switch
    {
        KeyCode.Return => "Ent",
        KeyCode.Space => "Spc",
        KeyCode.Tab => "Tab",
        KeyCode.Backspace => "Bks",
        KeyCode.LeftShift or KeyCode.RightShift => "Sh",
        KeyCode.LeftControl or KeyCode.RightControl => "Ctl",
        _ => Of(key),
    };

    /// <summary>The four walking keys: "WASD" while each is one letter, else named one by one.</summary>
    public static string Move(KeyBindings keys)
    {
        var f = Of(keys[BoundAction.Forward]);
        var l = Of(keys[BoundAction.Left]);
        var b = Of(keys[BoundAction.Back]);
        var r = Of(keys[BoundAction.Right]);
        return f.Length == 1 && l.Length == 1 && b.Length == 1 && r.Length == 1 ? f + l + b + r : f + "/" + l + "/" + b + "/" + r;
    }

    /// <summary>
    /// Fills a text's key marks: "{move}" is the walking keys, "{Jump}", "{Action1}" and every other
    /// action's name in braces its key.
    /// </summary>
    public static string Fill(string template, KeyBindings keys)
    {
        if (template.IndexOf('{') < 0) return template;
        var sb = new StringBuilder(template.Length + 8);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            var mark = template.AsSpan(open + 1, close - open - 1);
            if (mark.SequenceEqual("move")) sb.Append(Move(keys));
            else if (Enum.TryParse<BoundAction>(mark, out var action)) sb.Append(Of(keys[action]));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>Keeps <paramref name="text"/> showing <paramref name="template"/> with the keys as bound, now and after each change.</summary>
    public static BoundKeyText Follow(Text text, string template, bool corner = false)
    {
        var follow = text.gameObject.AddComponent<BoundKeyText>();
        follow.text = text;
        follow.template = template;
        follow.corner = corner;
        follow.Render();
        return follow;
    }
}

/// <summary>A text naming keys of play (a hint, a button's corner) that follows the player's key bindings.</summary>
public sealed class BoundKeyText : Behaviour
{
    public Text? text;
    /// <summary>The text with its key marks (see <see cref="KeyNames.Fill"/>).</summary>
    public string template = "";
    /// <summary>A button's corner: the template is one action's name and the key is written short.</summary>
    public bool corner;

    private int _shown = -1;
    private bool _shownPad;

    public override void Update()
    {
        if (Input.Bindings.Version != _shown || (corner && Host.Input.padLastUsed != _shownPad)) Render();
    }

    public void Render()
    {
        var keys = Host.Input.Bindings;
        _shown = keys.Version;
        _shownPad = Host.Input.padLastUsed;
        if (text is null || text.IsDestroyed) return;
        string shown;
        if (corner && Enum.TryParse<BoundAction>(template, out var action))
            shown = _shownPad ? KeyNames.PadGlyph(action) : KeyNames.Short(keys[action]);
        else
            shown = KeyNames.Fill(template, keys);
        if (text.text != shown) text.text = shown;
    }
}
