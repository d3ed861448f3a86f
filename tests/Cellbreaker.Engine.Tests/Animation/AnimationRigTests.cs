/*
 * Verifies the humanoid rig built in code: its bone hierarchy, limb tags, height, materials and
 * visibility, and how an animator's inverse kinematics moves it. The structural tests build a rig
 * on a bare object and inspect it without stepping. The kinematics tests spawn a rigged animator,
 * attach a small handler that sets goals during the animator's pass, and step the host one frame
 * before measuring bones.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.Tests.Core;
using static Cellbreaker.Engine.Tests.Animation.AnimationTestKit;

namespace Cellbreaker.Engine.Tests.Animation;

public class AnimationRigTests
{
    private readonly Host _host = TestHost.Create();

    // Longer legs raise the hips and the head by as much.
    public static TheoryData<string, RigStyle, float> Styles => new()
    {
        { "Default", new RigStyle(), 1.8f },
        { "Long legs", new RigStyle { lowerLeg = 0.63f, upperLeg = 0.64f }, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_built_rig_has_named_tagged_bones_in_a_chain_and_stands_its_height(string styleName, RigStyle style, float height)
    {
        var go = new GameObject(_host, styleName);
        var rig = HumanoidRig.Build(go, style, limbTags: LimbTags);

        Assert.Same(rig[HumanBone.HandL], go.transform.FindDeep("Hand.L"));
        Assert.Same(rig[HumanBone.Spine], rig[HumanBone.UpperArmR].parent);
        // The upper arm is the hand's grandparent, so exactly one bone lies between them. The
        // two-part arm length used in the reach test relies on that chain.
        Assert.Same(rig[HumanBone.UpperArmL], rig[HumanBone.HandL].parent!.parent);
        Assert.Same(rig[HumanBone.Hips], rig[HumanBone.UpperLegR].parent);
        Assert.Equal(("left hand", "right hand", "left foot", "right foot"),
            (rig[HumanBone.HandL].tag, rig[HumanBone.HandR].tag, rig[HumanBone.FootL].tag, rig[HumanBone.FootR].tag));
        Assert.True(rig[HumanBone.HandL].position.X < 0f, "left is -X");

        var renderers = rig.pieces.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        // One rendered piece is expected for each bone, so the highest and lowest bounds taken
        // below cover the whole body.
        Assert.Equal(HumanBones.Count, renderers.Count);
        float top = renderers.Max(r => r.bounds.max.Y), bottom = renderers.Min(r => r.bounds.min.Y);
        // The third argument is a float tolerance, not a number of decimals: the top may differ by
        // 0.08, while the soles must be within 0.01 of the ground.
        Assert.Equal(height, top, 0.08f);
        Assert.Equal(0f, bottom, 0.01f);
    }

    [Fact]
    public void A_rig_built_without_limb_tags_leaves_its_limbs_untagged()
    {
        var rig = HumanoidRig.Build(new GameObject(_host, "Plain"), new RigStyle());
        Assert.All(new[] { HumanBone.HandL, HumanBone.HandR, HumanBone.FootL, HumanBone.FootR },
            b => Assert.Equal("Untagged", rig[b].tag));
    }

    [Fact]
    public void The_visual_seam_gets_every_piece_with_the_rigs_own_materials()
    {
        // The callback takes over dressing the pieces. When it is given, the rig adds no mesh
        // renderer of its own, and the callback receives the piece, bone, size and material to use
        // instead.
        var seen = new List<(GameObject piece, HumanBone bone, Vector3 size, Material material)>();
        var a = HumanoidRig.Build(new GameObject(_host, "A"), new RigStyle(), (p, b, s, m) => seen.Add((p, b, s, m)));
        var b = HumanoidRig.Build(new GameObject(_host, "B"), new RigStyle());

        // Both sides are sorted because the order of the calls does not matter, only that each
        // bone is reported exactly once.
        Assert.Equal(Enum.GetValues<HumanBone>().OrderBy(x => x), seen.Select(x => x.bone).OrderBy(x => x));
        Assert.All(seen, x => Assert.Null(x.piece.GetComponent<MeshRenderer>()));
        Assert.Same(a.skinMaterial, seen.Single(x => x.bone == HumanBone.Head).material);
        Assert.Same(a.shoeMaterial, seen.Single(x => x.bone == HumanBone.FootR).material);
        // Dressing one prisoner must not dress the other.
        Assert.NotSame(a.topMaterial, b.topMaterial);
        Assert.Same(b.topMaterial, b.pieces.Single(p => p.name == "Spine.Mesh").GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void Hiding_BodyMesh_hides_the_pieces_but_keeps_the_limbs_working()
    {
        var go = new GameObject(_host, "P");
        var rig = HumanoidRig.Build(go, new RigStyle());
        // Switches off the node that holds the visible pieces. The hand bone must stay active,
        // which means bones cannot be parented under that node.
        go.transform.Find("BodyMesh")!.gameObject.SetActive(false);
        Assert.All(rig.pieces, p => Assert.False(p.activeInHierarchy));
        Assert.True(rig[HumanBone.HandL].gameObject.activeInHierarchy);
        rig.SetVisible(true);
        Assert.All(rig.pieces, p => Assert.True(p.activeInHierarchy));

        // A whole body switched off and on again (a change of form) comes back visible.
        go.SetActive(false);
        go.SetActive(true);
        Assert.All(rig.pieces, p => Assert.True(p.activeInHierarchy));
    }

    /// <summary>
    /// Sets the left-hand goal, and optionally a look-at point, each time the animator asks for
    /// inverse kinematics. Tests change the fields between frames, and the next step picks up the
    /// new values.
    /// </summary>
    private sealed class Reach : Behaviour, IAnimatorIKHandler
    {
        public Vector3 target;
        public float weight = 1f;
        public Vector3? lookAt;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftHand, target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, weight);
            if (lookAt is { } p)
            {
                a.SetLookAtPosition(p);
                a.SetLookAtWeight(1f);
            }
        }
    }

    [Fact]
    public void The_left_hand_reaches_a_goal_in_range_and_points_at_one_out_of_range()
    {
        var (go, a, rig) = SpawnRigged(_host);
        var reach = go.AddComponent<Reach>();
        // Measured once before any step and reused for all later distances, so the test assumes
        // the shoulder stays in place while the arm moves.
        var shoulder = rig[HumanBone.UpperArmL].position;
        var style = rig.style;

        // The offset is about 0.34 long, within the arm's reach, so the hand must land on the
        // target to within 0.01.
        reach.target = shoulder + new Vector3(0.05f, -0.15f, 0.3f);
        _host.Step(Frame);
        Assert.Equal(0f, Vector3.Distance(rig[HumanBone.HandL].position, reach.target), 0.01f);

        // Two units ahead is beyond the arm. The solver must then straighten it, so the hand ends
        // one full arm length from the shoulder, along the direction to the goal.
        reach.target = shoulder + new Vector3(0f, 0f, 2f);
        _host.Step(Frame);
        var hand = rig[HumanBone.HandL].position;
        Assert.Equal(style.upperArm + style.lowerArm, Vector3.Distance(shoulder, hand), 0.01f);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), Vector3.UnitZ) > 0.99f);

        // Goals last one pass: a hook that stops setting them lets the arm hang again.
        reach.enabled = false;
        _host.Step(Frame);
        Assert.True(rig[HumanBone.HandL].position.Y < shoulder.Y - 0.4f);
    }

    [Fact]
    public void Look_at_turns_the_head_toward_the_point()
    {
        var (go, _, rig) = SpawnRigged(_host);
        var reach = go.AddComponent<Reach>();
        // The handler also drives the left hand and its target is unset here, so a zero weight
        // keeps that goal from pulling the arm while the head is tested.
        reach.weight = 0f;
        var head = rig[HumanBone.Head];
        // The point is 3 to the side and 1 ahead, about 72 degrees off forward. A dot product
        // above 0.98 allows the head to miss it by roughly 11 degrees.
        reach.lookAt = head.position + new Vector3(3f, 0f, 1f);
        _host.Step(Frame);
        var wanted = Vector3.Normalize(reach.lookAt.Value - head.position);
        Assert.True(Vector3.Dot(head.forward, wanted) > 0.98f, $"head faces {head.forward}");
    }
}
