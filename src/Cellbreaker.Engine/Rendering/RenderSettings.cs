using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Per-host look of the world: ambient light, sky and fog.</summary>
public sealed class RenderSettings
{
    internal RenderSettings() { }

    public static RenderSettings Of(Host host) => RenderWorld.Of(host).settings;

    public Color ambientLight { get; set; } = new(0.5f, 0.53f, 0.6f, 1f);

    /// <summary>Sky colour straight up, for cameras that clear to the sky.</summary>
    public Color skyColor { get; set; } = new(0.36f, 0.56f, 0.84f, 1f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color horizonColor { get; set; } = new(0.78f, 0.85f, 0.93f, 1f);

    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.75f, 0.82f, 0.9f, 1f);

    /// <summary>Linear fog: none before the start distance, full at the end distance.</summary>
    public float fogStartDistance { get; set; } = 60f;
    public float fogEndDistance { get; set; } = 300f;

    /// <summary>Restores the defaults, as a new scene starts with.</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        ambientLight = d.ambientLight;
        skyColor = d.skyColor;
        horizonColor = d.horizonColor;
        fog = d.fog;
        fogColor = d.fogColor;
        fogStartDistance = d.fogStartDistance;
        fogEndDistance = d.fogEndDistance;
    }
}
