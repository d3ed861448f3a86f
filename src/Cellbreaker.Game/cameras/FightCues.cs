using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// What the player needs to see of the fight beyond the picture itself, kept on the level's camera
/// rig for the window to draw: arrows at the screen's edge toward whoever just hurt him, markers
/// on the edge for enemies shooting from off screen, and the person the next blow goes to (the
/// fight's own choice, read through <see cref="FightingSystem.NextBlowTarget"/>).
/// </summary>
public sealed class FightCues : Behaviour
{
    /// <summary>Seconds a damage arrow stays up (it fades over the last half).</summary>
    public float arrowLife = 1.5f;

    /// <summary>Seconds an off-screen shooter stays marked after his last shot.</summary>
    public float shooterLife = 2f;

    /// <summary>Seconds between two looks at the fight's next target.</summary>
    public float targetInterval = 0.1f;

    /// <summary>The fight whose next target wears the ring; found at start when not wired.</summary>
    public FightingSystem? fight;

    public const int MaxArrows = 4;
    public const int MaxShooters = 8;

    /// <summary>One arrow: the direction (degrees clockwise from the screen's up) and how strongly it shows (0 to 1).</summary>
    public readonly record struct Arrow(float degrees, float alpha);

    /// <summary>One marker: where it sits on the screen (viewport units, origin bottom-left), the way it points and its strength.</summary>
    public readonly record struct Marker(Vector2 viewport, float degrees, float alpha);

    private readonly Vector3[] _hitFrom = new Vector3[MaxArrows];
    private readonly float[] _hitAt = new float[MaxArrows];
    private int _hits;
    private readonly GameObject?[] _shooters = new GameObject?[MaxShooters];
    private readonly float[] _shotAt = new float[MaxShooters];
    private readonly Arrow[] _arrows = new Arrow[MaxArrows];
    private readonly Marker[] _markers = new Marker[MaxShooters];
    private float _sinceTarget;
    private PivotBasedCameraRig? _rig;

    /// <summary>The HUD's buttons the markers keep off; none, and the markers sit where they fall.</summary>
    public HudClearance? clearance;

    /// <summary>A marker's reach on screen, at 720 pixels high: its disc with the rim and the tip's root.</summary>
    public const float MarkerRadius = 24f;

    /// <summary>The person the next blow goes to, or null when nobody stands in reach.</summary>
    public GameObject? target { get; private set; }

    public int arrowCount { get; private set; }
    public Arrow GetArrow(int i) => _arrows[i];

    public int markerCount { get; private set; }
    public Marker GetMarker(int i) => _markers[i];

    /// <summary>The cues of the view the main camera shows, if it belongs to a rig that keeps them.</summary>
    public static FightCues? Of(Host host)
    {
        var cam = Cameras.Main(host);
        if (cam is null || cam.IsDestroyed) return null;
        var cues = cam.GetComponentInParent<FightCues>();
        return cues is not null && !cues.IsDestroyed && cues.isActiveAndEnabled ? cues : null;
    }

    /// <summary>A blow or shot from <paramref name="from"/> hurt <paramref name="victim"/>: the player gets an arrow.</summary>
    public static void HitFrom(GameObject? victim, Vector3 from)
    {
        if (victim is null || victim.IsDestroyed || !victim.CompareTag(Tags.Player)) return;
        Of(victim.Host)?.NoteHit(from);
    }

    /// <summary>An enemy fired a shot: while he stands off screen he gets a marker.</summary>
    public static void ShotBy(GameObject? shooter)
    {
        if (shooter is null || shooter.IsDestroyed || shooter.CompareTag(Tags.Player)) return;
        Of(shooter.Host)?.NoteShot(shooter);
    }

    public void NoteHit(Vector3 from)
    {
        // The oldest arrow gives way when all are up.
        int slot = 0;
        for (int i = 0; i < MaxArrows; i++)
        {
            if (i >= _hits) { slot = i; break; }
            if (_hitAt[i] < _hitAt[slot]) slot = i;
        }
        if (slot >= _hits) _hits = slot + 1;
        _hitFrom[slot] = from;
        _hitAt[slot] = Time.time;
    }

    public void NoteShot(GameObject shooter)
    {
        int slot = -1, oldest = 0;
        for (int i = 0; i < MaxShooters; i++)
        {
            if (_shooters[i] == shooter) { slot = i; break; }
            if (slot < 0 && (_shooters[i] is null || _shooters[i]!.IsDestroyed)) slot = i;
            if (_shotAt[i] < _shotAt[oldest]) oldest = i;
        }
        if (slot < 0) slot = oldest;
        _shooters[slot] = shooter;
        _shotAt[slot] = Time.time;
    }

    public override void Start()
    {
        _rig = GetComponent<PivotBasedCameraRig>();
        fight ??= Host.Find("GameManager")?.GetComponent<FightingSystem>();
        RefreshTarget();
    }

    public override void LateUpdate()
    {
        _sinceTarget += Time.deltaTime;
        if (_sinceTarget >= targetInterval) RefreshTarget();
        else if (target is not null && (target.IsDestroyed || !target.activeInHierarchy)) target = null;

        var cam = Cameras.Main(Host);
        var body = _rig?.Target;
        float now = Time.time;
        // While a panel holds the game still, the cues make way for it.
        bool frozen = Time.timeScale < 1e-4f;

        arrowCount = 0;
        if (!frozen && cam is not null && body is not null && !body.IsDestroyed)
        {
            var view = cam.transform;
            for (int i = 0; i < _hits; i++)
            {
                float age = now - _hitAt[i];
                if (age < 0f || age > arrowLife) continue;
                _arrows[arrowCount++] = new Arrow(ArrowDegrees(view, body.position, _hitFrom[i]), Fade(age, arrowLife));
            }
        }

        markerCount = 0;
        for (int i = 0; i < MaxShooters; i++)
        {
            var s = _shooters[i];
            if (s is null) continue;
            float age = now - _shotAt[i];
            if (s.IsDestroyed || !s.activeInHierarchy || age > shooterLife || age < 0f)
            {
                _shooters[i] = null;
                continue;
            }
            if (cam is null || frozen) continue;
            // Aimed at the chest, so a man whose feet are just below the frame still counts as seen.
            var vp = cam.WorldToViewportPoint(s.transform.position + new Vector3(0f, 1.2f, 0f));
            if (EdgePoint(vp, out var at, out float degrees))
                _markers[markerCount++] = new Marker(KeptClear(at), degrees, Fade(age, shooterLife));
        }
    }

    /// <summary>A marker's place (viewport units) moved off the HUD's buttons.</summary>
    private Vector2 KeptClear(Vector2 at)
    {
        if (clearance is null || clearance.IsDestroyed) return at;
        var screen = Host.Input.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f) return at;
        var px = clearance.Clear(at * screen, MarkerRadius * screen.Y / 720f);
        return px / screen;
    }

    private void RefreshTarget()
    {
        _sinceTarget = 0f;
        var f = fight;
        target = f is not null && !f.IsDestroyed ? f.NextBlowTarget() : null;
    }

    /// <summary>Full strength for the first half of a life, then down to nothing.</summary>
    private static float Fade(float age, float life) => life <= 0f ? 0f : Math.Clamp(2f * (1f - age / life), 0f, 1f);

    /// <summary>
    /// Where on the screen an arrow toward <paramref name="from"/> points, seen by a camera looking
    /// through <paramref name="view"/> at someone standing at <paramref name="victim"/>: degrees
    /// clockwise from the screen's up, so a blow from ahead points up and one from behind points down.
    /// </summary>
    public static float ArrowDegrees(Transform view, Vector3 victim, Vector3 from)
    {
        // The camera's forward and right laid flat on the ground; a view looking straight down reads its up as ahead.
        var f = view.forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) f = view.up;
        f = new Vector3(f.X, 0f, f.Z);
        var right = new Vector3(view.right.X, 0f, view.right.Z);
        if (f.LengthSquared() < 1e-8f || right.LengthSquared() < 1e-8f) return 0f;
        f = Vector3.Normalize(f);
        right = Vector3.Normalize(right);
        var to = from - victim;
        float x = Vector3.Dot(to, right), y = Vector3.Dot(to, f);
        if (x * x + y * y < 1e-8f) return 0f;
        return MathUtil.WrapAngle(MathF.Atan2(x, y) * (180f / MathF.PI));
    }

    /// <summary>
    /// For a point off screen (viewport units, z the depth), where on the screen's edge its marker
    /// sits and which way it points (degrees clockwise from up). False for a point in view.
    /// </summary>
    public static bool EdgePoint(Vector3 viewport, out Vector2 edge, out float degrees, float margin = 0.055f)
    {
        edge = default;
        degrees = 0f;
        bool behind = viewport.Z <= 0f;
        if (!behind && viewport.X >= 0f && viewport.X <= 1f && viewport.Y >= 0f && viewport.Y <= 1f) return false;
        var d = new Vector2(viewport.X - 0.5f, viewport.Y - 0.5f);
        // Behind the lens the projection comes out mirrored.
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-10f) d = new Vector2(0f, -1f);
        float half = 0.5f - margin;
        float k = half / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        edge = new Vector2(0.5f, 0.5f) + d * k;
        degrees = MathUtil.WrapAngle(MathF.Atan2(d.X, d.Y) * (180f / MathF.PI));
        return true;
    }
}
