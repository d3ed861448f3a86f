using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>Two colliders in touch: what they reported last and the callbacks' reusable payloads.</summary>
internal sealed class PairRecord
{
    public Collider A = null!, B = null!;
    public long Key;
    public int Index = -1;
    public bool Trigger;
    public bool Touching;
    public bool Dead;
    public int TestedStep, TouchedStep;

    // Contacts of the last step, normals from A to B.
    public int ContactCount;
    public readonly Vector3[] Points = new Vector3[Collision.MaxContacts];
    public readonly Vector3[] Normals = new Vector3[Collision.MaxContacts];
    public readonly float[] Separations = new float[Collision.MaxContacts];
    public Vector3 RelativeVelocity;
    public int ConstraintStart, ConstraintCount;

    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Reset()
    {
        A = B = null!;
        Key = 0;
        Index = -1;
        Trigger = Touching = Dead = false;
        TestedStep = TouchedStep = 0;
        ContactCount = ConstraintCount = 0;
        ForA.collider = ForB.collider = null!;
        ForA.rigidbody = ForB.rigidbody = null;
    }
}
