using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game;

/// <summary>
/// Makes a scene object a walking character: a rig of named bones, a capsule standing on its feet,
/// an upright rigid body, an animator playing the given controller, and the motor.
/// </summary>
internal static class CharacterRigs
{
    // Long enough to find the ground from a kerb's height or a contact that leaves a hair's gap.
    public const float GroundProbe = 0.3f;

    public static ThirdPersonCharacter Walker(GameObject root, RigStyle style, AnimatorController controller,
        CharacterBehaviour behaviour, float mass = 70f, Material? outfit = null, bool dressTop = true)
    {
        HumanoidRig.Build(root, style, outfit is null ? null : Dressed(outfit, style, dressTop));

        float height = style.height;
        float radius = MathF.Max(0.25f, style.torsoWidth * 0.5f + style.armThickness * 0.5f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0f, height * 0.5f, 0f);
        capsule.sharedMaterial = PhysicsMaterial.CreateZeroFriction();

        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var motor = root.AddComponent<ThirdPersonCharacter>();
        motor.charBehaviour = behaviour;
        motor.m_GroundCheckDistance = GroundProbe;
        return motor;
    }

    /// <summary>Pieces of the jumpsuit wear the shared outfit, which the level dresses with the chosen character's texture.</summary>
    private static RigVisualFactory Dressed(Material outfit, RigStyle style, bool dressTop) => (piece, bone, size, material) =>
    {
        var r = piece.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Box;
        r.meshSize = size;
        bool suit = (dressTop && material.name == style.name + " Top") || material.name == style.name + " Bottom";
        r.sharedMaterial = suit ? outfit : material;
    };
}
