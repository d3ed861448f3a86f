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

    public static Body Prisoner(Host host)
    {
        var b = Skeleton(host, "Player", 1f);
        // Held weapons sit in the right hand, all put away at the start.
        var hand = b.body.transform.Find("RightHand")!;
        var holder = SceneParts.Group(host, hand, "GunHolder");
        b.knife = SceneParts.Group(host, hand, "Knife", new Vector3(0, 0, 0.2f));
        b.gun = SceneParts.Group(host, holder.transform, "Gun", new Vector3(0, 0, 0.25f));
        b.rifle = SceneParts.Group(host, holder.transform, "Rifle", new Vector3(0, 0, 0.45f));
        b.knife.SetActive(false);
        b.gun.SetActive(false);
        b.rifle.SetActive(false);
        return b;
    }

    public static Body Monster(Host host)
    {
        var b = Skeleton(host, "PlayerHulk", 1.5f);
        b.body.SetActive(false);
        return b;
    }

    private static Body Skeleton(Host host, string name, float size)
    {
        var root = new GameObject(host, name) { tag = "Player" };
        var t = root.transform;
        var mesh = SceneParts.Group(host, t, "BodyMesh", new Vector3(0, 0.9f * size, 0));
        SceneParts.Group(host, t, "ActionCam", new Vector3(0.8f * size, 1.7f * size, 2.2f * size)).transform.localEulerAngles = new Vector3(10, 200, 0);
        Limb(host, t, "LeftHand", "hand", new Vector3(-0.45f, 1.0f, 0.1f) * size);
        Limb(host, t, "RightHand", "handr", new Vector3(0.45f, 1.0f, 0.1f) * size);
        Limb(host, t, "LeftFoot", "foot", new Vector3(-0.18f, 0.1f, 0f) * size);
        Limb(host, t, "RightFoot", "footr", new Vector3(0.18f, 0.1f, 0f) * size);
        return new Body { body = root, bodyMesh = mesh };
    }

    private static void Limb(Host host, Transform parent, string name, string tag, Vector3 at)
    {
        var limb = SceneParts.Group(host, parent, name, at);
        limb.tag = tag;
    }
}
