using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>One contact point in the solver; the normal points from A to B.</summary>
internal struct ContactConstraint
{
    public Rigidbody? A, B;
    public int IA, IB;               // solver body slots, -1 for a side the solver does not move
    public Vector3 VelA, VelB;       // fixed velocities of a side the solver does not move
    public Vector3 N, T1, T2, RA, RB;
    public float Separation;
    public float MassN, MassT1, MassT2;
    public float Friction, Restitution;
    public float VelocityBias, PseudoBias;
    public float AccN, AccT1, AccT2, AccP;
    public float RelVelN;
}
