using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game;

/// <summary>
/// The player's two bodies, the prisoner and the monster: named parts where the motor, the rig
/// and the limbs that strike will hang.
/// </summary>
internal static class CharacterBodies
{
    public sealed class Body
    {
        public GameObject body = null!;
        public GameObject bodyMesh = null!;
        public GameObject? knife;
        public GameObject? gun;
        public GameObject? rifle;
    }

    private static readonly Color Skin = new(0.87f, 0.68f, 0.53f, 1f);
    private static readonly Color MonsterSkin = new(0.33f, 0.6f, 0.25f, 1f);

    public static Body Prisoner(Host host, Material outfit)
    {
        var b = Skeleton(host, "Player", 1f, outfit, Skin);
        // Held weapons sit in the right hand, all put away at the start.
        var hand = b.body.transform.Find("RightHand")!;
        var holder = SceneParts.Group(host, hand, "GunHolder");
        var steel = new Color(0.55f, 0.57f, 0.6f, 1f);
        var black = new Color(0.1f, 0.1f, 0.11f, 1f);
        b.knife = SceneParts.Shape(host, hand, "Knife", MeshShape.Box, new Vector3(0, 0, 0.2f), new Vector3(0.04f, 0.02f, 0.3f), steel).gameObject;
        b.gun = SceneParts.Shape(host, holder.transform, "Gun", MeshShape.Box, new Vector3(0, 0, 0.2f), new Vector3(0.06f, 0.12f, 0.3f), black).gameObject;
        b.rifle = SceneParts.Shape(host, holder.transform, "Rifle", MeshShape.Box, new Vector3(0, 0, 0.4f), new Vector3(0.07f, 0.12f, 0.9f), black).gameObject;
        b.knife.SetActive(false);
        b.gun.SetActive(false);
        b.rifle.SetActive(false);
        return b;
    }

    public static Body Monster(Host host, Material outfit)
    {
        var b = Skeleton(host, "PlayerHulk", 1.5f, outfit, MonsterSkin);
        b.body.SetActive(false);
        return b;
    }

    private static Body Skeleton(Host host, string name, float size, Material outfit, Color skin)
    {
        var root = new GameObject(host, name) { tag = "Player" };
        var t = root.transform;
        // The outfit is the shared material the level dresses with the chosen character's texture.
        var torso = SceneParts.Shape(host, t, "BodyMesh", MeshShape.Capsule, new Vector3(0, 0.85f * size, 0), new Vector3(0.6f, 0.62f, 0.45f) * size, Color.white);
        torso.sharedMaterial = outfit;
        torso.colorOverride = null;
        var mesh = torso.gameObject;
        SceneParts.Shape(host, mesh.transform, "Head", MeshShape.Sphere, new Vector3(0, 0.75f * size, 0), new Vector3(0.32f) * size, skin);
        SceneParts.Group(host, t, "ActionCam", new Vector3(0.8f * size, 1.7f * size, 2.2f * size)).transform.localEulerAngles = new Vector3(10, 200, 0);
        Limb(host, t, "LeftHand", "hand", new Vector3(-0.45f, 1.0f, 0.1f) * size, 0.14f * size, skin);
        Limb(host, t, "RightHand", "handr", new Vector3(0.45f, 1.0f, 0.1f) * size, 0.14f * size, skin);
        Limb(host, t, "LeftFoot", "foot", new Vector3(-0.18f, 0.1f, 0f) * size, 0.18f * size, Color.black);
        Limb(host, t, "RightFoot", "footr", new Vector3(0.18f, 0.1f, 0f) * size, 0.18f * size, Color.black);
        return new Body { body = root, bodyMesh = mesh };
    }

    private static void Limb(Host host, Transform parent, string name, string tag, Vector3 at, float size, Color colour)
    {
        var limb = SceneParts.Shape(host, parent, name, MeshShape.Sphere, at, new Vector3(size), colour).gameObject;
        limb.tag = tag;
    }
}
