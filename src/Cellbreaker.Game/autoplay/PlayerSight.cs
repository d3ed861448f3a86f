using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Autoplay;

/// <summary>
/// What the player has seen in this run of the level: people and props that came into the
/// camera's view (in frame, near enough, not behind a wall) or showed on the mini-map. A thing
/// counts as known only once it has been in sight for <see cref="HumanLimits.ReactionDelay"/>;
/// after that it is remembered where it was last seen, until it is seen to be gone (its last place
/// in plain view and it not there) or it leaves the level. The autoplayer knows the city only
/// through this memory.
/// </summary>
public sealed class PlayerSight
{
    /// <summary>Beyond this a person or prop on screen is too small to pick out.</summary>
    public const float ViewRange = 50f;

    private sealed class Sighting
    {
        public Vector3 Position;
        public float InSightSince = float.NaN;
        public bool Known;
        public bool InSight;
        public float LastSeen;
    }

    private readonly Host? _host;
    private readonly Dictionary<GameObject, Sighting> _seen = new();
    private readonly List<GameObject> _gone = new();
    private readonly HashSet<GameObject> _looked = new();
    private readonly HashSet<GameObject> _onMap = new();

    /// <param name="host">The host whose walls hide what stands behind them; none for a view with no walls.</param>
    public PlayerSight(Host? host)
    {
        _host = host;
    }

    /// <summary>Everything remembered, known or not yet; read <see cref="Knows"/> for each.</summary>
    public IEnumerable<GameObject> Remembered => _seen.Keys;

    /// <summary>Whether <paramref name="thing"/> is known, and where it was last seen.</summary>
    public bool Knows(GameObject thing, out Vector3 lastSeenAt)
    {
        if (_seen.TryGetValue(thing, out var s) && s.Known)
        {
            lastSeenAt = s.Position;
            return true;
        }
        lastSeenAt = default;
        return false;
    }

    /// <summary>Whether <paramref name="thing"/> is in sight at the last look (and known).</summary>
    public bool InSight(GameObject thing) => _seen.TryGetValue(thing, out var s) && s.Known && s.InSight;

    /// <summary>
    /// One look at <paramref name="now"/> (unscaled seconds) from <paramref name="camera"/>, with
    /// <paramref name="eye"/> the player's head (walls between it and a thing hide the thing; the
    /// player's own body <paramref name="self"/> hides nothing). Each of <paramref name="candidates"/>
    /// is tested against the view and the mini-map; anything remembered whose last place is in plain
    /// view but is not seen there is forgotten.
    /// </summary>
    public void Look(float now, Camera? camera, Vector3 eye, GameObject? self, IReadOnlyList<GameObject> candidates, MiniMap? map = null)
    {
        _looked.Clear();
        _onMap.Clear();
        if (map is not null)
        {
            var markers = map.Markers;
            for (int i = 0; i < markers.Count; i++)
            {
                var m = markers[i];
                if (m.IsDestroyed || !map.TryProject(m, out _, out _)) continue;
                _onMap.Add(m.gameObject);
                _onMap.Add(m.followed.gameObject);
            }
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            var go = candidates[i];
            if (go is null || go.IsDestroyed || !go.activeInHierarchy || !_looked.Add(go)) continue;
            var at = go.transform.position;
            bool visible = camera is not null && InView(camera, eye, self, go, at);
            if (!visible) visible = _onMap.Contains(go);
            if (!_seen.TryGetValue(go, out var s))
            {
                if (!visible) continue;
                s = new Sighting();
                _seen[go] = s;
            }
            s.InSight = visible;
            if (!visible)
            {
                s.InSightSince = float.NaN;
                continue;
            }
            if (float.IsNaN(s.InSightSince)) s.InSightSince = now;
            if (now - s.InSightSince + 1e-4f >= HumanLimits.ReactionDelay) s.Known = true;
            // What the eye passes on is the place it saw the thing at when it reacted; while it
            // watches, the place follows.
            if (s.Known)
            {
                s.Position = at;
                s.LastSeen = now;
            }
        }
        _gone.Clear();
        foreach (var (go, s) in _seen)
        {
            if (go.IsDestroyed || !go.activeInHierarchy) { _gone.Add(go); continue; }
            if (_looked.Contains(go) && s.InSight) continue;
            if (!_looked.Contains(go)) s.InSight = false;
            // Its last place is in plain view, near, and it is not there: moved off, or gone.
            if (s.Known && camera is not null && now - s.LastSeen > HumanLimits.ReactionDelay && PlaceInView(camera, eye, s.Position))
                _gone.Add(go);
            else if (!s.Known && !s.InSight) _gone.Add(go);
        }
        foreach (var go in _gone) _seen.Remove(go);
    }

    /// <summary>Forgets <paramref name="thing"/> (it was seen to go down, or to be done with).</summary>
    public void Forget(GameObject thing) => _seen.Remove(thing);

    /// <summary>Forgets everything: a new run of the level.</summary>
    public void Clear() => _seen.Clear();

    private bool InView(Camera camera, Vector3 eye, GameObject? self, GameObject go, Vector3 at)
    {
        // A person is seen by the chest, a prop by its middle.
        var centre = at + new Vector3(0f, 0.8f, 0f);
        if (go.GetComponent<Collider>() is { IsDestroyed: false } c) centre = c.bounds.center;
        if (!OnScreen(camera, centre)) return false;
        return Clear(eye, centre, self, go);
    }

    private bool PlaceInView(Camera camera, Vector3 eye, Vector3 place)
    {
        var p = place + new Vector3(0f, 0.8f, 0f);
        if (Vector3.Distance(eye, p) > 0.5f * ViewRange) return false;
        return OnScreen(camera, p) && Clear(eye, p, null, null);
    }

    private static bool OnScreen(Camera camera, Vector3 point)
    {
        var v = camera.WorldToViewportPoint(point);
        if (v.Z <= camera.nearClipPlane || v.Z > ViewRange + 10f) return false;
        if (v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) return false;
        return Vector3.Distance(camera.transform.position, point) <= ViewRange + 10f;
    }

    /// <summary>No wall between the eye and the point: people and cars in between hide nothing.</summary>
    private bool Clear(Vector3 eye, Vector3 point, GameObject? self, GameObject? target)
    {
        var d = point - eye;
        float length = d.Length();
        if (length > ViewRange) return false;
        if (_host is null || length < 1e-3f) return true;
        if (!_host.Physics.Raycast(eye, d / length, out var hit, length - 0.3f)) return true;
        var hitObject = hit.collider?.gameObject;
        if (hitObject is null) return true;
        if (target is not null && (hitObject == target || hitObject.transform.IsChildOf(target.transform))) return true;
        if (self is not null && hitObject.transform.IsChildOf(self.transform)) return true;
        // Whatever moves (people, cars) is looked past; a wall or block is not.
        return hit.rigidbody is { isKinematic: false } || hit.collider!.isTrigger;
    }
}
