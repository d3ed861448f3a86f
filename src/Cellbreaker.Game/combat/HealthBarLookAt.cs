using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Combat;

/// <summary>
/// Keeps an enemy's floating health bar turned to the main camera, and big enough to read: a bar
/// further off than a close brawl grows with the distance, so on screen it never gets thinner
/// than <see cref="minViewHeight"/> of the view's height; one right up at the lens shrinks
/// instead of covering the view.
/// </summary>
public sealed class HealthBarLookAt : Behaviour
{
    public Transform? Cam;

    /// <summary>The least share of the view's height the bar's thickness takes up.</summary>
    public float minViewHeight = 1f / 55f;

    /// <summary>The most of the view's height the bar's thickness takes up, however near the lens.</summary>
    public float maxViewHeight = 1f / 28f;

    /// <summary>The most the bar grows, so one far down the street does not turn into a banner.</summary>
    public float maxScale = 6f;

    private const float Interval = 0.1f;
    private Camera? _lens;
    private float _height;

    public override void Start()
    {
        _lens = Cameras.Main(Host);
        Cam = _lens?.transform;
        _height = GetComponent<RectTransform>()?.sizeDelta.Y ?? 0f;
        Face();
        InvokeRepeating(nameof(Face), Interval, Interval);
    }

    /// <summary>Turns the bar to the camera and sizes it for its distance.</summary>
    public void Face()
    {
        var cam = Cam;
        if (cam is null || cam.IsDestroyed) return;
        transform.LookAt(cam.position);
        Size(cam);
    }

    // The size follows every frame: a fighter walking up to the lens must not fill the view for a tenth of a second.
    public override void LateUpdate()
    {
        var cam = Cam;
        if (cam is not null && !cam.IsDestroyed) Size(cam);
    }

    private void Size(Transform cam)
    {
        var lens = _lens;
        if (lens is null || lens.IsDestroyed || lens.transform != cam || _height <= 0f || lens.orthographic) return;
        float d = Vector3.Distance(cam.position, transform.position);
        float view = 2f * d * MathF.Tan(lens.fieldOfView * 0.5f * MathF.PI / 180f);
        float scale = Math.Clamp(minViewHeight * view / _height, 1f, MathF.Max(1f, maxScale));
        float most = maxViewHeight * view / _height;
        if (most < scale) scale = MathF.Max(most, 0.05f);
        // Whatever the owner's own scale, the bar comes out the same size on every axis.
        var parent = transform.parent;
        var inherited = parent is null ? Vector3.One : parent.lossyScale;
        if (MathF.Abs(inherited.X) < 1e-4f || MathF.Abs(inherited.Y) < 1e-4f || MathF.Abs(inherited.Z) < 1e-4f) return;
        var local = new Vector3(scale / MathF.Abs(inherited.X), scale / MathF.Abs(inherited.Y), scale / MathF.Abs(inherited.Z));
        if (Vector3.DistanceSquared(transform.localScale, local) > 1e-6f) transform.localScale = local;
    }
}
