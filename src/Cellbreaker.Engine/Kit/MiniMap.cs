using System.Numerics;
using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Kit;

/// <summary>
/// The markers of one host and the view they are drawn in: centred on <see cref="center"/>
/// (the player's active body), <see cref="range"/> world units to the rim, turned so that the
/// centre's heading points up when <see cref="rotateWithCenter"/> is set.
/// </summary>
public sealed class MiniMap
{
    private static readonly ConditionalWeakTable<Host, MiniMap> s_maps = new();

    private readonly List<MiniMapMarker> _markers = new();

    public static MiniMap For(Host host) => s_maps.GetValue(host, static _ => new MiniMap());

    /// <summary>Markers currently listed, enabled and active; check each one's <c>visible</c> flag.</summary>
    public IReadOnlyList<MiniMapMarker> Markers => _markers;

    public Transform? center;

    /// <summary>World distance from the centre to the rim of the map.</summary>
    public float range = 60f;

    public bool rotateWithCenter = true;

    internal void Add(MiniMapMarker marker)
    {
        if (marker.RegistryIndex >= 0) return;
        marker.RegistryIndex = _markers.Count;
        _markers.Add(marker);
    }

    internal void Remove(MiniMapMarker marker)
    {
        int i = marker.RegistryIndex;
        if (i < 0 || i >= _markers.Count || _markers[i] != marker) return;
        // Swap with the last, so removal costs the same with a thousand markers as with ten.
        int last = _markers.Count - 1;
        var moved = _markers[last];
        _markers[i] = moved;
        moved.RegistryIndex = i;
        _markers.RemoveAt(last);
        marker.RegistryIndex = -1;
    }

    /// <summary>
    /// Where a marker sits on the map, in map units (rim at length 1, x right, y up), and the
    /// angle in degrees (clockwise from up) its icon is drawn at. False when it is hidden, or out
    /// of range without <c>clampToEdge</c>.
    /// </summary>
    public bool TryProject(MiniMapMarker marker, out Vector2 mapPoint, out float iconDegrees)
    {
        mapPoint = Vector2.Zero;
        iconDegrees = 0f;
        if (!marker.visible || range <= 0f) return false;

        var c = center is not null && !center.IsDestroyed ? center.position : Vector3.Zero;
        float centreYaw = rotateWithCenter && center is not null && !center.IsDestroyed ? Yaw(center.forward) : 0f;
        var t = marker.followed;
        var offset = t.position - c;
        var flat = new Vector2(offset.X, offset.Z) / range;

        // Turn the world so the centre's heading points up the map.
        float a = -centreYaw * MathUtil.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var p = new Vector2(flat.X * cos + flat.Y * sin, -flat.X * sin + flat.Y * cos);

        float lenSq = p.LengthSquared();
        if (lenSq > 1f)
        {
            if (!marker.clampToEdge) return false;
            p /= MathF.Sqrt(lenSq);
        }
        mapPoint = p;
        if (marker.rotateWithTarget) iconDegrees = MathUtil.WrapAngle(Yaw(t.forward) - centreYaw);
        return true;
    }

    // Heading about the vertical in degrees: 0 along +Z, 90 along +X.
    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
}
