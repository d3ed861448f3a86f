namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Flies its camera along a path of points while it is enabled, looking at a focus point, then
/// puts the camera back where its rig holds it and tells the cutscene it is done.
/// </summary>
public sealed class CinematicCamera : Behaviour
{
    /// <summary>World points the camera passes through, in order; a smooth curve runs through them.</summary>
    public Vector3[] path = Array.Empty<Vector3>();

    /// <summary>Where the camera looks while it flies.</summary>
    public Vector3 focus;

    /// <summary>Scaled seconds from the first point to the last.</summary>
    public float duration = 4f;

    public CutsceneController? controller;

    public float elapsed;

    private Vector3 _restLocalPosition;
    private Quaternion _restLocalRotation;

    public CinematicCamera() => enabled = false;

    public override void OnEnable()
    {
        elapsed = 0f;
        _restLocalPosition = transform.localPosition;
        _restLocalRotation = transform.localRotation;
        Apply(0f);
    }

    public override void LateUpdate()
    {
        elapsed += Time.deltaTime;
        float t = duration > 0f ? elapsed / duration : 1f;
        if (t >= 1f)
        {
            transform.localPosition = _restLocalPosition;
            transform.localRotation = _restLocalRotation;
            enabled = false;
            controller?.EndCutScene();
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        if (path.Length == 0) return;
        transform.position = Sample(path, t);
        if (Vector3.DistanceSquared(transform.position, focus) > 1e-6f) transform.LookAt(focus);
    }

    /// <summary>A point of the Catmull-Rom curve through <paramref name="points"/> at <paramref name="t"/> (0..1), eased in and out.</summary>
    public static Vector3 Sample(Vector3[] points, float t)
    {
        if (points.Length == 1) return points[0];
        t = Math.Clamp(t, 0f, 1f);
        t = t * t * (3f - 2f * t);
        float scaled = t * (points.Length - 1);
        int i = Math.Min((int)scaled, points.Length - 2);
        float u = scaled - i;
        var p0 = points[Math.Max(i - 1, 0)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(i + 2, points.Length - 1)];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
