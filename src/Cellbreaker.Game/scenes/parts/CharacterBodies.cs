using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The player's two bodies, the prisoner and the monster: humanoid rigs with their limbs tagged
/// for blows, a close camera, and the prisoner's held weapons in the right hand.
/// </summary>
internal static class CharacterBodies
{
    public sealed class Body
    {
        public GameObject body = null!;
        public HumanoidRig rig = null!;
        public GameObject? knife;
        public GameObject? gun;
        public GameObject? rifle;
    }

    /// <summary>The prisoner; its jumpsuit is one material, so one texture dresses the whole suit.</summary>
    public static Body Prisoner(Host host, out Material outfit)
    {
        var b = Rig(host, "Player", RigStyles.Human);
        outfit = b.rig.topMaterial;
        outfit.color = Color.white;
        var trousers = b.rig.bottomMaterial;
        var pieces = b.rig.pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var r = pieces[i].GetComponent<MeshRenderer>();
            if (r is not null && ReferenceEquals(r.sharedMaterial, trousers)) r.sharedMaterial = outfit;
        }

        // Held weapons sit in the right hand, all put away at the start.
        var hand = b.rig[HumanBone.HandR];
        var holder = SceneParts.Group(host, hand, "GunHolder", new Vector3(0, -0.12f, 0.02f));
        // The barrel runs out of the fist along the hand, its top on the back of the hand: an arm
        // held out points the gun where the arm points.
        holder.transform.localRotation = GunGrip;
        var steel = new Color(0.62f, 0.64f, 0.68f, 1f);
        var black = new Color(0.1f, 0.1f, 0.11f, 1f);
        b.knife = SceneParts.Shape(host, hand, "Knife", MeshShape.Box, new Vector3(0, -0.15f, 0.12f), new Vector3(0.03f, 0.02f, 0.26f), steel).gameObject;
        b.gun = SceneParts.Shape(host, holder.transform, "Gun", MeshShape.Box, new Vector3(0, 0, 0.1f), new Vector3(0.05f, 0.1f, 0.24f), black).gameObject;
        b.rifle = SceneParts.Shape(host, holder.transform, "Rifle", MeshShape.Box, new Vector3(0, 0, 0.3f), new Vector3(0.06f, 0.11f, 0.85f), black).gameObject;
        b.knife.SetActive(false);
        b.gun.SetActive(false);
        b.rifle.SetActive(false);
        return b;
    }

    /// <summary>Turns a held gun's forward from the hand's front onto the hand's length (its -Y).</summary>
    public static readonly Quaternion GunGrip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static Body Monster(Host host)
    {
        var b = Rig(host, "PlayerHulk", RigStyles.Monster);
        b.body.SetActive(false);
        return b;
    }

    private static Body Rig(Host host, string name, RigStyle style)
    {
        var root = new GameObject(host, name) { tag = Tags.Player, layer = EnemyTemplates.PlayerLayer };
        var rig = HumanoidRig.Build(root, style, limbTags: CharacterLimbTags.Rig);
        // A close camera over the shoulder, used while the body changes.
        float h = style.height;
        var cam = SceneParts.Group(host, root.transform, "ActionCam", new Vector3(0.9f, 0.95f * h, 2.2f));
        cam.transform.localEulerAngles = new Vector3(10, 200, 0);
        return new Body { body = root, rig = rig };
    }
}
