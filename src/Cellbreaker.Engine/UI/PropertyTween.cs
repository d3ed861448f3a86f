/*
 * Steps one property of a target from a start value to an end value, both packed into a Vector4.
 * OnStart reads the start from the target unless SetFrom supplied it; Apply then eases between the
 * two and writes the result back. The kind selects the cast in both places, so the target must be
 * of the matching type, and a Value tween needs Setter assigned before it is applied.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>A tween of one property, kept as up to four numbers so stepping it allocates nothing.</summary>
internal sealed class PropertyTween : Tween
{
    public enum Kind { None, Position, ScreenPosition, Anchored, LocalPosition, LocalScale, GraphicAlpha, GraphicColor, GroupAlpha, Fill, Value }

    private readonly Kind _kind;
    private readonly Vector4 _to;
    private Vector4 _from;
    private bool _fromSet;
    public Action<float>? Setter;

    public PropertyTween(Host host, float duration, Kind kind, object? target, Vector4 to) : base(host, duration)
    {
        _kind = kind;
        _to = to;
        this.target = target;
    }

    public void SetFrom(Vector4 from)
    {
        _from = from;
        _fromSet = true;
    }

    internal override void OnStart()
    {
        // Reading here rather than in the constructor lets the tween begin from whatever the
        // property holds when it starts.
        if (_fromSet) return;
        _from = Read();
    }

    private Vector4 Read()
    {
        switch (_kind)
        {
            case Kind.Position: return new Vector4(((Transform)target!).position, 0);
            case Kind.ScreenPosition: { var p = ((RectTransform)target!).position; return new Vector4(p.X, p.Y, 0, 0); }
            case Kind.Anchored: { var p = ((RectTransform)target!).anchoredPosition; return new Vector4(p.X, p.Y, 0, 0); }
            case Kind.LocalPosition: return new Vector4(((Transform)target!).localPosition, 0);
            case Kind.LocalScale: return new Vector4(((Transform)target!).localScale, 0);
            case Kind.GraphicAlpha: return new Vector4(((Graphic)target!).color.a, 0, 0, 0);
            case Kind.GraphicColor: { var c = ((Graphic)target!).color; return new Vector4(c.r, c.g, c.b, c.a); }
            case Kind.GroupAlpha: return new Vector4(((CanvasGroup)target!).alpha, 0, 0, 0);
            case Kind.Fill: return new Vector4(((Image)target!).fillAmount, 0, 0, 0);
            // Value has no property to read, so it starts from zero unless SetFrom was called.
            default: return default;
        }
    }

    internal override void Apply(float fraction, float time, int loop)
    {
        if (_kind == Kind.None) return;
        // A target that has gone is skipped, as the casts below would otherwise write to it.
        if (TargetGone) return;
        float e = EaseFunctions.Evaluate(EaseKind, fraction);
        // From 2 to 10 with an eased fraction of 0.25 gives 4. The result is not clamped here, so
        // an ease that leaves 0..1 would overshoot the ends.
        var v = _from + (_to - _from) * e;
        switch (_kind)
        {
            case Kind.Position: ((Transform)target!).position = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.ScreenPosition: ((RectTransform)target!).position = new Vector2(v.X, v.Y); break;
            case Kind.Anchored: ((RectTransform)target!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.LocalPosition: ((Transform)target!).localPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalScale: ((Transform)target!).localScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.GraphicAlpha:
            {
                // The current colour is read again on each step, so red, green and blue changed
                // elsewhere during a fade are kept; GraphicColor overwrites all four parts.
                var g = (Graphic)target!;
                g.color = g.color.WithAlpha(v.X);
                break;
            }
            case Kind.GraphicColor: ((Graphic)target!).color = new Color(v.X, v.Y, v.Z, v.W); break;
            case Kind.GroupAlpha: ((CanvasGroup)target!).alpha = v.X; break;
            case Kind.Fill: ((Image)target!).fillAmount = v.X; break;
            case Kind.Value: Setter!(v.X); break;
        }
    }
}
