using System.Numerics;

namespace Cellbreaker.Engine.Navigation;

/// <summary>A point found on the walkable mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;

    /// <summary>Area bit of the point (1 &lt;&lt; area index).</summary>
    public int mask;

    public bool hit;
}
