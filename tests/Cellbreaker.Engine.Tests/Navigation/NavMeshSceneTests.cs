using Cellbreaker.Engine.Navigation;
using static Cellbreaker.Engine.Tests.Physics.PhysicsFixture;

namespace Cellbreaker.Engine.Tests.Navigation;

/// <summary>The host's walkable mesh belongs to the scene it was made in.</summary>
public class NavMeshSceneTests
{
    private static readonly Bounds Area = new(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f));

    /// <summary>A ground whose builder cuts a 10 m strip out of the walkable area (when asked) and bakes.</summary>
    private static void Street(Host host, bool cutStrip)
    {
        Ground(host, 40f);
        var mesh = NavMesh.For(host);
        if (cutStrip) mesh.MarkArea(new Bounds(Vector3.Zero, new Vector3(10f, 2f, 40f)), 1);
        mesh.Bake(Area, 0.4f);
    }

    [Fact]
    public void A_reloaded_scene_bakes_without_the_last_scenes_marks_and_a_scene_without_a_bake_has_no_mesh()
    {
        var host = CreateHost();
        host.Scenes.Register("cut", h => Street(h, cutStrip: true));
        host.Scenes.Register("open", h => Street(h, cutStrip: false));
        host.Scenes.Register("bare", h => Ground(h, 40f));
        var mesh = NavMesh.For(host);

        host.Scenes.LoadScene("cut");
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        int cutCells = mesh.WalkableCellCount;

        host.Scenes.LoadScene("open");
        Assert.True(mesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas), "the strip cut in the last scene is still cut");
        Assert.True(mesh.WalkableCellCount > cutCells);

        // The same scene again marks into a fresh mesh: the count matches its first load exactly.
        host.Scenes.LoadScene("cut");
        Assert.Equal(cutCells, mesh.WalkableCellCount);

        host.Scenes.LoadScene("bare");
        Assert.False(mesh.IsBaked);
        Assert.False(mesh.SamplePosition(new Vector3(-15f, 0, 0), out _, 1f, NavMesh.AllAreas));
    }
}
