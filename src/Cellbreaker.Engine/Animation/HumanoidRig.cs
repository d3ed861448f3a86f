/*
 * Builds a humanoid skeleton of nested objects under a given root and hangs a visual piece on each
 * bone it makes. Build creates BodyMesh with its RigVisibility, then the bones from the hips
 * outwards, because a bone needs its parent's transform, and then the pieces, which find their
 * bone in the shared _bones array. Each piece is also listed in RigVisibility, which is how
 * SetVisible reaches pieces that sit under the bones and not under BodyMesh. The animator is
 * rebound last, once the bones exist.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// A character's bones as named child objects ("Hips", "Spine", "Head", "UpperArm.L" ... "Foot.R"),
/// the hands and feet tagged as the caller asks, with a box piece per bone for its look
/// and a "BodyMesh" object that shows or hides the pieces. Rest pose: standing, arms hanging, facing +Z.
/// Each rig has its own four materials (skin, top, bottom, shoes), so dressing one character with a
/// texture leaves the others alone.
/// </summary>
public sealed class HumanoidRig
{
    /// <summary>
    /// Indexed by the numeric value of HumanBone. Bone fills the slots during Build; Piece and the
    /// public lookups read them.
    /// </summary>
    private readonly Transform[] _bones = new Transform[HumanBones.Count];

    private HumanoidRig(GameObject root, RigStyle style, GameObject bodyMesh, RigVisibility visibility)
    {
        this.root = root;
        this.style = style;
        this.bodyMesh = bodyMesh;
        this.visibility = visibility;
        skinMaterial = new Material(style.name + " Skin", style.skinColor);
        topMaterial = new Material(style.name + " Top", style.topColor);
        bottomMaterial = new Material(style.name + " Bottom", style.bottomColor);
        shoeMaterial = new Material(style.name + " Shoes", style.shoeColor);
    }

    public Material skinMaterial { get; }
    public Material topMaterial { get; }
    public Material bottomMaterial { get; }
    public Material shoeMaterial { get; }

    public GameObject root { get; }
    public RigStyle style { get; }

    /// <summary>Hiding this object hides the rig's pieces.</summary>
    public GameObject bodyMesh { get; }

    public RigVisibility visibility { get; }

    public IReadOnlyList<GameObject> pieces => visibility.pieces;

    public Transform this[HumanBone bone] => _bones[(int)bone];

    public Transform GetBone(HumanBone bone) => _bones[(int)bone];

    /// <summary>
    /// Builds the rig under <paramref name="root"/>. <paramref name="visuals"/> gives each piece its
    /// look; without it each piece gets a box renderer of its size in the rig's material. An animator
    /// already on the root is rebound to the new bones. <paramref name="limbTags"/> tags the hands and feet.
    /// </summary>
    public static HumanoidRig Build(GameObject root, RigStyle style, RigVisualFactory? visuals = null, RigLimbTags? limbTags = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(style);
        // A Hips object found below the root counts as an existing rig. The check runs before
        // anything is created, so a refused call leaves the root as it was.
        if (root.transform.FindDeep("Hips") is not null) throw new InvalidOperationException($"{root.name} already has a rig.");
        var host = root.Host;

        var body = new GameObject(host, "BodyMesh");
        body.layer = root.layer;
        body.transform.SetParent(root.transform, false);
        var visibility = body.AddComponent<RigVisibility>();
        var rig = new HumanoidRig(root, style, body, visibility);

        var s = style;
        float hip = s.hipHeight;
        // With the default style the hips sit at 0.08 + 0.43 + 0.44 = 0.95, which puts the root's
        // origin at floor level, between the feet.
        var hips = rig.Bone(HumanBone.Hips, root.transform, new Vector3(0f, hip, 0f));
        var spine = rig.Bone(HumanBone.Spine, hips, new Vector3(0f, s.spineOffset, 0f));
        rig.Bone(HumanBone.Head, spine, new Vector3(0f, s.neckHeight, 0f));
        foreach (var left in new[] { true, false })
        {
            // The figure faces +Z with its left on -X, so the default left shoulder lies at x =
            // -0.2 and the right at 0.2.
            float side = left ? -1f : 1f;
            var ua = rig.Bone(left ? HumanBone.UpperArmL : HumanBone.UpperArmR, spine, new Vector3(side * s.shoulderHalfWidth, s.shoulderHeight, 0f));
            var la = rig.Bone(left ? HumanBone.LowerArmL : HumanBone.LowerArmR, ua, new Vector3(0f, -s.upperArm, 0f));
            var hand = rig.Bone(left ? HumanBone.HandL : HumanBone.HandR, la, new Vector3(0f, -s.lowerArm, 0f));
            // A null limbTags and a null entry both fail this pattern, so the hand then keeps the
            // tag its object was created with.
            if ((left ? limbTags?.leftHand : limbTags?.rightHand) is { } handTag) hand.tag = handTag;
            var ul = rig.Bone(left ? HumanBone.UpperLegL : HumanBone.UpperLegR, hips, new Vector3(side * s.hipHalfWidth, 0f, 0f));
            var ll = rig.Bone(left ? HumanBone.LowerLegL : HumanBone.LowerLegR, ul, new Vector3(0f, -s.upperLeg, 0f));
            var foot = rig.Bone(left ? HumanBone.FootL : HumanBone.FootR, ll, new Vector3(0f, -s.lowerLeg, 0f));
            if ((left ? limbTags?.leftFoot : limbTags?.rightFoot) is { } footTag) foot.tag = footTag;
        }

        visuals ??= BoxPiece;
        // The torso box rises a little past the shoulder joints to cover the tops of the arms: 0.4
        // + 0.09 * 0.7 = 0.463 by default, just under the head joint at 0.47.
        float torsoHeight = s.shoulderHeight + s.armThickness * 0.7f;
        // RigStyle.height repeats this 1.15 and the 0.02 gap used for the head piece below, so
        // change them together or the reported height no longer fits the figure.
        float headHeight = s.headSize * 1.15f;
        // The pelvis box overlaps its neighbours so no gap shows at the waist or the legs: by
        // default it is 0.194 high and centred 0.04 above the joint, reaching from -0.057 to
        // 0.137, while the torso starts at 0.08 and the legs at 0.
        rig.Piece(HumanBone.Hips, new Vector3(s.pelvisWidth, s.spineOffset + 0.12f * hip, s.torsoDepth * 0.9f), new Vector3(0f, s.spineOffset * 0.5f, 0f), rig.bottomMaterial, visuals);
        rig.Piece(HumanBone.Spine, new Vector3(s.torsoWidth, torsoHeight, s.torsoDepth), new Vector3(0f, torsoHeight * 0.5f, 0f), rig.topMaterial, visuals);
        rig.Piece(HumanBone.Head, new Vector3(s.headSize, headHeight, s.headSize * 1.05f), new Vector3(0f, 0.02f + headHeight * 0.5f, 0.01f), rig.skinMaterial, visuals);
        foreach (var left in new[] { true, false })
        {
            var sleeve = s.sleeves ? rig.topMaterial : rig.skinMaterial;
            // Limb boxes are centred half their length below the joint, so each spans from its own
            // joint to the next one: 0 down to -0.29 for the default upper arm.
            rig.Piece(left ? HumanBone.UpperArmL : HumanBone.UpperArmR, new Vector3(s.armThickness, s.upperArm, s.armThickness), new Vector3(0f, -s.upperArm * 0.5f, 0f), sleeve, visuals);
            rig.Piece(left ? HumanBone.LowerArmL : HumanBone.LowerArmR, new Vector3(s.armThickness * 0.9f, s.lowerArm, s.armThickness * 0.9f), new Vector3(0f, -s.lowerArm * 0.5f, 0f), rig.skinMaterial, visuals);
            rig.Piece(left ? HumanBone.HandL : HumanBone.HandR, new Vector3(s.handThickness * 1.1f, s.handLength, s.handThickness), new Vector3(0f, -s.handLength * 0.5f, 0f), rig.skinMaterial, visuals);
            rig.Piece(left ? HumanBone.UpperLegL : HumanBone.UpperLegR, new Vector3(s.legThickness, s.upperLeg, s.legThickness), new Vector3(0f, -s.upperLeg * 0.5f, 0f), rig.bottomMaterial, visuals);
            rig.Piece(left ? HumanBone.LowerLegL : HumanBone.LowerLegR, new Vector3(s.legThickness * 0.9f, s.lowerLeg, s.legThickness * 0.9f), new Vector3(0f, -s.lowerLeg * 0.5f, 0f), rig.bottomMaterial, visuals);
            // The ankle joint is ankleHeight above the floor, so this box ends at the floor. Its
            // forward shift puts most of the foot ahead of the ankle: from z = -0.05 to 0.2 by
            // default.
            rig.Piece(left ? HumanBone.FootL : HumanBone.FootR, new Vector3(s.footWidth, s.ankleHeight, s.footLength), new Vector3(0f, -s.ankleHeight * 0.5f, s.footLength * 0.3f), rig.shoeMaterial, visuals);
        }

        // Has to follow the bone creation above, since the animator binds to the bones present; a
        // root without an animator is skipped.
        root.GetComponent<Animator>()?.Rebind();
        return rig;
    }

    /// <summary>
    /// Parents the new object first and then sets its offset, so localPosition is measured from the
    /// parent joint. The parent must already have been made.
    /// </summary>
    private Transform Bone(HumanBone bone, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(root.Host, HumanBones.NameOf(bone));
        go.layer = root.layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        _bones[(int)bone] = go.transform;
        return go.transform;
    }

    private static void BoxPiece(GameObject piece, HumanBone bone, Vector3 size, Material material)
    {
        // The size goes into the renderer and not into the transform, which keeps the piece's
        // scale at 1 as RigVisualFactory promises.
        var r = piece.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshSize = size;
        r.sharedMaterial = material;
    }

    /// <summary>
    /// Needs the bone's slot in _bones to be filled. The piece is placed and registered before the
    /// factory runs, so the factory can rely on its position under the bone.
    /// </summary>
    private void Piece(HumanBone bone, Vector3 size, Vector3 centre, Material material, RigVisualFactory visuals)
    {
        var go = new GameObject(root.Host, HumanBones.NameOf(bone) + ".Mesh");
        go.layer = root.layer;
        go.transform.SetParent(_bones[(int)bone], false);
        go.transform.localPosition = centre;
        visibility.Pieces.Add(go);
        visuals(go, bone, size, material);
    }

    /// <summary>Shows or hides the pieces, as hiding "BodyMesh" does.</summary>
    public void SetVisible(bool visible) => bodyMesh.SetActive(visible);
}
