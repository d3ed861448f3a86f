using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// Keeps the HUD's mini-map markers in step with the mini-map camera: centred on the body it
/// follows, as far to the rim as the lens sees, turning with the body when the camera does.
/// </summary>
public sealed class MiniMapHud : Behaviour
{
    /// <summary>Name of the lens's picture, by which the window finds where the map is shown.</summary>
    public const string TextureName = "MiniMap";

    public Camera? lens;

    private MiniMapCameraFollow? _follow;

    public override void Awake() => _follow = GetComponent<MiniMapCameraFollow>();

    public override void LateUpdate()
    {
        var map = MiniMap.For(Host);
        if (_follow?.target is { IsDestroyed: false } t) map.center = t;
        if (_follow is not null) map.rotateWithCenter = _follow.rotataion;
        if (lens is not null && lens.orthographic) map.range = lens.orthographicSize;
    }
}
