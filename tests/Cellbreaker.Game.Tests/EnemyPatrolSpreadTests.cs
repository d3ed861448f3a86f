/*
 * Runs one patrol loop of four corner points with a wanderer near each corner, and checks after a
 * single step which point index each one has picked.
 */
namespace Cellbreaker.Game.Tests;

/// <summary>Wanderers sharing one patrol loop join it where they stand, so they stay spread over its points.</summary>
public sealed class EnemyPatrolSpreadTests
{
    [Fact]
    public void Wanderers_of_one_loop_head_for_the_point_nearest_them_not_all_for_the_first()
    {
        var host = FightFixture.NewHost();
        var loop = new GameObject(host, "MovingPoints").transform;
        var corners = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 0, 10), new Vector3(-10, 0, 10) };
        foreach (var c in corners)
        {
            var p = new GameObject(host, "Point").transform;
            p.SetParent(loop, false);
            p.position = c;
        }
        var walkers = new List<NavMeshMovement>();
        foreach (var c in corners)
        {
            var go = new GameObject(host, "Wanderer");
            // At 0.8 of the corner, (-8, 0, -8) lies about 2.8 from its own point and over 18 from
            // the next, so the nearest point is never in doubt.
            go.transform.position = c * 0.8f;
            var move = go.AddComponent<NavMeshMovement>();
            move.MovingPoints_ = loop;
            move.isCharacter = false;
            walkers.Add(move);
        }
        host.Step(FightFixture.Dt);
        Assert.Equal(new[] { 0, 1, 2, 3 }, walkers.Select(w => w.pointCount).ToArray());
    }
}
