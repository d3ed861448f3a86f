/*
 * Checks the rebinding of keys from the settings panel down to play. The first test works the
 * panel through a menu fixture, then opens a second fixture on the same folder to see what was
 * kept. The second starts a level with rebound keys in its preferences and compares the labels,
 * hints and actions with them. The last feeds stored values straight to PlayerSettings and checks
 * the bindings and the log. Stored keys are integers under PlayerSettings.KeyOf, and bindings are
 * looked up by BoundAction.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// The keys of play: each action can be put on another key from the settings, a key another
/// action has (or one the game keeps) is refused, RESET puts them back; what the player binds is
/// what play answers to and what the buttons and hints show, and it is kept.
/// </summary>
public sealed class MenuKeysTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives each test its own
    /// folder and no stored keys carry over between tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cellbreaker-tests", "keys-" + Guid.NewGuid().ToString("N"));

    public MenuKeysTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is still in use or already gone raises an IOException, which is swallowed
        // so that cleanup does not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Down for one frame and up for the next, so that two taps in a row count as separate presses.
    /// </summary>
    private static void TapKey(MenuFixture f, KeyCode key)
    {
        f.Host.Input.SetKey(key, true);
        f.Frame();
        f.Host.Input.SetKey(key, false);
        f.Frame();
    }

    /// <summary>
    /// Reaches the panel as a player does, from the main menu through the settings and their Keys
    /// button, and fails here if it did not open.
    /// </summary>
    private static KeysPanel OpenKeys(MenuFixture f)
    {
        f.Start(MenuScenes.MainMenu);
        var menu = f.Component<MainMenu>();
        menu.ShowSettings();
        f.Frame();
        var settings = f.Component<SettingsPanel>();
        f.Press(settings.transform.FindDeep("Keys")!.GetComponent<Button>()!);
        var keys = settings.keys!;
        Assert.True(keys.gameObject.activeInHierarchy);
        return keys;
    }

    /// <summary>
    /// The button's name is "Key" plus the enum member's name, such as "KeyJump", so renaming a
    /// BoundAction member also changes the object looked for.
    /// </summary>
    private static Button KeyButton(KeysPanel panel, BoundAction action)
        => panel.transform.FindDeep("Key" + action)!.GetComponent<Button>()!;

    [Fact]
    public void A_key_is_taken_refused_when_another_action_or_the_game_has_it_and_reset_and_all_is_kept()
    {
        var f = new MenuFixture(_dir);
        var panel = OpenKeys(f);
        var keys = f.Host.Input.Bindings;

        // Pressing an action's button makes the panel wait, shown by "...", and the next key
        // tapped is offered to that action. The bindings object was fetched once and is read again
        // after each tap, so it has to change in place.
        f.Press(KeyButton(panel, BoundAction.Jump));
        Assert.Equal("...", panel.keyTexts[(int)BoundAction.Jump]!.text);
        TapKey(f, KeyCode.J);
        Assert.Equal(KeyCode.J, keys[BoundAction.Jump]);
        Assert.Equal("J", panel.keyTexts[(int)BoundAction.Jump]!.text);

        // W walks forward: Shoot stays where it was, and the note says who has it.
        f.Press(KeyButton(panel, BoundAction.Shoot));
        TapKey(f, KeyCode.W);
        Assert.Equal(KeyCode.F, keys[BoundAction.Shoot]);
        Assert.Equal("W is already FORWARD: pick another key.", panel.note!.text);
        // An arrow key is the game's own (it walks and moves a menu's focus).
        f.Press(KeyButton(panel, BoundAction.Fly));
        TapKey(f, KeyCode.UpArrow);
        Assert.Equal(KeyCode.G, keys[BoundAction.Fly]);
        Assert.Contains("kept for the game", panel.note.text);

        // The back key while a key is awaited keeps the key and the panel; the next one closes the panel only.
        f.Press(KeyButton(panel, BoundAction.Transform));
        TapKey(f, KeyCode.Escape);
        Assert.Equal(KeyCode.T, keys[BoundAction.Transform]);
        Assert.Null(panel.WaitingFor);
        Assert.True(panel.gameObject.activeInHierarchy);
        TapKey(f, KeyCode.Escape);
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(f.Component<MainMenu>().SettingsPanel!.activeSelf);

        // The second Escape closed the panel, so it is opened again before the next binding.
        f.Press(f.Component<SettingsPanel>().transform.FindDeep("Keys")!.GetComponent<Button>()!);
        f.Press(KeyButton(panel, BoundAction.Action2));
        TapKey(f, KeyCode.Q);
        // The first host quits before another opens the same folder, so the keys seen from here on
        // come from the stored preferences and not from memory.
        f.Host.Quit();

        var again = new MenuFixture(_dir);
        var restored = OpenKeys(again);
        var kept = again.Host.Input.Bindings;
        // J and Q were accepted and must survive the restart; Shoot still has F because W was
        // refused.
        Assert.Equal((KeyCode.J, KeyCode.Q, KeyCode.F), (kept[BoundAction.Jump], kept[BoundAction.Action2], kept[BoundAction.Shoot]));
        Assert.Equal("Q", restored.keyTexts[(int)BoundAction.Action2]!.text);
        // The virtual jump answers the new key, not Space.
        again.Host.Input.SetKey(KeyCode.J, true);
        again.Frame();
        Assert.True(again.Host.Input.Virtual.GetButton("Jump"));
        again.Host.Input.SetKey(KeyCode.J, false);
        again.Frame();

        // Reset puts the defaults into the bindings in use and also removes the stored entries, so
        // no key with the settings prefix may remain in the store.
        again.Press(restored.transform.FindDeep("Reset")!.GetComponent<Button>()!);
        for (int i = 0; i < KeyBindings.Count; i++) Assert.Equal(KeyBindings.Defaults[i], kept[(BoundAction)i]);
        Assert.DoesNotContain(again.Prefs.Entries(), e => e.Key.StartsWith(PlayerSettings.KeyPrefix, StringComparison.Ordinal));
        Assert.Equal("Space", restored.keyTexts[(int)BoundAction.Jump]!.text);
        again.Host.Quit();
    }

    [Fact]
    public void In_play_the_bound_keys_act_and_the_buttons_and_hints_name_them()
    {
        var (host, setup) = Playing(2, prefs =>
        {
            prefs.SetInt(PlayerSettings.KeyOf(BoundAction.Action2), (int)KeyCode.Q);
            prefs.SetInt(PlayerSettings.KeyOf(BoundAction.Transform), (int)KeyCode.Y);
            prefs.SetInt(PlayerSettings.KeyOf(BoundAction.Forward), (int)KeyCode.I);
            prefs.SetInt(PlayerSettings.KeyOf(BoundAction.Objectives), (int)KeyCode.O);
        });
        Frames(host, 2);
        var bar = host.FindObjectOfType<MasterControls>()!;
        string Corner(string button) => host.Find(button)!.transform.Find("Key")!.GetComponent<Text>()!.text;
        Assert.Equal(("1", "Q", "Y"), (Corner("PunchButton"), Corner("KickButton"), Corner("TransformButton")));
        Assert.Equal("Drag the stick or use IASD to move", host.Find("MoveHint")!.GetComponent<Text>()!.text);
        Assert.Contains("(O)", host.FindObjectOfType<ObjectiveFold>()!.title!.text);

        // The 2 key must leave CurrentAction at 0 before Q moves it to 1; in the other order a
        // leftover 1 would hide the difference.
        Tap(host, KeyCode.Alpha2);
        Assert.Equal(0, bar.CurrentAction);
        Tap(host, KeyCode.Q);
        Assert.Equal(1, bar.CurrentAction);

        host.Input.SetKey(KeyCode.W, true);
        Frames(host, 2);
        Assert.Equal(0f, setup.Joystic!.axis.Y);
        host.Input.SetKey(KeyCode.W, false);
        host.Input.SetKey(KeyCode.I, true);
        Frames(host, 2);
        Assert.True(setup.Joystic.axis.Y > 0.5f, $"the stick reads {setup.Joystic.axis}");
        host.Input.SetKey(KeyCode.I, false);
        Frames(host, 2);

        // T is tried first, because once Y has started the transformation the flag could no longer
        // show that T does nothing.
        Tap(host, KeyCode.T);
        Assert.False(PlayerState.Of(host).isTransforming);
        Tap(host, KeyCode.Y);
        Assert.True(PlayerState.Of(host).isTransforming);
    }

    /// <summary>
    /// In the first row Forward takes T, the default of Transform, which works only because
    /// Transform moves to Y in the same load; checking the keys one at a time against the defaults
    /// would report a clash. In the others Jump asks for 9999, Escape or Forward's W, stays on
    /// Space and costs one log line.
    /// </summary>
    public static TheoryData<(BoundAction, int)[], (BoundAction, KeyCode)[], int> StoredKeys => new()
    {
        // stored keys, the keys in use afterwards, log lines
        { [(BoundAction.Forward, (int)KeyCode.T), (BoundAction.Transform, (int)KeyCode.Y)], [(BoundAction.Forward, KeyCode.T), (BoundAction.Transform, KeyCode.Y)], 0 },
        { [(BoundAction.Jump, 9999)], [(BoundAction.Jump, KeyCode.Space)], 1 },
        { [(BoundAction.Jump, (int)KeyCode.Escape)], [(BoundAction.Jump, KeyCode.Space)], 1 },
        { [(BoundAction.Jump, (int)KeyCode.W)], [(BoundAction.Jump, KeyCode.Space), (BoundAction.Forward, KeyCode.W)], 1 },
    };

    [Theory]
    [MemberData(nameof(StoredKeys))]
    public void Stored_keys_are_taken_together_and_a_bad_or_clashing_one_is_logged_and_left_on_its_own_key(
        (BoundAction, int)[] stored, (BoundAction, KeyCode)[] expected, int lines)
    {
        // The keys are stored before Ensure runs, since that call brings them into the bindings.
        // Only log lines starting with "Settings:" are counted, so other output from the host does
        // not disturb the number.
        var host = NewHost();
        foreach (var (action, key) in stored) host.Prefs.SetInt(PlayerSettings.KeyOf(action), key);
        PlayerSettings.Ensure(host);
        foreach (var (action, key) in expected) Assert.Equal(key, host.Input.Bindings[action]);
        var logged = host.Log.Lines.Where(l => l.StartsWith("Settings:", StringComparison.Ordinal)).ToList();
        Assert.Equal(lines, logged.Count);
    }
}
