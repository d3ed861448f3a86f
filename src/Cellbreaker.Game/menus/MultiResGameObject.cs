using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// Fits a placed object to the screen's shape: objects laid out for an 800 × 480 screen grow and
/// move outward on a wider one. A background instead stretches its picture (a quad mesh, the
/// sprite of this engine) over the whole view of an orthographic camera.
/// </summary>
public sealed class MultiResGameObject : Behaviour
{
    public bool MultiresPosition = true;
    public bool MultiresScale = true;
    public Camera? camera;
    public int DefaultScreenWidth = 800;
    public int DefaultScreenHeight = 480;
    public bool isBackground;
    public bool maintainAspectRation;

    public override void Start()
    {
        if (!IsAlive(camera)) camera = Cameras.Main(Host);
        var screen = Input.ScreenSize;
        float w = screen.X, h = screen.Y;

        if (isBackground)
        {
            var sprite = GetComponent<MeshRenderer>();
            if (sprite is null) return;
            if (camera is null)
            {
                Debug.Log($"MultiResGameObject: no camera to fit '{name}' to; left as it is");
                return;
            }
            transform.localScale = Vector3.One;
            var size = sprite.bounds.size;
            if (size.X <= 0f || size.Y <= 0f || h <= 0f) return;
            float o = camera.orthographicSize;
            transform.localScale = new Vector3(2f * o / h * w / size.X, 2f * o / size.Y, transform.localScale.Z);
            return;
        }

        if (MultiresScale)
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(Fit(s.X, w, h), maintainAspectRation ? Fit(s.Y, w, h) : s.Y, s.Z);
        }
        if (MultiresPosition)
        {
            var p = transform.localPosition;
            transform.localPosition = new Vector3(Fit(p.X, w, h), p.Y, p.Z);
        }
    }

    /// <summary>The value laid out at the design size, carried over to a w × h screen.</summary>
    public float Fit(float x, float w, float h)
    {
        if (DefaultScreenWidth == 0 || h <= 0f) return x;
        return x * DefaultScreenHeight / DefaultScreenWidth * w / h;
    }
}
