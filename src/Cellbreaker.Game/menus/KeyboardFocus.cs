using System.Collections.Immutable;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Buttons for a player without a pointer: the arrow keys, Tab, the gamepad's pad and left stick
/// move a focus ring between the buttons and sliders in front (those a click at their centre
/// would reach, so nothing behind an open panel), Enter, Space or the gamepad's A press the
/// button in focus, and left and right move the slider in focus.
/// The first key shows the ring on the screen's main button (the largest in front); a screen with
/// a single button in front takes Enter at once. While the player is in play (time running, the
/// on-screen stick up) the keys are the game's own and the ring stays away. One per host, kept
/// across scenes.
/// </summary>
public sealed class KeyboardFocus : Behaviour
{
    public const string ObjectName = "KeyboardFocus";
    public const int SortingOrder = 5000;
    public const float RingPadding = 6f, RingWidth = 4f;

    /// <summary>How far the gamepad's stick must be pushed to step once; it steps again after coming back.</summary>
    public const float StickStep = 0.6f;

    /// <summary>Real seconds a panel that opened over play ignores every key.</summary>
    public const float PanelGuardSeconds = 1f;

    private static readonly ImmutableArray<KeyCode> PressKeys = [KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0];

    private static readonly Color RingColour = new(1f, 0.78f, 0.15f, 1f);

    private readonly List<Selectable> _candidates = new();
    private readonly List<Rect> _rects = new();
    private Selectable? _focus;
    private Scene? _scene;
    private RectTransform? _ring;
    private Canvas? _canvas;
    private bool _stickHeld;
    private Joystick? _stick;
    private bool _wasInPlay;
    private float _pressesFrom;
    // A panel that came up by itself over play has no button of its own in focus: Enter or Space
    // press nothing until an arrow or Tab has shown the ring.
    private bool _noDefault;

    /// <summary>The button (or slider) in focus, or null while no key has asked for one.</summary>
    public Selectable? Focused => Live(_focus) ? _focus : null;

    /// <summary>The host's focus, made on first call.</summary>
    public static KeyboardFocus Ensure(Host host)
    {
        // Looked for once a scene load, never per frame.
        if (host.Find(ObjectName)?.GetComponent<KeyboardFocus>() is { } live) return live;
        using var scope = host.BeginConstruction();
        var go = new GameObject(host, ObjectName);
        host.DontDestroyOnLoad(go);
        return go.AddComponent<KeyboardFocus>();
    }

    public override void Awake() => BuildRing();

    public override void Update()
    {
        var input = Input;
        if (!ReferenceEquals(_scene, Scenes.activeScene))
        {
            _scene = Scenes.activeScene;
            _focus = null;
            _noDefault = false;
            // Looked for once a scene, hidden or not: the level's stick is hidden until play starts.
            _stick = Host.FindObjectOfType<Joystick>(includeInactive: true);
        }
        // A click means a pointer is in use: the ring goes until a key asks again.
        if (input.GetKeyDown(KeyCode.Mouse0)) _focus = null;

        bool inPlay = InPlay();
        // A panel that comes up by itself in play (an offer at low health, the level's end) finds
        // the player pressing Enter to strike: for a moment the keys leave it alone, and no button
        // waits in focus for the next press. The player's own pause (Escape, a click) is his to answer.
        if (_wasInPlay && !inPlay && !OwnStop(input)) Guard();
        if (inPlay) _noDefault = false;
        _wasInPlay = inPlay;

        var step = Direction(input, out bool tab);
        bool press = false;
        for (int i = 0; i < PressKeys.Length; i++) press |= input.GetKeyDown(PressKeys[i]);
        if (Time.realtimeSinceStartup < _pressesFrom)
        {
            press = false;
            step = Vector2.Zero;
        }
        if (press && _noDefault && Focused is null) press = false;

        if ((step != Vector2.Zero || press) && !inPlay) Act(step, press, tab);
    }

    /// <summary>
    /// A panel of the level came up by itself (low health, the skip offer, the revive offer): for
    /// a second it takes no key, and then only an arrow or Tab puts a button in focus.
    /// </summary>
    public static void PanelOpenedInPlay(Host host) => Ensure(host).Guard();

    private void Guard()
    {
        _pressesFrom = Time.realtimeSinceStartup + PanelGuardSeconds;
        _noDefault = true;
        _focus = null;
    }

    private static bool OwnStop(InputState input)
        => input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Mouse0) || input.GetKeyDown(KeyCode.JoystickButton7);

    // After the frame's layout, so the ring sits where the button is drawn.
    public override void LateUpdate() => ShowRing();

    private void Act(Vector2 step, bool press, bool tab)
    {
        Gather();
        if (_candidates.Count == 0)
        {
            _focus = null;
            return;
        }
        int current = _focus is null ? -1 : _candidates.IndexOf(_focus);
        if (current < 0)
        {
            // Nothing in focus yet: a lone button takes Enter at once where a screen or panel
            // covers the middle of the view (a menu, the mission statement, a stopped game); not
            // one on the open view such as the tutorial's fly-over, where a stray key would skip
            // it all. Otherwise the main button is shown first.
            bool settled = _stick is null || Time.timeScale <= 0f || MiddleCovered();
            if (press && settled && _candidates.Count == 1 && _candidates[0] is Button lone)
            {
                lone.Press();
                return;
            }
            // A panel that came up by itself (an offer at low health, the revive) shows its way out
            // first: the key that wanted a punch should not land on the video.
            _focus = _candidates[_noDefault && WayOut() is int way ? way : MainButton()];
            return;
        }
        if (press)
        {
            if (_focus is Button button) button.Press();
            return;
        }
        // Left and right move a slider in focus by a tenth of its range.
        if (!tab && step.X != 0f && _focus is Slider slider)
        {
            float range = slider.maxValue - slider.minValue;
            float by = slider.wholeNumbers ? MathF.Max(1f, MathF.Round(range / 10f)) : range / 10f;
            slider.value += step.X * by;
            return;
        }
        int next = step.X == 0f && step.Y == 0f ? current : Nearest(current, step);
        if (next >= 0) _focus = _candidates[next];
    }

    /// <summary>Something drawn on the UI covers the middle of the view; the look area, a control of play, does not count.</summary>
    private bool MiddleCovered()
    {
        var hit = EventSystem.For(Host).Raycast(Input.ScreenSize * 0.5f);
        return hit is not null && hit.gameObject.GetComponentInParent<OnScreenControl>() is null;
    }

    /// <summary>A unit step from the arrows, Tab (reading order, as right then down), the pad or the stick.</summary>
    private Vector2 Direction(InputState input, out bool tab)
    {
        tab = false;
        if (input.GetKeyDown(KeyCode.UpArrow)) return new Vector2(0f, 1f);
        if (input.GetKeyDown(KeyCode.DownArrow)) return new Vector2(0f, -1f);
        if (input.GetKeyDown(KeyCode.LeftArrow)) return new Vector2(-1f, 0f);
        if (input.GetKeyDown(KeyCode.RightArrow)) return new Vector2(1f, 0f);
        if (input.GetKeyDown(KeyCode.Tab))
        {
            tab = true;
            return input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        }
        var stick = input.Virtual.moveStick;
        bool pushed = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickStep;
        if (!pushed)
        {
            _stickHeld = false;
            return Vector2.Zero;
        }
        if (_stickHeld) return Vector2.Zero;
        _stickHeld = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    /// <summary>In play the keys move, jump and act: time runs and the on-screen stick is up.</summary>
    private bool InPlay()
    {
        if (Time.timeScale <= 0f) return false;
        var stick = _stick;
        return stick is not null && !stick.IsDestroyed && stick.isActiveAndEnabled && stick.gameObject.activeInHierarchy;
    }

    /// <summary>The pressable buttons and sliders in front, in drawing order, with their rectangles on screen.</summary>
    private void Gather()
    {
        _candidates.Clear();
        _rects.Clear();
        var events = EventSystem.For(Host);
        events.UpdateLayout();
        var drawn = events.DrawList;
        for (int i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            // A slider is drawn by its parts (track, fill, handle) under the control itself.
            Selectable? control = g.gameObject.GetComponent<Button>();
            control ??= g.gameObject.GetComponentInParent<Slider>();
            if (control is null || !Live(control) || _candidates.Contains(control)) continue;
            var rect = control.rectTransform.GetScreenRect();
            if (rect.width <= 1f || rect.height <= 1f) continue;
            // In front: a click at its centre would reach it, not a panel laid over it (and never
            // a label in the world, which pointers pass through).
            var hit = events.Raycast(rect.center);
            if (hit is null || !hit.transform.IsChildOf(control.transform)) continue;
            _candidates.Add(control);
            _rects.Add(rect);
        }
    }

    private static bool Live(Selectable? b) => b is not null && !b.IsDestroyed && b.isActiveAndEnabled && b.IsInteractable();

    /// <summary>
    /// The largest button in front. Among buttons of one size the screen's main action (in its
    /// bright main colour: Stay rather than Quit) comes first, then the first drawn.
    /// </summary>
    /// <summary>The gathered button that closes the panel it is on (its back key's button), if any.</summary>
    private int? WayOut()
    {
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not Button b) continue;
            var panel = b.GetComponentInParent<BackKeyClose>();
            if (panel is not null && ReferenceEquals(panel.close, b)) return i;
        }
        return null;
    }

    private int MainButton()
    {
        int best = 0;
        float area = -1f;
        for (int i = 0; i < _rects.Count; i++)
        {
            float a = _rects[i].width * _rects[i].height;
            if (_candidates[i].targetGraphic is { } g && g.color == MenuUi.Accent) a *= 1.05f;
            if (a > area + 1f)
            {
                area = a;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The button nearest to <paramref name="from"/> in the direction of <paramref name="step"/>,
    /// straying sideways counting double; the same row's far end when nothing lies that way.
    /// </summary>
    private int Nearest(int from, Vector2 step)
    {
        var c = _rects[from].center;
        int best = -1;
        float score = float.MaxValue;
        for (int i = 0; i < _rects.Count; i++)
        {
            if (i == from) continue;
            var v = _rects[i].center - c;
            float along = Vector2.Dot(v, step);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * step.Y - v.Y * step.X);
            float s = along + 2f * across;
            if (s < score)
            {
                score = s;
                best = i;
            }
        }
        if (best >= 0) return best;
        // Off the edge: wrap round to the button furthest the other way.
        float far = float.MinValue;
        for (int i = 0; i < _rects.Count; i++)
        {
            if (i == from) continue;
            var v = _rects[i].center - c;
            float back = -Vector2.Dot(v, step) - 2f * MathF.Abs(v.X * step.Y - v.Y * step.X);
            if (back > far)
            {
                far = back;
                best = i;
            }
        }
        return best;
    }

    // --- the ring ---

    private void BuildRing()
    {
        var root = new GameObject(Host, "FocusRing");
        root.transform.SetParent(transform, false);
        _canvas = root.AddComponent<Canvas>();
        _canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        _canvas.sortingOrder = SortingOrder;
        // One unit a pixel, so screen rectangles can be copied straight onto the ring.
        _canvas.scaleWithScreenSize = false;
        var ring = new GameObject(Host, "Ring");
        ring.transform.SetParent(root.transform, false);
        _ring = RectTransform.Of(ring);
        _ring.anchorMin = Vector2.Zero;
        _ring.anchorMax = Vector2.Zero;
        _ring.pivot = Vector2.Zero;
        Bar(ring, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, RingWidth));
        Bar(ring, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, RingWidth));
        Bar(ring, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(RingWidth, 0f));
        Bar(ring, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(RingWidth, 0f));
        ring.SetActive(false);
    }

    private void Bar(GameObject ring, Vector2 min, Vector2 max, Vector2 size)
    {
        var bar = new GameObject(Host, "Bar");
        bar.transform.SetParent(ring.transform, false);
        var rt = RectTransform.Of(bar);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = size;
        var image = bar.AddComponent<Image>();
        image.color = RingColour;
        image.raycastTarget = false;
    }

    private void ShowRing()
    {
        if (_ring is null || _canvas is null) return;
        var focus = Focused;
        bool show = focus is not null;
        if (_ring.gameObject.activeSelf != show) _ring.gameObject.SetActive(show);
        if (!show)
        {
            _focus = null;
            return;
        }
        var r = focus!.rectTransform.GetScreenRect();
        // A panel laid over the button since takes the focus away from it.
        var hit = EventSystem.For(Host).Raycast(r.center);
        if (hit is null || !hit.transform.IsChildOf(focus.transform))
        {
            _focus = null;
            _ring.gameObject.SetActive(false);
            return;
        }
        var origin = _canvas.rectTransform.GetScreenRect();
        _ring.anchoredPosition = new Vector2(r.xMin - origin.xMin - RingPadding, r.yMin - origin.yMin - RingPadding);
        _ring.sizeDelta = new Vector2(r.width + 2f * RingPadding, r.height + 2f * RingPadding);
    }
}
