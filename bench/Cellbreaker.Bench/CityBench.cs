using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game;

namespace Cellbreaker.Bench;

/// <summary>
/// City life: the busiest level with its cars driving and its walkers walking while nobody
/// fights, and the street grid tiled 2 × 2 with four times the cars and pedestrians against one
/// tile at the same density, so the ratio shows how the cost scales with the city.
/// </summary>
public static class CityBench
{
    private const int CarsPerTile = 16;
    private const int WalkersPerTile = 24;

    public static void Run(Action<string, double, string> report)
    {
        var level = LevelBench.Build(BusiestBench.Level);
        // The player stands off in the grass: the traffic drives and the walkers walk, nobody fights.
        var setup = level.Find("GameManager")!.GetComponent<GameSetup>()!;
        setup.player!.transform.position = new Vector3(CityStreets.HalfSize + 15f, 0f, CityStreets.HalfSize + 15f);
        // The hunting police car drives after him but never pulls up: letting its officers out
        // starts a fight, an event the fight benches measure, not the city's steady state.
        foreach (var hunter in level.FindObjectsOfType<EnemyCarAI>()) hunter.attackRange = -1f;
        var frame = new HeadlessFrame(level);
        var stats = FrameStats.Measure(() => frame.Run(FrameMeter.Frame), warmup: 600, frames: 3600);
        report("frame.city.ms", stats.MedianMs, "ms");
        report("frame.city.alloc_bytes", stats.AllocBytes, "bytes");
        report("frame.city.cars", level.FindObjectsOfType<CvilianCarAI>().Length, "count");

        double one = Tiles(1), four = Tiles(2);
        report("frame.city1x.ms", one, "ms");
        report("frame.city4x.ms", four, "ms");
        report("ratio.city4x_over_1x", four / one, "x");
    }

    private static double Tiles(int side)
    {
        var host = new Host(new HostOptions { Seed = side });
        host.Scenes.Register("cityTiles", h => Scene(h, side));
        host.Scenes.LoadScene("cityTiles");
        var stats = FrameStats.Measure(() => host.Step(FrameMeter.Frame), warmup: 300, frames: 1200);
        return stats.MedianMs;
    }

    /// <summary><paramref name="side"/> × <paramref name="side"/> copies of the street grid, each with its cars on block loops and its walkers.</summary>
    private static void Scene(Host host, int side)
    {
        float span = CityStreets.GroundSize;
        var chaser = new GameObject(host, "Player") { tag = "Player" };
        var rng = new System.Random(side);
        for (int tx = 0; tx < side; tx++)
        {
            for (int tz = 0; tz < side; tz++)
            {
                var origin = new Vector3(tx * span, 0f, tz * span);
                var tile = new GameObject(host, $"Tile{tx}_{tz}");
                tile.transform.position = origin;
                CityStreets.Build(host, tile.transform);
                PlayerWiring.SolidCity(tile.transform);
                Cars(host, tile.transform, origin, rng);
            }
        }
        var mesh = NavMesh.For(host);
        float extent = side * span;
        mesh.Bake(new Bounds(new Vector3(extent / 2f - span / 2f, 4f, extent / 2f - span / 2f), new Vector3(extent, 12f, extent)), 0.35f, 1.8f, 1f);
        for (int tx = 0; tx < side; tx++)
            for (int tz = 0; tz < side; tz++)
                Walkers(host, new Vector3(tx * span, 0f, tz * span), rng);
    }

    private static void Cars(Host host, Transform tile, Vector3 origin, System.Random rng)
    {
        var kit = CarKit.Create();
        float half = CityStreets.Pitch / 2f, inset = half - LevelTraffic.LaneOffset;
        for (int i = 0; i < CarsPerTile; i++)
        {
            int bx = i % CityStreets.Blocks, bz = i / CityStreets.Blocks % CityStreets.Blocks;
            var centre = origin + new Vector3(-CityStreets.HalfSize + (bx + 0.5f) * CityStreets.Pitch, 0f, -CityStreets.HalfSize + (bz + 0.5f) * CityStreets.Pitch);
            var loop = new GameObject(host, "Loop" + i).AddComponent<SplinePath>();
            loop.transform.SetParent(tile, false);
            loop.closed = true;
            loop.mode = SplineMode.Linear;
            loop.points.Add(centre + new Vector3(-inset, 0f, -inset));
            loop.points.Add(centre + new Vector3(inset, 0f, -inset));
            loop.points.Add(centre + new Vector3(inset, 0f, inset));
            loop.points.Add(centre + new Vector3(-inset, 0f, inset));
            kit.RoadCar(host, tile, (CarKit.Kind)(i % 3), "Car" + i, loop, (float)rng.NextDouble() * loop.length, i);
        }
    }

    private static void Walkers(Host host, Vector3 origin, System.Random rng)
    {
        for (int i = 0; i < WalkersPerTile; i++)
        {
            var go = new GameObject(host, "Walker" + i) { tag = "civilian" };
            float along = (float)rng.NextDouble() * 2f * CityStreets.HalfSize - CityStreets.HalfSize;
            float street = -CityStreets.HalfSize + rng.Next(0, CityStreets.Blocks + 1) * CityStreets.Pitch + CityStreets.RoadWidth / 2f + 1.5f;
            go.transform.position = origin + (i % 2 == 0 ? new Vector3(along, 0f, street) : new Vector3(street, 0f, along));
            var body = go.AddComponent<MeshRenderer>();
            body.shape = MeshShape.Capsule;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 2.5f;
            agent.radius = 0.35f;
            go.AddComponent<CivillianAI>().multiplyBy = 10f;
        }
    }
}
