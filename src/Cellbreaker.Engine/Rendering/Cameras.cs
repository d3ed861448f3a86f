using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>Host-wide camera look-ups, as a rule asks for "the main camera".</summary>
public static class Cameras
{
    /// <summary>The enabled camera tagged "MainCamera" with the highest depth, or null.</summary>
    public static Camera? Main(Host host) => RenderWorld.Of(host).MainCamera;

    /// <summary>Every camera of an active object, enabled or not, in no set order.</summary>
    public static IReadOnlyList<Camera> All(Host host) => RenderWorld.Of(host).Cameras;

    /// <summary>Enabled cameras in drawing order into <paramref name="into"/>.</summary>
    public static void GetAllCameras(Host host, List<Camera> into) => RenderWorld.Of(host).GetEnabledCameras(into);

    public static int allCamerasCount(Host host)
    {
        var cams = RenderWorld.Of(host).Cameras;
        int n = 0;
        for (int i = 0; i < cams.Count; i++) if (cams[i].enabled) n++;
        return n;
    }
}
