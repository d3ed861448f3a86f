using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

/// <summary>A fighter's blows on a player who stands his ground: how often they land, and the warning before each.</summary>
public sealed class EnemyBlowTests
{
    private static Host Street()
    {
        var host = NewHost();
        NavMesh.Bake(host, new Bounds(new Vector3(0, 1.5f, 0), new Vector3(40f, 5f, 40f)), 0.35f);
        var eye = new GameObject(host, "Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0f, 8f, -8f);
        eye.transform.localEulerAngles = new Vector3(45f, 0f, 0f);
        eye.AddComponent<Camera>().fieldOfView = 70f;
        return host;
    }

    private static HealthManager Player(Host host)
    {
        var body = new GameObject(host, "Player") { tag = "Player", layer = EnemyTemplates.PlayerLayer };
        CharacterRigs.Walker(body, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        if (body.GetComponent<Cellbreaker.Engine.Physics.CapsuleCollider>() is null)
        {
            var capsule = body.AddComponent<Cellbreaker.Engine.Physics.CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
        }
        var h = body.AddComponent<HealthManager>();
        h.behaviour = HealthManager.BehaviourAction.player;
        h.maxHealth = 100000f;
        return h;
    }

    private static bool FistsFlash(GameObject enemy)
    {
        foreach (var r in enemy.GetComponentsInChildren<MeshRenderer>())
            if (r.colorOverride == BlowTell.Flash) return true;
        return false;
    }

    /// <summary>
    /// Face to face for twelve seconds, with the fighter's damage window opened again after every
    /// blow that lands (as a swing cut short and started over would): each blow lands once, no
    /// faster than the fighter's attack rate, and each comes after his fists have flashed for the
    /// tell's time.
    /// </summary>
    [Theory]
    [InlineData("posted", 1)]
    [InlineData("wanderer", 1)]
    [InlineData("posted", 2)]
    public void Each_blow_lands_once_at_the_attack_rate_after_its_tell(string kind, int cityLevel)
    {
        var brain = kind == "posted" ? EnemyTemplates.Brain.Posted : EnemyTemplates.Brain.Wanderer;
        var host = Street();
        host.Prefs.SetInt(ProgressKeys.CityLevel, cityLevel);
        MenuState.Of(host).LevelSelect = cityLevel;
        var player = Player(host);
        var enemy = Enemy(host, EnemyTemplates.Kind.Police, brain, new Vector3(0f, 0f, 0.9f), 180f);
        Frames(host, 2);
        enemy.GetComponent<EnemyAI>()?.EnemyBehave();
        var ai = enemy.GetComponent<EnemyAI>();
        var ai2 = enemy.GetComponent<EnemyAI2>();
        double rate = ai?.attackRate ?? ai2!.attackRate;

        var landings = new List<float>();
        float tellFrom = float.NaN, lastTell = float.NaN;
        float health = player.currentHealth;
        const float Span = 12f;
        for (int f = 0; f < (int)(Span / Dt); f++)
        {
            host.Step(Dt);
            float now = host.Time.time;
            bool flash = FistsFlash(enemy);
            if (flash && float.IsNaN(tellFrom)) tellFrom = now;
            if (!flash && !float.IsNaN(tellFrom))
            {
                lastTell = tellFrom;
                tellFrom = float.NaN;
            }
            if (player.currentHealth < health)
            {
                health = player.currentHealth;
                landings.Add(now);
                Assert.False(float.IsNaN(lastTell), $"a blow landed at {now:F2} s with no tell before it");
                Assert.True(now - lastTell >= BlowTell.Seconds - 0.02f, $"the blow at {now:F2} s came {now - lastTell:F2} s after the tell");
                ai?.EnableDamage("True");
                ai2?.EnableDamage("True");
            }
        }

        Assert.True(landings.Count >= 2, $"only {landings.Count} blows landed in {Span} s at point blank");
        Assert.True(landings.Count <= (int)(Span / rate) + 1, $"{landings.Count} blows in {Span} s at one every {rate} s");
        // A kick meets the body later in its swing than a punch: blows start at the rate, and land within half a second of it.
        for (int i = 1; i < landings.Count; i++)
            Assert.True(landings[i] - landings[i - 1] >= rate - 0.5, $"two blows {landings[i] - landings[i - 1]:F2} s apart");
    }

    /// <summary>A blow whose tell is answered with a hit is called off: the fists go down and nothing lands.</summary>
    [Fact]
    public void A_hit_during_the_tell_calls_the_blow_off()
    {
        var host = Street();
        host.Prefs.SetInt(ProgressKeys.CityLevel, 1);
        MenuState.Of(host).LevelSelect = 1;
        var player = Player(host);
        var enemy = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Posted, new Vector3(0f, 0f, 0.9f), 180f);
        var ai = enemy.GetComponent<EnemyAI2>()!;
        for (int f = 0; f < 300 && !FistsFlash(enemy); f++) host.Step(Dt);
        Assert.True(FistsFlash(enemy), "the fighter never raised his fists");
        ai.EnableHit("True");
        host.Step(Dt);
        Assert.False(FistsFlash(enemy));
        ai.EnableHit("False");
        Seconds(host, 0.5f);
        Assert.Equal(player.maxHealth, player.currentHealth);
    }

    /// <summary>
    /// The level starts with a policeman at arm's length: for three seconds nothing he does hurts
    /// the player, whose body blinks meanwhile; then the fight is on and the body shows steadily.
    /// </summary>
    [Fact]
    public void Nobody_hurts_the_player_in_the_first_seconds_of_a_level_and_his_body_blinks()
    {
        var (host, setup) = level.LevelHost.Playing(1, p => p.SetInt(ProgressKeys.CityLevel, 1));
        var player = setup.player!;
        var health = player.GetComponent<HealthManager>()!;
        var cop = host.FindGameObjectsWithTag("Enemy").First(e => e.GetComponent<EnemyAI>() is not null);
        var toPlayer = Vector3.Normalize((player.transform.position - cop.transform.position) with { Y = 0f });
        player.transform.position = cop.transform.position + toPlayer * 0.9f;
        player.transform.rotation = MathUtil.LookRotation(-toPlayer);
        cop.GetComponent<EnemyAI>()!.EnemyBehave();
        var body = player.GetComponentsInChildren<MeshRenderer>();

        bool blinked = false;
        while (host.Time.time < HealthManager.SafeSeconds - 0.1f)
        {
            host.Step(Dt);
            blinked |= body.Any(r => r.blinkedOff);
        }
        Assert.True(blinked, "the body never blinked");
        Assert.Equal(100f, health.currentHealth);

        Seconds(host, 6f);
        Assert.True(health.currentHealth < 100f, "the policeman never landed a blow after the safe seconds");
        Assert.DoesNotContain(body, r => r.blinkedOff);
    }

    private static Template CountingFlash(List<GameObject> flashes)
        => new("CountedFlash", h =>
        {
            var go = new GameObject(h, "Flash");
            flashes.Add(go);
            return go;
        });

    /// <summary>
    /// A gunman fires at a player at the given range, standing or running across his aim: close
    /// by most shots land, far off at a running target most go wide (and a shot gone wide stays
    /// wide, however the player runs about afterwards), so running is an answer.
    /// </summary>
    [Theory]
    [InlineData(4f, false, 0.7f, 1f)]
    [InlineData(13f, true, 0f, 0.45f)]
    public void A_gunman_hits_a_near_target_and_mostly_misses_a_far_running_one(float range, bool running, float least, float most)
    {
        var host = Street();
        host.Prefs.SetInt(ProgressKeys.CityLevel, 6);
        MenuState.Of(host).LevelSelect = 6;
        var player = Player(host);
        var motor = player.GetComponent<ThirdPersonCharacter>()!;
        var flashes = new List<GameObject>();
        var gunman = Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Gunman, new Vector3(0f, 0f, range), 180f);
        gunman.GetComponent<EnemyAI2>()!.ShootParticle = CountingFlash(flashes);
        host.Step(Dt);
        int hits = 0;
        float health = player.currentHealth;
        // Back and forth across the gunman's aim, at a run, between two marks 3 m either side of
        // the line he stands on: steered at each mark in turn (a reversal arcs off the line), the
        // runner stays inside the gunman's shooting range, so he holds his post and the range holds.
        float mark = 3f;
        float nearest = range;
        var last = player.transform.position;
        float ground = 0f;
        for (int f = 0; f < 60 * 40; f++)
        {
            if (running)
            {
                var at = player.transform.position;
                if (at.X * mark >= mark * mark) mark = -mark;
                var toMark = new Vector3(mark - at.X, 0f, -at.Z);
                motor.Move(Vector3.Normalize(toMark), false, false, at);
            }
            host.Step(Dt);
            if (player.currentHealth < health)
            {
                hits++;
                health = player.currentHealth;
            }
            var step = player.transform.position - last;
            last = player.transform.position;
            ground += MathF.Sqrt(step.X * step.X + step.Z * step.Z);
            var gap = gunman.transform.position - player.transform.position;
            nearest = Math.Min(nearest, MathF.Sqrt(gap.X * gap.X + gap.Z * gap.Z));
        }
        int shots = flashes.Count;
        Assert.True(shots >= 8, $"only {shots} shots in 40 s");
        Assert.True(nearest > range - 1.5f, $"the gunman came within {nearest:F1} m of a target kept {range} m off");
        // A runner covers ground at a run, turns and hits taken included: the gunman sees a moving target.
        if (running) Assert.True(ground / 40f > 3f, $"the runner made only {ground / 40f:F1} m/s under fire");
        float share = hits / (float)shots;
        Assert.True(share >= least && share <= most, $"{hits} of {shots} shots hit at {range} m{(running ? " running" : "")}");
    }
}
