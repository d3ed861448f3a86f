using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game;

/// <summary>
/// The player's two bodies, the prisoner and the monster: walking characters with a rig, the
/// motor and the player's control, with the limbs that strike tagged and the held weapons in the
/// right hand.
/// </summary>
internal static class CharacterBodies
{
    public sealed class Body
    {
        public GameObject body = null!;
        public GameObject bodyMesh = null!;
        public ThirdPersonCharacter motor = null!;
        public GameObject? knife;
        public GameObject? gun;
        public GameObject? rifle;
    }

    public static Body Prisoner(Host host, Material outfit)
    {
        var b = Character(host, "Player", RigStyle.Human, CharacterControllers.Human, 70f, outfit, dressTop: true);
        // Held weapons sit in the right hand, all put away at the start.
        var hand = b.body.transform.FindDeep(HumanBones.NameOf(HumanBone.HandR))!;
        var holder = SceneParts.Group(host, hand, "GunHolder", new Vector3(0, -0.12f, 0.02f));
        var steel = new Color(0.55f, 0.57f, 0.6f, 1f);
        var black = new Color(0.1f, 0.1f, 0.11f, 1f);
        b.knife = SceneParts.Shape(host, hand, "Knife", MeshShape.Box, new Vector3(0, -0.12f, 0.15f), new Vector3(0.03f, 0.02f, 0.26f), steel).gameObject;
        b.gun = SceneParts.Shape(host, holder.transform, "Gun", MeshShape.Box, new Vector3(0, 0, 0.12f), new Vector3(0.05f, 0.1f, 0.26f), black).gameObject;
        b.rifle = SceneParts.Shape(host, holder.transform, "Rifle", MeshShape.Box, new Vector3(0, 0, 0.35f), new Vector3(0.06f, 0.1f, 0.85f), black).gameObject;
        b.knife.SetActive(false);
        b.gun.SetActive(false);
        b.rifle.SetActive(false);
        return b;
    }

    public static Body Monster(Host host, Material outfit)
    {
        // The monster's torn trousers keep the prisoner's outfit; the rest is bare skin.
        var b = Character(host, "PlayerHulk", RigStyle.Monster, CharacterControllers.Monster, 160f, outfit, dressTop: false);
        b.body.SetActive(false);
        return b;
    }

    private static Body Character(Host host, string name, RigStyle style, AnimatorController controller, float mass, Material outfit, bool dressTop)
    {
        var root = new GameObject(host, name) { tag = "Player" };
        var motor = CharacterRigs.Walker(root, style, controller, CharacterBehaviour.Player, mass, outfit, dressTop);
        root.AddComponent<ThirdPersonUserControl>();
        float size = style.height / RigStyle.Human.height;
        SceneParts.Group(host, root.transform, "ActionCam", new Vector3(0.8f * size, 1.7f * size, 2.2f * size)).transform.localEulerAngles = new Vector3(10, 200, 0);
        var mesh = root.transform.Find("BodyMesh")!.gameObject;
        return new Body { body = root, bodyMesh = mesh, motor = motor };
    }
}
