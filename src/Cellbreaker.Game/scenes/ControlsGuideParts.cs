using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The first-time controls guide over the level's controls: the dark cover, the highlight with
/// its three step markers and the hint. It lies inside the in-play controls, so it is hidden
/// whenever they are (before play, behind a panel, at the level's end) and never covers a dialogue.
/// </summary>
internal static class ControlsGuideParts
{
    private static readonly Color Cover = new(0f, 0f, 0f, 0.72f);
    private static readonly Color Marker = new(1f, 0.85f, 0.2f, 1f);

    public const string KeysHint = "Enter, Space or (A): next tip\nEsc or Start: skip the guide";

    public static MainMenuFTUE Build(Host host, LevelCanvas ui, MasterControls controls)
    {
        var parent = ui.controls.transform;
        var panel = UiParts.Backdrop(host, parent, "TutorialPanel");
        panel.color = Cover;

        var highlight = UiParts.Panel(host, panel.transform, "TutorialImage", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(100, 100), new Color(1f, 1f, 1f, 0.35f), 16f);
        var button = highlight.gameObject.AddComponent<Button>();
        button.targetGraphic = highlight;
        // Child 0 and 2 mark the steps; child 1 carries the camera hint.
        var ring = UiParts.Panel(host, highlight.transform, "Ring", new Vector2(0.5f, 1f), UiParts.V(0, 18), UiParts.V(36, 12), Marker, 6f);
        ring.raycastTarget = false;
        var cameraHint = UiParts.Label(host, highlight.transform, "CameraHint", "", new Vector2(0.5f, 0.5f), Vector2.Zero, UiParts.V(420, 50), 30, TextAnchor.MiddleCenter, true);
        cameraHint.raycastTarget = false;
        cameraHint.gameObject.SetActive(false);
        var hand = UiParts.Label(host, highlight.transform, "Hand", "Click here", new Vector2(0.5f, 1f), UiParts.V(0, 26), UiParts.V(200, 36), 24, TextAnchor.MiddleCenter, true);
        hand.raycastTarget = false;

        var text = UiParts.Label(host, panel.transform, "TutorialText", "", new Vector2(0.5f, 0.5f), UiParts.V(0, 10), UiParts.V(660, 50), 32, TextAnchor.MiddleCenter, true);
        text.raycastTarget = false;
        text.gameObject.SetActive(false);
        // A keyboard or gamepad player has no finger to tap the highlight with. Both texts keep to the
        // middle of the view, clear of the buttons on either side at any window shape.
        var keys = UiParts.Label(host, panel.transform, "KeysHint", KeysHint, new Vector2(0.5f, 0.5f), UiParts.V(0, -50), UiParts.V(420, 60), 22, TextAnchor.MiddleCenter, true);
        keys.raycastTarget = false;
        panel.gameObject.SetActive(false);

        var guide = new GameObject(host, "MainMenuFTUE").AddComponent<MainMenuFTUE>();
        guide.JoyStick = ui.joystick.GetComponent<RectTransform>();
        if (ui.joystick.GetComponent<StickReveal>() is { } reveal) reveal.guide = panel.gameObject;
        guide.CameraRotate_ = ui.lookPad.GetComponent<RectTransform>();
        guide.ActionButtonClick = controls.Kick?.GetComponent<RectTransform>();
        guide.PerformActionButtob = parent.FindDeep("ActionButton")?.GetComponent<RectTransform>();
        guide.tutorialImage = highlight;
        guide.tutorialText = text;
        guide.tutorialPanel = panel.gameObject;
        guide.cameraCanvas = ui.canvas;
        return guide;
    }
}
