using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>Two colliders in touch: what they reported last and the callbacks' reusable payloads.</summary>
internal sealed class PairRecord
{
    public Collider A = null!, B = null!;
    public int Index = -1;
    public bool Trigger;
    public bool Touching;
    public bool Dead;
    public int TestedStep, TouchedStep;

    // Contacts of the last step, normals from A to B.
    public int ContactCount;
    // Inline, so a record's contacts share its cache lines.
    public Vector3x4 Points;
    public Vector3x4 Normals;
    public Floatx4 Separations;
    public Vector3 RelativeVelocity;
    public Vector3 ImpulseOnB;
    public int ConstraintStart, ConstraintCount;

    // Links in A's and B's lists of pairs.
    public PairRecord? PrevOfA, NextOfA, PrevOfB, NextOfB;

    /// <summary>The next record in <paramref name="c"/>'s list of pairs.</summary>
    public PairRecord? NextOf(Collider c) => A == c ? NextOfA : NextOfB;

    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Reset()
    {
        A = B = null!;
        PrevOfA = NextOfA = PrevOfB = NextOfB = null;
        Index = -1;
        Trigger = Touching = Dead = false;
        TestedStep = TouchedStep = 0;
        ContactCount = ConstraintCount = 0;
        RelativeVelocity = ImpulseOnB = Vector3.Zero;
    }
}
