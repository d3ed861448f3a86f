using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// The UI of one host: lays out every enabled canvas once a frame (screen rectangles, draw order,
/// canvas-group alpha and locks, control tints) and routes the mouse and each finger to the
/// topmost element under it — press, drag, release, click and hover — even at time scale 0.
/// </summary>
public sealed class EventSystem : IHostSystem<EventSystem>
{
    // Roomy from the start: a level's floating bars appear one by one as people are first struck,
    // and each would otherwise grow these lists in the middle of a fight.
    private readonly List<Canvas> _canvases = new(64);
    private readonly List<Canvas> _ordered = new(64);
    private readonly List<Graphic> _draw = new(512);
    private readonly List<PointerEventData> _pointers = new();
    private int _canvasSequence;
    private int _layoutFrame = -1;
    private int _pressedTouches;

    private EventSystem(Host host) => Host = host;

    static HostSystemOrder IHostSystem<EventSystem>.Order => HostSystemOrder.UI;

    static EventSystem IHostSystem<EventSystem>.Create(Host host) => new(host);

    /// <summary>The host's UI system.</summary>
    public static EventSystem For(Host host) => host.System<EventSystem>();

    public Host Host { get; }

    /// <summary>
    /// Projects a world point to the screen (pixels, origin bottom-left, z = depth in front of the
    /// camera; null when it cannot be seen: behind the camera or nearer than its near plane). When
    /// unset, world-space canvases use their own camera or the main camera.
    /// </summary>
    public Func<Vector3, Vector3?>? WorldToScreen { get; set; }

    /// <summary>Where <paramref name="world"/> appears on screen for <paramref name="canvas"/>, or null.</summary>
    internal Vector3? Project(Canvas canvas, Vector3 world)
    {
        var custom = WorldToScreen;
        if (custom is not null) return custom(world);
        var cam = LensOf(canvas);
        if (cam is null) return null;
        var p = cam.WorldToScreenPoint(world);
        // Nearer than the near plane the camera draws nothing, and a bar there would cover the view.
        if (cam.orthographic) return p.Z > 0 ? p : null;
        return p.Z >= cam.nearClipPlane ? p : null;
    }

    /// <summary>The looking direction of the camera that projects <paramref name="canvas"/>; null under a custom projection.</summary>
    internal Vector3? ViewForward(Canvas canvas)
    {
        if (WorldToScreen is not null) return null;
        var cam = LensOf(canvas);
        return cam?.transform.forward;
    }

    private Camera? LensOf(Canvas canvas)
    {
        var cam = canvas.worldCamera;
        if (cam is null || cam.IsDestroyed || !cam.enabled) cam = Cameras.Main(Host);
        return cam;
    }

    /// <summary>Measures text for line breaks and link areas; the window sets the real font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>
    /// How much larger than their own size the host's texts are drawn (1: as set; the player's
    /// large text is 1.25). A text grows only as far as its box still holds it, so a larger text
    /// never runs into its neighbours; texts that fit themselves to their box keep doing so.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>
    /// Screen pixels at the top and bottom that something outside the UI covers (a banner ad):
    /// screen-space canvases are laid out in the rest, so nothing of theirs sits under it.
    /// </summary>
    public float SafeAreaTop { get; set; }

    public float SafeAreaBottom { get; set; }

    /// <summary>Graphics in draw order (back to front) as of the last layout pass.</summary>
    public IReadOnlyList<Graphic> DrawList => _draw;

    /// <summary>Canvases in draw order as of the last layout pass (only those drawn).</summary>
    public IReadOnlyList<Canvas> CanvasOrder => _ordered;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = _canvasSequence++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // --- frame ---

    public void Update(float deltaTime)
    {
        UpdateLayout();
        RoutePointers();
    }

    /// <summary>Recomputes rectangles, draw order, inherited alpha and control states now.</summary>
    public void UpdateLayout()
    {
        _layoutFrame = Host.Time.frameCount;
        _draw.Clear();
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.IsRootCanvas) continue;
            c.ComputeRootRect(out var rect, out var scale);
            if (!c.LayoutVisible) continue;
            var rt = c.rectTransform;
            rt.LayoutRect = rect;
            rt.LayoutScale = scale;
            InsertOrdered(c);
        }
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            var rt = c.rectTransform;
            Visit(c.gameObject, c, rt.LayoutRect, rt.LayoutScale, 1f, true, true, true, default, false);
        }
    }

    private static int ModeRank(RenderMode m) => m switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    // Back to front: world-space canvases (far first), camera canvases, then overlays; each by sorting order.
    private static bool DrawsBefore(Canvas a, Canvas b)
    {
        int ra = ModeRank(a.renderMode), rb = ModeRank(b.renderMode);
        if (ra != rb) return ra < rb;
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder < b.sortingOrder;
        if (ra == 0 && a.LayoutDepth != b.LayoutDepth) return a.LayoutDepth > b.LayoutDepth;
        return a.Sequence < b.Sequence;
    }

    private void InsertOrdered(Canvas c)
    {
        int i = _ordered.Count;
        while (i > 0 && DrawsBefore(c, _ordered[i - 1])) i--;
        _ordered.Insert(i, c);
    }

    private void Visit(GameObject go, Canvas canvas, Rect parentRect, Vector2 parentScale, float alpha, bool blocks, bool interact, bool isRoot, Rect clip, bool clipped)
    {
        var comps = go.Components;
        RectTransform? rt = null;
        Graphic? graphic = null;
        Shadow? effect = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case RectTransform r when rt is null:
                    rt = r;
                    break;
                case Graphic g when graphic is null:
                    graphic = g;
                    break;
                case Shadow s when effect is null && s.enabled:
                    effect = s;
                    break;
                case CanvasGroup cg when cg.enabled:
                    if (cg.ignoreParentGroups)
                    {
                        alpha = cg.alpha;
                        blocks = cg.blocksRaycasts;
                        interact = cg.interactable;
                    }
                    else
                    {
                        alpha *= cg.alpha;
                        blocks &= cg.blocksRaycasts;
                        interact &= cg.interactable;
                    }
                    break;
                case Canvas nested when !isRoot && !nested.enabled:
                    return;
            }
        }

        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask2D m && !m.IsDestroyed && m.enabled) { masks = true; break; }

        Rect rect;
        Vector2 scale;
        if (isRoot || rt is null)
        {
            rect = parentRect;
            scale = parentScale;
        }
        else
        {
            rt.Place(parentRect, parentScale, out rect, out scale, out _);
        }
        if (rt is not null)
        {
            rt.LayoutRect = rect;
            rt.LayoutScale = scale;
        }
        if (masks)
        {
            clip = clipped ? Intersect(clip, rect) : rect;
            clipped = true;
        }

        if (graphic is not null && rt is not null && graphic.isActiveAndEnabled)
        {
            graphic.RectTransformOrNull = rt;
            graphic.inheritedAlpha = alpha;
            graphic.LayoutBlocks = blocks;
            graphic.LayoutCanvas = canvas;
            graphic.effect = effect;
            graphic.LayoutClipped = clipped;
            graphic.LayoutClip = clip;
            // Wholly clipped away: neither drawn nor hit.
            if (!clipped || Overlaps(clip, rect)) _draw.Add(graphic);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && !s.IsDestroyed)
            {
                s.GroupsAllowInteraction = interact;
                s.ApplyTint();
            }
        }

        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child.IsDestroyed) continue;
            Visit(child, canvas, rect, scale, alpha, blocks, interact, false, clip, clipped);
        }
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool Overlaps(in Rect a, in Rect b) => a.width > 0 && a.height > 0 && a.Overlaps(b);

    // --- hit tests ---

    private void EnsureLayout()
    {
        if (_layoutFrame != Host.Time.frameCount) UpdateLayout();
    }

    /// <summary>The topmost element under <paramref name="screenPoint"/> that stops pointers, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureLayout();
        for (int i = _draw.Count - 1; i >= 0; i--)
        {
            var g = _draw[i];
            if (g.IsDestroyed || !g.isActiveAndEnabled || !g.LayoutBlocks || !g.IsRaycastTarget) continue;
            // Labels and bars in the world (health bars) never take pointers.
            if (g.LayoutCanvas is not null && g.LayoutCanvas.renderMode == RenderMode.WorldSpace) continue;
            if (g.LayoutClipped && !g.LayoutClip.Contains(screenPoint)) continue;
            if (g.ContainsScreenPoint(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Is the mouse pointer over a UI element?</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>Is the pointer with this id (-1 the mouse, otherwise a finger id) over a UI element?</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        var input = Host.Input;
        if (pointerId < 0) return Raycast(input.mousePosition) is not null;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == pointerId) return Raycast(t.position) is not null;
        }
        return false;
    }

    /// <summary>The routing state of a pointer (-1 the mouse), or null when it was never seen.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].pointerId == pointerId) return _pointers[i];
        return null;
    }

    // --- routing ---

    private PointerEventData Pointer(int id, Vector2 position)
    {
        var p = GetPointer(id);
        if (p is not null) return p;
        p = new PointerEventData(id) { position = position };
        _pointers.Add(p);
        return p;
    }

    private void RoutePointers()
    {
        var input = Host.Input;
        if (input.touchCount > 0 || _pressedTouches > 0)
        {
            for (int i = 0; i < _pointers.Count; i++) _pointers[i].SeenThisFrame = false;
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                var data = Pointer(t.fingerId, t.position);
                data.SeenThisFrame = true;
                bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                // A finger first seen moving still presses (its first frame may have been missed).
                bool began = !data.pressed && !ended;
                Process(data, t.position, began, ended, true);
            }
            // A finger that vanished without an end is released where it was last seen.
            for (int i = 0; i < _pointers.Count; i++)
            {
                var p = _pointers[i];
                if (p.pointerId >= 0 && p.pressed && !p.SeenThisFrame) Process(p, p.position, false, true, true);
            }
            return;
        }
        var mouse = Pointer(-1, input.mousePosition);
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0) || (mouse.pressed && !input.GetMouseButton(0) && !down);
        Process(mouse, input.mousePosition, down, up, false);
    }

    private void Process(PointerEventData data, Vector2 position, bool down, bool up, bool touch)
    {
        data.Reset();
        data.delta = position - data.position;
        data.position = position;
        var hitGraphic = Raycast(position);
        data.pointerCurrentRaycast = new RaycastResult(hitGraphic);
        var hit = hitGraphic?.gameObject;

        // Fingers hover only while they touch.
        if (!touch || down || data.pressed) UpdateHover(data, hit);

        if (down)
        {
            Press(data, hit, hitGraphic, touch);
            data.delta = Vector2.Zero;
        }
        else if (data.pressed)
        {
            Drag(data);
        }
        if (up && data.pressed)
        {
            Release(data, hit, hitGraphic, touch);
            if (touch) UpdateHover(data, null);
        }
    }

    private void Press(PointerEventData data, GameObject? hit, Graphic? hitGraphic, bool touch)
    {
        data.pressed = true;
        if (touch) _pressedTouches++;
        data.eligibleForClick = true;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.rawPointerPress = hit;
        data.pressEventCamera = hitGraphic?.LayoutCanvas?.worldCamera;

        var target = HandlerOf(hit, PointerEventKind.Down);
        if (target is not null) Deliver(target, data, PointerEventKind.Down);
        else target = HandlerOf(hit, PointerEventKind.Click);

        float now = Host.Time.unscaledTime;
        if (target is not null && target == data.LastPress && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.LastPress = target;

        data.pointerPress = target;
        data.pointerDrag = HandlerOf(hit, PointerEventKind.Drag);
        if (data.pointerDrag is not null) Deliver(data.pointerDrag, data, PointerEventKind.InitializePotentialDrag);
    }

    private void Drag(PointerEventData data)
    {
        var drag = data.pointerDrag;
        if (drag is null || drag.IsDestroyed || !data.IsPointerMoving()) return;
        if (!data.dragging)
        {
            float t = pixelDragThreshold;
            if (data.useDragThreshold && Vector2.DistanceSquared(data.position, data.pressPosition) < t * t) return;
            Deliver(drag, data, PointerEventKind.BeginDrag);
            data.dragging = true;
        }
        // A drag taken by another element (a scroll area behind a button) cancels the press.
        if (data.pointerPress is not null && data.pointerPress != drag)
        {
            Deliver(data.pointerPress, data, PointerEventKind.Up);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        Deliver(drag, data, PointerEventKind.Drag);
    }

    private void Release(PointerEventData data, GameObject? hit, Graphic? hitGraphic, bool touch)
    {
        data.pressed = false;
        if (touch && _pressedTouches > 0) _pressedTouches--;
        var press = data.pointerPress;
        if (press is not null) Deliver(press, data, PointerEventKind.Up);
        var clickHandler = HandlerOf(hit, PointerEventKind.Click);
        if (press is not null && press == clickHandler && data.eligibleForClick) Deliver(press, data, PointerEventKind.Click);
        // Links in a text: pressed and released on the same text, with no drag in between.
        if (hitGraphic is Text text && data.pointerPressRaycast.graphic == text && !data.dragging && text.onLinkClick.HasListeners)
        {
            var link = text.GetLinkAt(data.position);
            if (link is not null) text.onLinkClick.Invoke(link);
        }
        if (data.pointerDrag is not null && data.dragging) Deliver(data.pointerDrag, data, PointerEventKind.EndDrag);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    private void UpdateHover(PointerEventData data, GameObject? enter)
    {
        var old = data.pointerEnter;
        if (old == enter) return;
        Transform? common = null;
        if (old is not null && enter is not null)
        {
            for (var t = old.transform; t is not null; t = t.parent)
            {
                if (enter.transform.IsChildOf(t)) { common = t; break; }
            }
        }
        for (var t = old?.transform; t is not null && t != common; t = t.parent) Deliver(t.gameObject, data, PointerEventKind.Exit);
        data.pointerEnter = enter;
        for (var t = enter?.transform; t is not null && t != common; t = t.parent) Deliver(t.gameObject, data, PointerEventKind.Enter);
    }

    private static bool Handles(Component c, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.InitializePotentialDrag => c is IInitializePotentialDragHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => false,
    };

    private static bool Usable(Component c) => c is Behaviour b ? b.isActiveAndEnabled : !c.IsDestroyed;

    /// <summary>The first object from <paramref name="go"/> up whose components handle <paramref name="kind"/>.</summary>
    private static GameObject? HandlerOf(GameObject? go, PointerEventKind kind)
    {
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind) && Usable(comps[i])) return t.gameObject;
        }
        return null;
    }

    private void Deliver(GameObject go, PointerEventData data, PointerEventKind kind)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind) || !Usable(c)) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case PointerEventKind.InitializePotentialDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(data); break;
                    case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                }
            }
            catch (Exception ex)
            {
                Host.ReportException(ex, c as Behaviour, "UI " + kind);
            }
        }
    }
}
