/*
 * Builds the settings panel and, nested under it, the panel for changing keys. Build makes both,
 * places each row by a column offset and a row offset, binds every control to a handler on its
 * panel component by method name, and keeps the value texts in that component's fields so it can
 * rewrite them. Both panels are left inactive. Order matters in two places: a panel component must
 * exist before its rows can bind to it, and the KEYS button is made first and bound only once the
 * keys panel exists.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The settings panel in the menus' style, for the main menu and the level's pause: sound and look
/// on the left, the display on the right, a note line and CLOSE at the foot.
/// </summary>
public static class SettingsParts
{
    public static readonly Vector2 CardSize = new(1000f, 600f);

    /// <summary>
    /// Distance of each column's centre from the card's middle. A column is 450 wide, so the right
    /// one spans 20 to 470 and stays inside the card's half width of 500.
    /// </summary>
    private const float Column = 245f;
    /// <summary>
    /// Vertical offsets from the card's top, 60 apart. Both columns index this one array, which
    /// keeps their rows level.
    /// </summary>
    private static readonly float[] Rows = [-136f, -196f, -256f, -316f, -376f, -436f];

    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>; <paramref name="card"/> takes what a screen adds.</summary>
    public static SettingsPanel Build(Transform parent, out Transform card, out Button close)
    {
        var root = MenuUi.Modal(parent, "SettingsPanel", CardSize, "SETTINGS", out card);
        // The component sits on the root while the controls go on the card. It is added first
        // because every row below binds to it.
        var panel = root.AddComponent<SettingsPanel>();
        panel.buttonSound = MenuParts.Clip(parent.Host, MenuParts.ButtonClip);

        Heading(card, "SoundHeading", "SOUND AND LOOK", -Column);
        Heading(card, "DisplayHeading", "DISPLAY", Column);

        panel.musicVolume = SliderRow(card, "MusicVolume", "MUSIC", -Column, Rows[0], 0f, 1f, panel, nameof(SettingsPanel.MusicVolumeChanged), out panel.musicValue);
        panel.effectsVolume = SliderRow(card, "EffectsVolume", "EFFECTS", -Column, Rows[1], 0f, 1f, panel, nameof(SettingsPanel.EffectsVolumeChanged), out panel.effectsValue);
        // The limits go through ToSlider because this slider runs on its own scale, not in the
        // setting's units. The ends of the slider then match the smallest and largest allowed
        // setting.
        panel.mouseLook = SliderRow(card, "MouseLook", "MOUSE LOOK", -Column, Rows[2],
            SettingsPanel.ToSlider(PlayerSettings.MinMouseLook), SettingsPanel.ToSlider(PlayerSettings.MaxMouseLook), panel, nameof(SettingsPanel.MouseLookChanged), out panel.mouseLookValue);
        panel.invertYValue = ChoiceRow(card, "InvertY", "INVERT LOOK Y", -Column, Rows[3], panel, nameof(SettingsPanel.ToggleInvertY));

        panel.fullscreenValue = ChoiceRow(card, "Fullscreen", "FULL SCREEN  (F11)", Column, Rows[0], panel, nameof(SettingsPanel.ToggleFullscreen));
        panel.renderScaleValue = ChoiceRow(card, "RenderScale", "RENDER SCALE", Column, Rows[1], panel, nameof(SettingsPanel.NextRenderScale));
        panel.antialiasingValue = ChoiceRow(card, "Antialiasing", "ANTI-ALIASING", Column, Rows[2], panel, nameof(SettingsPanel.ToggleAntialiasing));
        panel.frameCounterValue = ChoiceRow(card, "FrameCounter", "FRAME COUNTER  (F3)", Column, Rows[3], panel, nameof(SettingsPanel.ToggleFrameCounter));

        panel.colourSafeValue = ChoiceRow(card, "ColourSafe", "COLOUR-SAFE", Column, Rows[4], panel, nameof(SettingsPanel.ToggleColourSafe));
        panel.captionsValue = ChoiceRow(card, "Captions", "SOUND CAPTIONS", -Column, Rows[4], panel, nameof(SettingsPanel.ToggleCaptions));
        panel.textSizeValue = ChoiceRow(card, "TextSize", "TEXT SIZE", Column, Rows[5], panel, nameof(SettingsPanel.ToggleTextSize));

        // No target yet: the keys panel this button opens is built further down, so the row is
        // made unbound and bound afterwards.
        var keysButton = ChoiceRow(card, "Keys", "KEYS", -Column, Rows[5], null, null);
        keysButton.text = "CHANGE";

        panel.note = MenuUi.Label(card, "Note", "", 20, MenuUi.Top, new Vector2(0f, -480f), new Vector2(CardSize.X - 80f, 30f), colour: MenuUi.Muted, shadow: false);

        close = MenuUi.Button(card, "Close", "CLOSE", MenuUi.Bottom, new Vector2(0f, 30f), new Vector2(240f, 68f))
            .Bind(panel, nameof(SettingsPanel.Close));

        // Over the card, so it draws on top and the settings' back key reaches it first.
        panel.keys = KeysPanel(root.transform, panel.buttonSound);
        // Looks the button up by the name given to its row above. If the two names drift apart the
        // lookup finds nothing and this line throws.
        card.FindDeep("Keys")!.GetComponent<Button>()!.Bind(panel.keys, nameof(Menus.KeysPanel.Open));
        root.SetActive(false);
        return panel;
    }

    public static readonly Vector2 KeysCardSize = new(1000f, 600f);

    /// <summary>
    /// This method shares its name with the component type. In expressions the plain name means the
    /// method, which is why static members and nameof are reached through Menus.KeysPanel.
    /// </summary>
    private static KeysPanel KeysPanel(Transform parent, AudioClip? click)
    {
        var root = MenuUi.Modal(parent, "KeysPanel", KeysCardSize, "KEYS", out var card);
        var panel = root.AddComponent<KeysPanel>();
        panel.buttonSound = click;
        // Rounds up, so an odd count puts the extra row on the left: 13 bindings give 7 left and 6
        // right.
        int perColumn = (KeyBindings.Count + 1) / 2;
        for (int i = 0; i < KeyBindings.Count; i++)
        {
            // The cast needs BoundAction to number its values from 0 without gaps. The same index
            // picks the label, the argument sent to Rebind and the slot in keyTexts, so the three
            // must stay in step.
            var action = (BoundAction)i;
            float x = i < perColumn ? -Column : Column;
            // The remainder restarts the rows at the top for the second column. With 7 per column,
            // index 9 is row 2, at -96 - 84 = -180. Nine rows fit above the note line; a tenth, at
            // -474, would run into it.
            float y = -96f - (i % perColumn) * 42f;
            MenuUi.Label(card, action + "Label", Menus.KeysPanel.Label(action), 22, MenuUi.Top, new Vector2(x - 95f, y), new Vector2(260f, 36f), TextAnchor.MiddleLeft, bold: true);
            var button = MenuUi.Button(card, "Key" + action, "", MenuUi.Top, new Vector2(x + 140f, y), new Vector2(170f, 38f), MenuButtonStyle.Secondary, 20)
                .Bind(panel, nameof(Menus.KeysPanel.Rebind), i);
            panel.keyTexts[i] = Caption(button, 20);
        }
        panel.note = MenuUi.Label(card, "Note", "", 20, MenuUi.Top, new Vector2(0f, -478f), new Vector2(KeysCardSize.X - 80f, 30f), colour: MenuUi.Muted, shadow: false);
        MenuUi.Button(card, "Reset", "RESET", MenuUi.Bottom, new Vector2(-180f, 26f), new Vector2(220f, 60f), MenuButtonStyle.Secondary, 26)
            .Bind(panel, nameof(Menus.KeysPanel.ResetKeys));
        MenuUi.Button(card, "BackButton", "BACK", MenuUi.Bottom, new Vector2(180f, 26f), new Vector2(220f, 60f))
            .Bind(panel, nameof(Menus.KeysPanel.Close));
        // Hidden on its own, so showing the settings panel does not bring this one up with it.
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Puts the text in a child of the button and returns it, so a panel can change what the button
    /// shows without holding the button itself.
    /// </summary>
    private static Text Caption(Button button, int size)
    {
        var caption = MenuUi.Stretch(button.transform, "Text", 6f).AddComponent<Text>();
        caption.fontSize = size;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.bold = true;
        caption.color = MenuUi.TextColour;
        MenuUi.AddShadow(caption.gameObject, new Vector2(0f, -2f), new Color(0f, 0f, 0f, 0.5f));
        return caption;
    }

    private static void Heading(Transform card, string name, string text, float x)
    {
        MenuUi.Label(card, name, text, 22, MenuUi.Top, new Vector2(x, -84f), new Vector2(450f, 30f), TextAnchor.MiddleLeft, MenuUi.Accent, bold: true);
        var rule = MenuUi.Panel(card, name + "Rule", MenuUi.Top, new Vector2(x, -112f), new Vector2(450f, 2f), MenuUi.PanelLight, 1f, shadow: false);
        // The line is only decoration, so it must not catch the pointer.
        rule.raycastTarget = false;
    }

    /// <summary>
    /// Splits the 450 wide column, measured from its centre: label from -225 to -55, slider from
    /// -50 to 140, value from 159 to 225. The value text starts empty and goes out to the caller
    /// for the panel to fill.
    /// </summary>
    private static Slider SliderRow(Transform card, string name, string label, float x, float y, float min, float max,
        SettingsPanel panel, string operation, out Text value)
    {
        MenuUi.Label(card, name + "Label", label, 24, MenuUi.Top, new Vector2(x - 140f, y), new Vector2(170f, 40f), TextAnchor.MiddleLeft, bold: true);
        var slider = MenuUi.Slider(card, name, MenuUi.Top, new Vector2(x + 45f, y), new Vector2(190f, 26f), min, max);
        slider.onValueChanged.AddPersistentListener(panel, operation);
        value = MenuUi.Label(card, name + "Value", "", 22, MenuUi.Top, new Vector2(x + 192f, y), new Vector2(66f, 40f), TextAnchor.MiddleRight, MenuUi.Muted, bold: true);
        return slider;
    }

    /// <summary>A label and a button that shows the value and moves it on (on and off, or the next choice).</summary>
    private static Text ChoiceRow(Transform card, string name, string label, float x, float y, Behaviour? target, string? operation)
    {
        MenuUi.Label(card, name + "Label", label, 24, MenuUi.Top, new Vector2(x - 95f, y), new Vector2(260f, 40f), TextAnchor.MiddleLeft, bold: true);
        var button = MenuUi.Button(card, name, "", MenuUi.Top, new Vector2(x + 140f, y), new Vector2(170f, 50f), MenuButtonStyle.Secondary, 24);
        // With either argument null the button does nothing until the caller binds it.
        if (target is not null && operation is not null) button.Bind(target, operation);
        return Caption(button, 24);
    }
}
