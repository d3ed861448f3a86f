using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// The places of the HUD that the fight's cues drawn over it keep off: every button of the in-play
/// controls and the pieces named besides (the mini-map). A cue that would lie on one of them is moved
/// just beside it, the nearest way that stays on screen.
/// </summary>
public sealed class HudClearance : Behaviour
{
    /// <summary>Every button under it is kept clear (gathered once, at start).</summary>
    public Transform? controls;

    public RectTransform?[] extra = Array.Empty<RectTransform?>();

    /// <summary>Pixels left between a cue's edge and a button.</summary>
    public float gap = 4f;

    private RectTransform[] _kept = Array.Empty<RectTransform>();
    private Rect[] _rects = Array.Empty<Rect>();
    private int _count;

    public int keptCount => _kept.Length;

    public override void Start() => Gather();

    private void Gather()
    {
        var kept = new List<RectTransform>();
        if (controls is not null && !controls.IsDestroyed)
            foreach (var button in controls.gameObject.GetComponentsInChildren<Button>(true))
                kept.Add(RectTransform.Of(button.gameObject));
        foreach (var e in extra)
            if (e is not null) kept.Add(e);
        _kept = kept.ToArray();
        _rects = new Rect[_kept.Length];
    }

    /// <summary>
    /// Where a round cue of <paramref name="radius"/> pixels centred at <paramref name="point"/>
    /// (screen pixels, origin bottom-left) goes so that it covers no shown button: where it is when
    /// clear, else the nearest place straight across or straight along from it beside a button's
    /// edge that is clear of all of them and on screen.
    /// </summary>
    public Vector2 Clear(Vector2 point, float radius)
    {
        var screen = Host.Input.ScreenSize;
        float pad = radius + gap;
        _count = 0;
        for (int i = 0; i < _kept.Length; i++)
        {
            var rt = _kept[i];
            if (rt.IsDestroyed || !rt.gameObject.activeInHierarchy) continue;
            var r = rt.GetScreenRect();
            _rects[_count++] = new Rect(r.xMin - pad, r.yMin - pad, r.width + 2f * pad, r.height + 2f * pad);
        }
        if (Free(point)) return point;

        var best = point;
        float bestD = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            var r = _rects[i];
            Try(new Vector2(r.xMin, point.Y));
            Try(new Vector2(r.xMax, point.Y));
            Try(new Vector2(point.X, r.yMin));
            Try(new Vector2(point.X, r.yMax));
        }
        return best;

        void Try(Vector2 w)
        {
            float d = Vector2.DistanceSquared(point, w);
            if (d >= bestD) return;
            if (w.X < radius || w.X > screen.X - radius || w.Y < radius || w.Y > screen.Y - radius) return;
            if (!Free(w)) return;
            best = w;
            bestD = d;
        }
    }

    private bool Free(Vector2 p)
    {
        for (int i = 0; i < _count; i++)
        {
            var r = _rects[i];
            // On the edge counts as clear: that is where a cue is put.
            if (p.X > r.xMin + 0.01f && p.X < r.xMax - 0.01f && p.Y > r.yMin + 0.01f && p.Y < r.yMax - 0.01f) return false;
        }
        return true;
    }
}
