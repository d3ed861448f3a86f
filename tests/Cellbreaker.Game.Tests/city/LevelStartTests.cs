using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>
/// A level opens quietly: whoever waits in the streets keeps away from a player who has not yet
/// moved, and the hunting police car stays parked until he does.
/// </summary>
public sealed class LevelStartTests
{
    private const float Clearance = 15f;

    /// <summary>Every level, as a returning player continues it and as a first play starts on one of the random spots.</summary>
    public static TheoryData<int, int> Starts()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= CityObjectives.LevelCount; level++)
        {
            data.Add(level, 1);
            data.Add(level, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void With_no_input_for_ten_seconds_after_play_nobody_hostile_comes_near_no_car_stops_near_and_nothing_hurts(int level, int continued)
    {
        var (host, setup) = Playing(level, p =>
        {
            p.SetInt(ProgressKeys.Continue, continued);
            p.SetInt(ProgressKeys.CityLevel, 10);
        });
        var player = setup.player!;
        var health = player.GetComponent<HealthManager>()!;
        Assert.Equal(health.maxHealth, health.currentHealth);
        var hunters = host.FindObjectsOfType<EnemyCarAI>();
        var fighters = new List<HealthManager>();
        // Those with a fighting brain: a tail on the player's heels never strikes.
        foreach (var tag in new[] { "Enemy", "guards", "army", "police" })
            fighters.AddRange(People(host, tag).Where(h => h.GetComponent<EnemyAI>() is not null || h.GetComponent<EnemyAI2>() is not null));
        Assert.NotEmpty(fighters);

        for (int frame = 0; frame <= 10 * 60; frame++)
        {
            var at = player.transform.position;
            foreach (var f in fighters)
            {
                // Whoever stands down or is gone (never, with nobody fighting) leaves the list.
                if (f.IsDestroyed || !f.gameObject.activeInHierarchy || f.playerDead) continue;
                float d = Vector3.Distance(f.transform.position, at);
                Assert.True(d >= Clearance, $"level {level}: {f.name} is {d:0.0} m from the player {frame / 60f:0.0} s after play");
            }
            foreach (var car in hunters)
            {
                if (!car.isStopped) continue;
                float d = Vector3.Distance(car.transform.position, at);
                Assert.True(d >= Clearance, $"level {level}: the police car stopped {d:0.0} m from the player {frame / 60f:0.0} s after play");
            }
            // The officers inside a parked car come out only when it stops.
            foreach (var car in hunters)
                foreach (var officer in car.policeOfficers)
                    if (!car.isStopped) Assert.False(officer!.activeSelf);
            host.Step(Dt);
        }
        Assert.Equal(health.maxHealth, health.currentHealth);
        Assert.False(LevelState.Of(host).gameOver);
    }

    [Fact]
    public void The_hunting_car_waits_parked_until_the_player_moves_off_his_start_then_drives_at_him()
    {
        var (host, setup) = Playing(7);
        var hunter = setup.Levels[6]!.GetComponentInChildren<EnemyCarAI>()!;
        var parked = hunter.transform.position;
        Seconds(host, 20f);
        Assert.False(hunter.hunting);
        Assert.True(Vector3.Distance(parked, hunter.transform.position) < 0.1f, "the car moved before the player did");

        // A step that does not leave the spot changes nothing; walking away sets the car off.
        var player = setup.player!.transform;
        player.position += new Vector3(0.5f, 0f, 0f);
        Seconds(host, 2f);
        Assert.False(hunter.hunting);
        player.position += new Vector3(2f, 0f, 0f);
        Seconds(host, 2f);
        Assert.True(hunter.hunting);
        Assert.True(Vector3.Distance(parked, hunter.transform.position) > 3f, "the car did not set off after the player");
    }
}
