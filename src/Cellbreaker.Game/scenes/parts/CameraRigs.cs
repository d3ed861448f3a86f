using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The level's free-look rig: "PlayerCamera" turns, its "Pivot" tilts and shakes, the main camera
/// sits behind and above, kept out of walls, with the people in its way faded.
/// </summary>
internal static class CameraRigs
{
    public static FreeLookCam FreeLook(Host host, Vector3 at)
    {
        var rig = new GameObject(host, "PlayerCamera");
        rig.transform.position = at;
        var pivot = new GameObject(host, "Pivot");
        pivot.transform.SetParent(rig.transform, false);
        pivot.transform.localPosition = new Vector3(0, 1.6f, 0);
        var shake = pivot.AddComponent<CameraShake>();
        shake.shakeDuration = 0f;
        shake.shakeAmount = 0.15f;
        shake.enabled = false;

        var eye = new GameObject(host, "Main Camera") { tag = Tags.MainCamera };
        eye.transform.SetParent(pivot.transform, false);
        eye.transform.localPosition = new Vector3(0, 3.2f, -9f);
        eye.transform.localEulerAngles = new Vector3(16f, 0, 0);
        var lens = eye.AddComponent<Camera>();
        lens.fieldOfView = 60f;
        lens.farClipPlane = 600f;

        var look = rig.AddComponent<FreeLookCam>();
        look.m_UpdateType = UpdateType.LateUpdate;
        rig.AddComponent<CameraWallGuard>();
        rig.AddComponent<CameraOccluderFade>();
        rig.AddComponent<FightCues>();
        return look;
    }
}
