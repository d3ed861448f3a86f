using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

public sealed class FightTargetTests
{
    private static (FightingSystem Fighting, GameObject Body) Fighter(Host host)
    {
        var (fighting, _) = Manager(host);
        var body = new GameObject(host, "Player") { tag = "Player" };
        CharacterRigs.Walker(body, RigStyles.Human, CharacterControllers.Human, CharacterBehaviour.Player);
        body.AddComponent<AnimationEvents>();
        fighting.player1 = body;
        return (fighting, body);
    }

    private static void StrikeAndWait(Host host, FightingSystem fighting)
    {
        fighting.TriggerBtn("punch");
        Seconds(host, 1.5f);
        Assert.False(FightState.Of(host).isHitting);
    }

    /// <summary>People round a player who stands at the origin facing +z; the expected target by index, or -1 for none.</summary>
    public static TheoryData<string, (string Tag, float X, float Z, bool Dead)[], int> Crowds() => new()
    {
        { "the nearer of two, not the first placed", new[] { ("Enemy", 0f, 2.5f, false), ("Enemy", 0f, 1.2f, false) }, 1 },
        { "any tag a blow hurts", new[] { ("Enemy", 0f, 2.5f, false), ("army", 0.5f, 1.4f, false) }, 1 },
        { "one in front before a nearer one behind", new[] { ("Enemy", 0f, -0.9f, false), ("guards", 0.3f, 1.4f, false) }, 1 },
        { "the dead are passed over", new[] { ("Enemy", 0f, 0.9f, true), ("Enemy", 0f, 2f, false) }, 1 },
        { "nobody within reach", new[] { ("Enemy", 0f, 4f, false), ("civilian", 3.5f, 0f, false) }, -1 },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_strike_aims_at_the_nearest_person_standing_within_reach(string why, (string Tag, float X, float Z, bool Dead)[] crowd, int expected)
    {
        var host = NewHost();
        var (fighting, _) = Fighter(host);
        var people = new List<HealthManager>();
        foreach (var (tag, x, z, _) in crowd) people.Add(Target(host, tag, new Vector3(x, 0.9f, z)));
        Frames(host, 2);
        for (int i = 0; i < crowd.Length; i++)
            if (crowd[i].Dead) people[i].playerDead = true;

        StrikeAndWait(host, fighting);

        Assert.True(ReferenceEquals(expected < 0 ? null : people[expected].gameObject, FightState.Of(host).nearestEnemy), why);
    }

    /// <summary>Props and people round a player who stands at the origin facing +z; what the next blow goes for by index, or -1 for nothing.</summary>
    public static TheoryData<string, (string What, float X, float Z)[], int> PropsAbout() => new()
    {
        { "a bin in front within reach, no one about", new[] { ("bin", 0f, 1.3f) }, 0 },
        { "the nearer side of two props in front", new[] { ("bin", 0.8f, 1.6f), ("bench", -0.3f, 1.2f) }, 1 },
        { "a bin pressed against his side", new[] { ("bin", 0.45f, 0f) }, 0 },
        { "a hose off to the front left", new[] { ("waterhose", -0.9f, 0.9f) }, 0 },
        { "a bin behind him", new[] { ("bin", 0f, -1.3f) }, -1 },
        { "a bin in front, out of reach", new[] { ("bin", 0f, 3f) }, -1 },
        { "someone in reach before a nearer bin", new[] { ("bin", 0f, 1f), ("Enemy", 1.5f, 1.5f) }, 1 },
    };

    [Theory]
    [MemberData(nameof(PropsAbout))]
    public void With_no_one_in_reach_the_next_blow_goes_for_the_nearest_prop_in_front(string why, (string What, float X, float Z)[] about, int expected)
    {
        var host = NewHost();
        var (fighting, _) = Fighter(host);
        var kit = PropKit.Create();
        var holder = new GameObject(host, "Props");
        var things = new List<GameObject>();
        foreach (var (what, x, z) in about)
        {
            var at = new Vector3(x, 0f, z);
            things.Add(what switch
            {
                "bin" => kit.Build(host, holder.transform, PropKit.Kind.Bin, what, at, 0f),
                "bench" => kit.Build(host, holder.transform, PropKit.Kind.Bench, what, at, 0f),
                "waterhose" => kit.Build(host, holder.transform, PropKit.Kind.WaterHose, what, at, 0f),
                _ => Target(host, what, at + new Vector3(0f, 0.9f, 0f)).gameObject,
            });
        }
        Frames(host, 2);

        var picked = fighting.NextBlowTarget();

        Assert.True(ReferenceEquals(expected < 0 ? null : things[expected], picked), $"{why}: picked {picked?.name ?? "nothing"}");
    }

    /// <summary>
    /// A target straight ahead at <c>Z</c>, a wall across the way at <c>WallZ</c> (0 for none), and
    /// how far the player may end up from where he stood; a punch's own swing moves him about 0.1 m.
    /// </summary>
    public static TheoryData<string, float, float, float, float> StepIns() => new()
    {
        { "two metres off: steps in to striking range", 2f, 0f, 2f - FightingSystem.StepInContact - 0.1f, 2f - 0.6f },
        { "already at arm's length: stays put", 0.8f, 0f, 0f, 0.2f },
        { "out of reach: stays put", 3f, 0f, 0f, 0.2f },
        { "a wall between: stops short of it", 2f, 0.9f, 0f, 0.9f - 0.3f },
    };

    [Theory]
    [MemberData(nameof(StepIns))]
    public void A_strike_steps_in_to_someone_just_out_of_reach_but_never_through_a_wall(string why, float z, float wallZ, float least, float most)
    {
        var host = NewHost();
        var (fighting, body) = Fighter(host);
        Target(host, "Enemy", new Vector3(0f, 0.9f, z));
        if (wallZ > 0f)
        {
            var wall = new GameObject(host, "Wall");
            wall.transform.position = new Vector3(0f, 1f, wallZ + 0.1f);
            wall.AddComponent<BoxCollider>().size = new Vector3(4f, 2f, 0.2f);
        }
        Frames(host, 10);
        var start = body.transform.position;

        fighting.TriggerBtn("punch");
        Seconds(host, 0.6f);

        float moved = ((body.transform.position - start) with { Y = 0f }).Length();
        Assert.True(moved >= least && moved <= most, $"{why}: moved {moved:0.00} m, expected {least:0.00} to {most:0.00}");
    }

    [Fact]
    public void The_enemy_list_forgets_the_dead()
    {
        var host = NewHost();
        var (fighting, _) = Fighter(host);
        var first = Target(host, "Enemy", new Vector3(0, 0.9f, 2));
        var second = Target(host, "Enemy", new Vector3(4, 0.9f, 4));
        Frames(host, 2);
        Assert.Equal(new[] { first.gameObject, second.gameObject }, fighting.enemies);

        first.ApplyDamage1(100f, "hand");
        host.Step(Dt);
        Assert.Equal(new[] { second.gameObject }, fighting.enemies);
    }

    /// <summary>
    /// On the real first level a gunman stands at arm's length, well off to the prisoner's side:
    /// the punch turns the prisoner to him and lands, and a few more put him down.
    /// </summary>
    [Fact]
    public void A_punch_turns_to_a_gunman_at_arms_length_and_a_few_put_him_down()
    {
        var host = level.LevelHost.Load(1);
        var setup = level.LevelHost.Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        Frames(host, 2);

        var player = setup.player!;
        var gunman = host.FindGameObjectsWithTag("Enemy").Single(e => e.GetComponent<EnemyAI2>() is not null);
        var health = gunman.GetComponent<HealthManager>()!;
        var toPlayer = Vector3.Normalize((player.transform.position - gunman.transform.position) with { Y = 0f });
        player.transform.position = gunman.transform.position + toPlayer * 0.8f;
        // Facing 70 degrees away from him: a fist thrown straight ahead would pass him by.
        player.transform.rotation = MathUtil.LookRotation(-toPlayer) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 70f * MathF.PI / 180f);
        Frames(host, 2);

        level.LevelHost.Tap(host, KeyCode.Return);
        Seconds(host, 0.9f);
        var facing = player.transform.forward with { Y = 0f };
        var toHim = (gunman.transform.position - player.transform.position) with { Y = 0f };
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(facing), Vector3.Normalize(toHim)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 25f, $"after the punch the prisoner still faces {off:0} degrees away from the gunman");
        Assert.True(health.currentHealth2 < health.maxHealth, "the first punch did not land");

        for (int press = 0; press < 8 && !health.playerDead; press++)
        {
            level.LevelHost.Tap(host, KeyCode.Return);
            Seconds(host, 0.9f);
        }
        Assert.True(health.playerDead, $"the gunman still stands with {health.currentHealth2}");
    }

    /// <summary>
    /// Holding W at a gunman a few metres ahead, from every side with a clear way to him, walks the
    /// prisoner right up to him, inside a fist's reach: nothing about the two bodies holds him off.
    /// </summary>
    [Fact]
    public void Walking_at_a_gunman_brings_the_prisoner_within_a_fists_reach()
    {
        int clearSides = 0;
        foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var host = level.LevelHost.Load(1);
            var setup = level.LevelHost.Setup(host);
            Frames(host, 2);
            setup.btn_Play();
            Frames(host, 2);

            var player = setup.player!;
            var gunman = host.FindGameObjectsWithTag("Enemy").Single(e => e.GetComponent<EnemyAI2>() is not null);
            var start = gunman.transform.position + side * 4f;
            // Only a side where the prisoner's body can walk straight up to him says anything.
            if (!host.Physics.SphereCast(start + new Vector3(0f, 0.5f, 0f), 0.3f, -side, out var hit, 4f, Cellbreaker.Engine.Physics.PhysicsWorld.DefaultRaycastLayers, Cellbreaker.Engine.Physics.QueryTriggerInteraction.Ignore)
                || hit.collider!.gameObject != gunman)
                continue;
            clearSides++;
            player.transform.position = start;
            player.transform.rotation = MathUtil.LookRotation(-side);
            // The view turned to look at him from behind the prisoner, as the look pad would.
            var rig = host.Find("PlayerCamera")!;
            rig.transform.position = start;
            rig.transform.rotation = MathUtil.LookRotation(-side);
            Frames(host, 2);

            float closest = float.MaxValue;
            host.Input.SetKey(KeyCode.W, true);
            for (int f = 0; f < 60 * 3; f++)
            {
                host.Step(Dt);
                closest = MathF.Min(closest, Vector3.Distance(player.transform.position with { Y = 0f }, gunman.transform.position with { Y = 0f }));
            }
            host.Input.SetKey(KeyCode.W, false);
            Assert.True(closest <= AutoPlayer.PersonReach, $"from {side}, W brought the prisoner no nearer than {closest:0.00} m to the gunman");
        }
        Assert.True(clearSides >= 2, $"only {clearSides} sides of the gunman are open to walk up from");
    }
}
