using Cellbreaker.Engine.Navigation;

namespace Cellbreaker.Game;

/// <summary>Bakes the walkable mesh once the level's still colliders are in the world.</summary>
internal sealed class NavMeshBakeOnStart : Behaviour
{
    public Vector3 center;
    public Vector3 size = new(240f, 12f, 240f);
    public float agentRadius = 0.35f;
    public float agentHeight = 1.9f;
    public float cellSize = 1f;

    public override void Start()
    {
        var mesh = NavMesh.Bake(Host, new Bounds(center, size), agentRadius, agentHeight, cellSize);
        Debug.Log("Walkable cells: " + mesh.WalkableCellCount);
    }
}
