using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>A moving body's solver state, packed so the contact passes walk contiguous memory.</summary>
internal struct SolverBody
{
    public Vector3 V, W, PseudoV, PseudoW, InvMass;
    public Mat3 InvInertia;
}
