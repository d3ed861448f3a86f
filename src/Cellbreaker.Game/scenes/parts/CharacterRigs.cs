using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Makes a rigged scene object a walking character: a capsule standing on its feet, an upright
/// rigid body, an animator playing the given controller, and the motor.
/// </summary>
internal static class CharacterRigs
{
    // Long enough to find the ground from a kerb's height or a contact that leaves a hair's gap.
    public const float GroundProbe = 0.3f;

    /// <summary>Builds the rig of <paramref name="style"/> under <paramref name="root"/>, then makes it walk.</summary>
    public static ThirdPersonCharacter Walker(GameObject root, RigStyle style, AnimatorController controller,
        CharacterBehaviour behaviour, float mass = 70f)
    {
        HumanoidRig.Build(root, style, limbTags: CharacterLimbTags.Rig);
        return Motorise(root, style, controller, behaviour, mass);
    }

    /// <summary>Gives a body that already has its rig the capsule, rigid body, animator and motor.</summary>
    public static ThirdPersonCharacter Motorise(GameObject root, RigStyle style, AnimatorController controller,
        CharacterBehaviour behaviour, float mass = 70f)
    {
        float height = style.height;
        float radius = MathF.Max(0.3f, style.torsoWidth * 0.5f + style.armThickness * 0.5f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0f, height * 0.5f, 0f);
        capsule.sharedMaterial = PhysicsMaterial.CreateZeroFriction();

        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var motor = root.AddComponent<ThirdPersonCharacter>();
        motor.charBehaviour = behaviour;
        motor.m_GroundCheckDistance = GroundProbe;
        return motor;
    }
}
