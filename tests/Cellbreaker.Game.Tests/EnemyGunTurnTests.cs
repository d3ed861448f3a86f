using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// Gunmen a player on foot can stand up to: a couple aim at once and take turns, each raises his
/// gun a moment before the first shot, fires once per shot he starts, scatters more with distance;
/// and an enemy that leaves the camera's view stops instead of walking on blind.
/// </summary>
public sealed class EnemyGunTurnTests
{
    private static (Host Host, Transform Eye) Street()
    {
        var host = NewHost();
        NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(60f, 5f, 60f)), 0.35f);
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 24f, -20f);
        eye.transform.localEulerAngles = new Vector3(50f, 0f, 0f);
        eye.AddComponent<Camera>().fieldOfView = 80f;
        return (host, eye.transform);
    }

    private static HealthManager Player(Host host, float health)
    {
        var body = new GameObject(host, "Player") { tag = "Player" };
        CharacterRigs.Walker(body, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        var h = body.AddComponent<HealthManager>();
        h.behaviour = HealthManager.BehaviourAction.player;
        h.maxHealth = health;
        return h;
    }

    private static Template Counting(List<(GameObject Shot, EnemyAI2 By, float At)> shots, Host host, EnemyAI2 by)
        => new("CountedBullet", h =>
        {
            var go = new GameObject(h, "Bullet");
            go.AddComponent<BulletScript>().rayLength = 0f;
            shots.Add((go, by, host.Time.time));
            return go;
        });

    [Fact]
    public void Gunmen_take_turns_two_at_a_time_aim_first_and_fire_once_per_shot()
    {
        var (host, _) = Street();
        MenuState.Of(host).LevelSelect = 8;
        host.Prefs.SetInt(ProgressKeys.CityLevel, 8);
        Player(host, 1e6f);
        var shots = new List<(GameObject Shot, EnemyAI2 By, float At)>();
        var gunmen = new List<EnemyAI2>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var at = new Vector3(9f * MathF.Sin(a), 0f, 9f * MathF.Cos(a));
            var ai = Enemy(host, EnemyTemplates.Kind.Soldier, EnemyTemplates.Brain.Gunman, at, a * 180f / MathF.PI + 180f).GetComponent<EnemyAI2>()!;
            ai.bulletPrefab = Counting(shots, host, ai);
            gunmen.Add(ai);
        }

        var turns = GunTurns.For(host);
        int mostAiming = 0;
        const float seconds = 30f;
        for (int f = 0; f < (int)(seconds / Dt); f++)
        {
            host.Step(Dt);
            mostAiming = Math.Max(mostAiming, gunmen.Count(g => turns.Holds(g)));
        }

        Assert.True(mostAiming <= GunTurns.MaxShooters, $"{mostAiming} gunmen held the trigger at once");
        Assert.NotEmpty(shots);
        // The gun comes up before the first shot of a turn.
        Assert.True(shots[0].At >= EnemyAI2.AimSeconds, $"the first shot came {shots[0].At:0.00} s in, before the aim");
        // One bullet per shot started (every 3 s), however long the shooting pose loops.
        foreach (var g in gunmen)
        {
            var mine = shots.Where(s => s.By == g).Select(s => s.At).ToList();
            for (int i = 1; i < mine.Count; i++)
                Assert.True(mine[i] - mine[i - 1] >= 2.9f, $"a gunman fired twice {mine[i] - mine[i - 1]:0.00} s apart");
        }
        // Turns go round: more than the first two get to fire.
        Assert.True(shots.Select(s => s.By).Distinct().Count() >= 4, $"only {shots.Select(s => s.By).Distinct().Count()} of six gunmen ever fired");
    }

    /// <summary>Hits on a standing player by one gunman from <paramref name="distance"/>, out of the bullets fired.</summary>
    private static (int Hits, int Shots) Duel(float distance)
    {
        var (host, _) = Street();
        MenuState.Of(host).LevelSelect = 8;
        host.Prefs.SetInt(ProgressKeys.CityLevel, 8);
        var player = Player(host, 1e6f);
        var gunman = Enemy(host, EnemyTemplates.Kind.Soldier, EnemyTemplates.Brain.Gunman, new Vector3(0f, 0f, distance), 180f).GetComponent<EnemyAI2>()!;
        // Every shot leaves a muzzle flash: counted in place of the flash.
        int shots = 0;
        gunman.ShootParticle = new Template("CountedFlash", h =>
        {
            shots++;
            return new GameObject(h, "Flash");
        });
        int hits = 0;
        float last = player.currentHealth;
        for (int f = 0; f < (int)(90f / Dt); f++)
        {
            host.Step(Dt);
            if (player.currentHealth < last) hits++;
            last = player.currentHealth;
        }
        return (hits, shots);
    }

    [Fact]
    public void A_gunman_rarely_misses_close_by_and_often_misses_far_off()
    {
        var near = Duel(3f);
        var far = Duel(14f);
        Assert.True(near.Shots >= 10 && far.Shots >= 10, $"too few shots: {near.Shots} near, {far.Shots} far");
        float nearRate = near.Hits / (float)near.Shots, farRate = far.Hits / (float)far.Shots;
        Assert.True(nearRate >= 0.8f, $"close by only {near.Hits} of {near.Shots} shots hit");
        Assert.True(farRate <= nearRate - 0.3f, $"from far off {far.Hits} of {far.Shots} hit against {near.Hits} of {near.Shots} close by");
    }

    [Fact]
    public void An_enemy_that_leaves_the_view_stops_where_it_is()
    {
        var (host, eye) = Street();
        MenuState.Of(host).LevelSelect = 6;
        Player(host, 1e6f);
        var wanderer = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(0f, 0f, 14f), 180f);
        Frames(host, 2);
        wanderer.GetComponent<EnemyAI>()!.EnemyBehave();
        Seconds(host, 1.5f);
        var ai = wanderer.GetComponent<EnemyAI>()!;
        Assert.True(ai.isVisible, "the wanderer was never seen");

        // The camera looks up and away: the chase is no longer seen.
        eye.localEulerAngles = new Vector3(-80f, 180f, 0f);
        Seconds(host, 0.5f);
        Assert.False(ai.isVisible);
        var at = wanderer.transform.position;
        Seconds(host, 4f);
        float moved = Vector3.Distance(at with { Y = 0f }, wanderer.transform.position with { Y = 0f });
        Assert.True(moved < 0.3f, $"an unseen enemy walked on {moved:0.00} m");
    }
}
