using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

/// <summary>A hundred roused enemies round one player: they take turns on a ring instead of piling on him.</summary>
public sealed class EnemyCrowdTests
{
    private const int Crowd = 100;
    private const float Cell = 2f;

    /// <summary>
    /// The player standing in the middle of a 40 m square of enemies, every one roused, all in
    /// sight of a camera overhead; nobody can fall, so the crowd stays whole.
    /// </summary>
    private static (Host Host, Transform Player, List<GameObject> Enemies) RousedCrowd()
    {
        var host = NewHost();
        MenuState.Of(host).LevelSelect = 10;
        Manager(host);
        NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(60f, 5f, 60f)), FightScene.AgentRadius, FightScene.AgentHeight, FightScene.NavCell);
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 30f, 0f);
        eye.transform.localEulerAngles = new Vector3(90f, 0f, 0f);
        eye.AddComponent<Camera>().fieldOfView = 90f;

        var body = new GameObject(host, "Player") { tag = "Player", layer = EnemyTemplates.PlayerLayer };
        CharacterRigs.Walker(body, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        var health = body.AddComponent<HealthManager>();
        health.behaviour = HealthManager.BehaviourAction.player;
        health.maxHealth = health.currentHealth = 1e6f;

        var kit = FightKit.Create();
        var rng = new System.Random(100);
        var enemies = new List<GameObject>();
        for (int i = 0; i < Crowd; i++)
        {
            Vector3 at;
            do at = new Vector3((float)(rng.NextDouble() - 0.5) * 40f, 0f, (float)(rng.NextDouble() - 0.5) * 40f);
            while (at.LengthSquared() < 9f);
            var brain = i % 2 == 0 ? EnemyTemplates.Brain.Posted : EnemyTemplates.Brain.Wanderer;
            var enemy = EnemyTemplates.Build(host, null, (EnemyTemplates.Kind)(i % 3), brain, at, (float)(rng.NextDouble() * 360.0), kit, i);
            var h = enemy.GetComponent<HealthManager>()!;
            h.maxHealth = h.currentHealth = h.currentHealth2 = 1e6f;
            enemies.Add(enemy);
        }
        Frames(host, 1);
        foreach (var e in enemies) e.GetComponent<EnemyAI>()?.EnemyBehave();
        return (host, body.transform, enemies);
    }

    /// <summary>The most enemies found in one 2 m cell within 6 m of the player, over seconds 5 to 20.</summary>
    private static int BusiestCell(Host host, Transform player, List<GameObject> enemies)
    {
        Seconds(host, 5f);
        var counts = new Dictionary<(int, int), int>();
        int busiest = 0;
        for (int frame = 0; frame < 15 * 60; frame++)
        {
            host.Step(Dt);
            if (frame % 10 != 0) continue;
            counts.Clear();
            var centre = player.position;
            foreach (var e in enemies)
            {
                var p = e.transform.position;
                if (Vector3.DistanceSquared(p, centre) > 36f) continue;
                var key = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
            foreach (var n in counts.Values) busiest = Math.Max(busiest, n);
        }
        return busiest;
    }

    [Fact]
    public void A_roused_hundred_keeps_room_round_the_player()
    {
        var (host, player, enemies) = RousedCrowd();
        int busiest = BusiestCell(host, player, enemies);
        // Standing on the ring and queueing behind it, a 2 m square holds a handful at arm's length;
        // without the distance they keep it holds about twice that, and without turns three times.
        Assert.True(busiest <= 7, $"{busiest} enemies in one 2 m cell round the player");
    }
}
