using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>The street life the levels place: spawners, the tail, walkers with a goal and the small props.</summary>
public sealed class CityLifeTests
{
    private static Transform Life(GameSetup setup, int level) => setup.Levels[level - 1]!.transform.Find(CityLifeKit.LifeName)!;

    private static List<Spawner> Spawners(GameSetup setup, int level) => Life(setup, level).GetComponentsInChildren<Spawner>().ToList();

    /// <summary>Fells "Enemy"-tagged policemen until only <paramref name="left"/> stand.</summary>
    private static void FellPoliceTo(Host host, int left)
    {
        foreach (var h in People(host, "Enemy").Skip(left)) h.ApplyDamage1(h.currentHealth2, "hand");
        Frames(host, 2);
    }

    /// <summary>The levels with spawners, started afresh, and level 10 continued too (it starts elsewhere).</summary>
    public static TheoryData<int, int> SpawnerLevels() => new() { { 8, 0 }, { 9, 0 }, { 10, 0 }, { 10, 1 } };

    [Theory]
    [MemberData(nameof(SpawnerLevels))]
    public void The_largest_fights_drop_a_policeman_of_normal_height_out_of_sight_once_few_stand_and_he_counts_when_felled(int level, int continued)
    {
        var (host, setup) = Playing(level, p =>
        {
            p.SetInt(ProgressKeys.Continue, continued);
            p.SetInt(ProgressKeys.CityLevel, 10);
        });
        var spawners = Spawners(setup, level);
        Assert.NotEmpty(spawners);
        int fewest = spawners.Min(s => (int)s.ObjectCount);

        // As the level starts nothing comes: the placed police stand, and no spawner is near the player or in his view.
        var player = setup.player!.transform;
        foreach (var s in spawners)
        {
            Assert.True(Flat(s.transform.position - player.position) > CityLifeKit.KeepAway + s.Radiun * 1.5f, $"{s.name} is near the start");
            Assert.False(s.InView(), $"{s.name} is in view at the start");
        }
        Seconds(host, 21f);
        Assert.Empty(Drops(host));

        FellPoliceTo(host, fewest - 1);
        int counted = Tracker(host).Police_Count;
        GameObject? drop = null;
        for (int i = 0; i < 60 * 25 && drop is null; i++)
        {
            host.Step(Dt);
            drop = Drops(host).FirstOrDefault();
        }
        Assert.NotNull(drop);
        var from = spawners.OrderBy(s => Flat(s.transform.position - drop!.transform.position)).First();
        Assert.Equal(Spawner.DropHeight, drop!.transform.position.Y - from.transform.position.Y, 2);
        var body = drop.GetComponent<SpawnDrop>()!.body!;

        // He falls to the street, a man of normal height whatever the draw, and a puff marks his landing.
        for (int i = 0; i < 60 * 4 && !drop.IsDestroyed; i++) host.Step(Dt);
        Assert.True(drop.IsDestroyed, "the drop never landed");
        var dust = host.Find("LandingDust(Clone)") ?? host.Find("LandingDust");
        Assert.NotNull(dust);
        Frames(host, 30);
        Assert.True(body.activeInHierarchy && body.CompareTag("Enemy"));
        Assert.Null(body.transform.parent);
        Assert.InRange(body.transform.position.Y, -0.1f, 0.5f);
        float height = body.GetComponent<CapsuleCollider>()!.bounds.size.Y;
        Assert.InRange(height / RigStyles.Human.height, 0.9f, 1.1f);
        Seconds(host, CityLifeKit.DustLife);
        Assert.True(dust!.IsDestroyed, "the landing's dust stays");

        // He is one more policeman to fell, counted like the others.
        var health = body.GetComponent<HealthManager>()!;
        health.ApplyDamage1(health.currentHealth2, "hand");
        Frames(host, 2);
        Assert.Equal(counted + 1, Tracker(host).Police_Count);
    }

    [Fact]
    public void A_levels_spawner_holds_its_drop_while_the_player_is_near_or_could_watch_it_fall()
    {
        var (host, setup) = Playing(8);
        var spawner = Spawners(setup, 8)[0];
        var player = setup.player!.transform;
        var at = spawner.transform.position;
        // Down the street from it, on the side away from the crossing, out of the soldiers' sight.
        var cases = new (string Why, Vector3 Player, float LookYaw, bool Held)[]
        {
            ("right beside it", at + new Vector3(-8f, 0f, 0f), 270f, true),
            ("in the street looking at it", at + new Vector3(-28f, 0f, 0f), 90f, true),
            ("in the street looking away", at + new Vector3(-28f, 0f, 0f), 270f, false),
        };
        foreach (var c in cases)
        {
            player.position = c.Player;
            setup.PlayerCam!.transform.eulerAngles = new Vector3(0f, c.LookYaw, 0f);
            Frames(host, 30);
            Assert.True(c.Held == spawner.Held(), $"{c.Why}: held {spawner.Held()}");
        }

        // Due and short of policemen, it still waits while he stands beside it, and drops once he has gone.
        player.position = at + new Vector3(-8f, 0f, 0f);
        FellPoliceTo(host, (int)spawner.ObjectCount - 1);
        // Game time, which a felled man's slow motion holds back.
        int standing = People(host, "Enemy").Count;
        for (int i = 0; i < 60 * 60 && host.Time.time < spawner.TimeSpawn + 3f; i++) host.Step(Dt);
        Assert.Empty(Drops(host));
        Assert.Equal(standing, People(host, "Enemy").Count);
        Assert.Equal(1f, host.Time.timeScale);
        player.position = at + new Vector3(-40f, 0f, 0f);
        setup.PlayerCam!.transform.eulerAngles = new Vector3(0f, 270f, 0f);
        Seconds(host, 1f);
        Assert.Single(Drops(host));
        Assert.Equal(standing + 1, People(host, "Enemy").Count);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(12f)]
    [InlineData(19f)]
    public void A_drops_size_undoes_the_draw_to_a_person_of_normal_height(float draw)
    {
        float size = SpawnDrop.HeightFor(draw);
        Assert.InRange(size, 0.92f, 1.08f);
        var (host, setup) = Playing(8);
        var spawner = Spawners(setup, 8)[0];
        var copy = host.Instantiate(spawner.ObjectSpawn!, new Vector3(0f, 30f, 0f), Quaternion.Identity);
        copy.transform.localScale = new Vector3(draw, draw, draw);
        var body = copy.GetComponent<SpawnDrop>()!.body!;
        Assert.False(body.activeSelf);
        host.Step(Dt);
        Assert.True(body.activeInHierarchy);
        Assert.Equal(size, body.transform.lossyScale.Y, 3);
    }

    [Fact]
    public void A_tail_keeps_on_the_players_heels_loses_him_past_twenty_metres_and_follows_no_more_once_felled()
    {
        const int level = 1;
        var (host, setup) = Playing(level);
        var tail = Life(setup, level).GetComponentInChildren<AICharacterControl>()!;
        var player = setup.player!.transform;
        Assert.InRange(Flat(tail.transform.position - player.position), CityLifeKit.FollowGap - 2f, AICharacterControl.FollowRange - 2f);

        // The player walks up the street; the tail comes after him and stops at his distance.
        var start = tail.transform.position;
        var ahead = Vector3.Normalize((player.position - start) with { Y = 0f });
        player.position = start + ahead * 18f;
        Seconds(host, 10f);
        float d = Flat(tail.transform.position - player.position);
        Assert.True(Flat(tail.transform.position - start) > 4f, "the tail stays put");
        Assert.InRange(d, CityLifeKit.FollowGap - 1f, CityLifeKit.FollowGap + 1.5f);

        // Far ahead, out of his range: he stands where he lost him.
        player.position += new Vector3(0f, 0f, 25f);
        Frames(host, 2);
        var lost = tail.transform.position;
        Seconds(host, 3f);
        Assert.True(Flat(tail.transform.position - lost) < 0.5f, "the tail walks on with the player out of range");

        // Back in range, he is floored: a policeman counted, who follows no more.
        player.position = tail.transform.position + new Vector3(0f, 0f, 6f);
        Frames(host, 2);
        int counted = Tracker(host).Police_Count;
        var health = tail.GetComponent<HealthManager>()!;
        health.ApplyDamage1(health.currentHealth2, "hand");
        Seconds(host, 1f);
        Assert.Equal(counted + 1, Tracker(host).Police_Count);
        Assert.False(tail.enabled);
        var down = tail.transform.position;
        Seconds(host, 2f);
        Assert.True(Flat(tail.transform.position - down) < 0.3f);
    }

    [Fact]
    public void A_walker_strolls_his_sidewalk_to_its_goal_and_waits_there_and_one_knocked_down_walks_no_more()
    {
        var (host, setup) = Playing(4);
        var walkers = Life(setup, 4).GetComponentsInChildren<Civilian>();
        Assert.Equal(2, walkers.Length);
        var first = walkers[0];
        var goal = first.target!.position;
        var start = first.transform.position;
        // The second is knocked down at once.
        var second = walkers[1];
        var health = second.GetComponent<HealthManager>()!;
        health.ApplyDamage1(health.currentHealth2, "hand");
        Frames(host, 2);
        var down = second.transform.position;

        float wander = 0f;
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step(Dt);
            // On the sidewalk all the way: never further off the line from start to goal than its half width.
            var p = first.transform.position;
            wander = MathF.Max(wander, MathF.Abs(start.X == goal.X ? p.X - start.X : p.Z - start.Z));
        }
        Assert.True(Flat(first.transform.position - goal) < 2f, $"the walker is {Flat(first.transform.position - goal):0.0} m from his goal");
        Assert.True(wander < Cellbreaker.Game.Scenes.Parts.CityStreets.SidewalkWidth / 2f, $"the walker strays {wander:0.0} m off his sidewalk");
        var there = first.transform.position;
        Seconds(host, 3f);
        Assert.True(Flat(first.transform.position - there) < 0.3f, "the walker walks on past his goal");
        Assert.True(second.IsDestroyed || Flat(second.transform.position - down) < 0.3f);
    }

    [Fact]
    public void A_turning_sign_spins_on_game_time_and_a_street_camera_watches_whichever_body_is_in_play()
    {
        var (host, setup) = Playing(1);
        var life = Life(setup, 1);
        var sign = life.GetComponentInChildren<Rotate>()!;
        var eye = life.GetComponentInChildren<LookAt>()!;
        float before = sign.angle_y;
        Seconds(host, 0.5f);
        float turned = (sign.angle_y - before + 360f) % 360f;
        Assert.InRange(turned, 45f, 55f);
        AssertWatches(eye, setup.player!.transform);

        // The prisoner put away and the monster out: the camera turns to the monster.
        var hulk = setup.Playerhulk!.transform;
        setup.player.SetActive(false);
        hulk.position = setup.player.transform.position + new Vector3(6f, 0f, 4f);
        hulk.gameObject.SetActive(true);
        Frames(host, 3);
        AssertWatches(eye, hulk);
    }

    private static void AssertWatches(LookAt eye, Transform body)
    {
        var to = Vector3.Normalize(body.position - eye.transform.position);
        Assert.True(Vector3.Dot(eye.transform.forward, to) > 0.99f, $"the camera looks {eye.transform.forward}, not at {body.name}");
    }

    private static IEnumerable<GameObject> Drops(Host host)
        => host.FindObjectsOfType<SpawnDrop>().Select(d => d.gameObject).Where(g => !g.IsDestroyed);

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
