using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Hooks the player into the level: the camera rig that follows the active body, the stick feed,
/// the mini-map camera and its markers, and solid collision for the city's still geometry.
/// </summary>
internal static class PlayerWiring
{
    /// <summary>Still boxes thinner than this are road paint and kerb decals: walked over, not collided with.</summary>
    private const float DecalThickness = 0.05f;

    /// <summary>Still slabs up to this tall are kerbs and sidewalks, walked onto rather than around.</summary>
    private const float KerbHeight = 0.3f;

    /// <summary>The highest step a walker's capsule climbs without help.</summary>
    private const float SteppableHeight = 0.1f;

    private static readonly Color PlayerMarker = new(1f, 0.85f, 0.2f, 1f);

    public static GameObject CameraRig(Host host, Vector3 at)
    {
        var rig = CameraRigs.FreeLook(host, at);
        // The turn eases in over a few frames; much slower and the look pad feels dead.
        rig.m_TurnSmoothing = 12f;
        rig.m_MoveSpeed = 4f;
        return rig.gameObject;
    }

    public static void Controls(Host host, Joystick stick, CharacterBodies.Body prisoner, CharacterBodies.Body monster)
    {
        Player(prisoner, CharacterControllers.Human, 70f);
        Player(monster, CharacterControllers.Monster, 160f);
        stick.gameObject.AddComponent<JoystickEvent>();
        MiniMapCamera(host, prisoner.body.transform);
        Marker(prisoner.body, 16f);
        Marker(monster.body, 20f);
    }

    private static void Player(CharacterBodies.Body b, AnimatorController controller, float mass)
    {
        CharacterRigs.Motorise(b.body, b.rig.style, controller, CharacterBehaviour.Player, mass);
        b.body.AddComponent<ThirdPersonUserControl>();
    }

    /// <summary>Every character follows the one prisoner body, dressed as the chosen character.</summary>
    private static void MiniMapCamera(Host host, Transform body)
    {
        var rig = new GameObject(host, "MiniMapCamera");
        var follow = rig.AddComponent<MiniMapCameraFollow>();
        var players = new Transform?[PrisonerTextures.Count];
        for (int i = 0; i < players.Length; i++) players[i] = body;
        follow.player = players;
        follow.height = 70f;

        var eye = new GameObject(host, "MiniMapLens");
        eye.transform.SetParent(rig.transform, false);
        eye.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        var lens = eye.AddComponent<Camera>();
        lens.orthographic = true;
        lens.orthographicSize = 45f;
        lens.nearClipPlane = 1f;
        lens.farClipPlane = 120f;
        lens.depth = -10f;
        lens.clearFlags = CameraClearFlags.SolidColor;
        lens.backgroundColor = new Color(0.16f, 0.2f, 0.16f, 1f);
        lens.targetTexture = new RenderTexture(256, 256, MiniMapHud.TextureName);
        // Top-right, under the pause and objective buttons; square on a 16:9 screen.
        lens.ViewportOnScreen = new Rect(0.83f, 0.5f, 0.155f, 0.155f * 16f / 9f);

        var hud = rig.AddComponent<MiniMapHud>();
        hud.lens = lens;
    }

    private static void Marker(GameObject body, float size)
    {
        var m = body.AddComponent<MiniMapMarker>();
        m.color = PlayerMarker;
        m.shape = MarkerShape.Arrow;
        m.rotateWithTarget = true;
        m.clampToEdge = true;
        m.size = size;
    }

    /// <summary>
    /// Gives every still box under <paramref name="root"/> a matching box collider, once, as the
    /// level is built: buildings, sidewalks, barriers and the ground stop the characters.
    /// </summary>
    public static void SolidCity(Transform root)
    {
        var r = root.gameObject.GetComponent<MeshRenderer>();
        if (r is not null && r.isStatic && r.shape == MeshShape.Box && r.gameObject.GetComponent<Collider>() is null)
        {
            var size = r.meshSize;
            if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= DecalThickness)
            {
                var box = r.gameObject.AddComponent<BoxCollider>();
                var centre = r.meshCenter;
                if (size.Y <= KerbHeight)
                {
                    // A capsule rides over a step only well below its radius: kerbs collide a little
                    // lower than they are drawn, so walkers step up onto the sidewalk.
                    float low = MathF.Min(size.Y, SteppableHeight);
                    centre.Y -= (size.Y - low) * 0.5f;
                    size.Y = low;
                }
                box.size = size;
                box.center = centre;
            }
        }
        for (int i = 0; i < root.childCount; i++) SolidCity(root.GetChild(i));
    }
}
