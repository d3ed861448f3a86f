/*
 * Checks how people and small street objects behave over time inside a built level: who flees, who
 * follows, what a pickup changes, when a spawner drops and how the movers turn. Each test starts a
 * level with Playing, puts the player or a fresh object at a known place, then runs the host for a
 * set time and reads the result. Time is what most of them turn on, so the waits are chosen to end
 * just before or just after something falls due. Walker, Pickup and Follower build the bare
 * objects that the tests then steer or collect.
 */
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>Fleeing pedestrians, followers, the pickup collector, spawners and the small movers, in a built level.</summary>
public sealed class PeopleTests
{
    /// <summary>
    /// A bare agent without rig or renderer; the caller adds the behaviour under test to it.
    /// </summary>
    private static NavMeshAgent Walker(Host host, string name, Vector3 at)
    {
        var go = new GameObject(host, name);
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 3f;
        return agent;
    }

    [Fact]
    public void A_fleeing_pedestrian_re_plans_every_five_seconds_away_from_where_the_player_is_then()
    {
        var (host, setup) = Playing(1);
        var player = setup.player!.transform;
        player.position = new Vector3(0f, 0f, -20f);
        var agent = Walker(host, "Pedestrian", new Vector3(0f, 0f, -14f));
        var runner = agent.gameObject.AddComponent<CivillianAI>();
        host.Step(Dt);
        float first = runner.nextTurnTime;
        // The first plan is made within the step just run, so the next is due five seconds on,
        // give or take a frame.
        Assert.InRange(first - host.Time.time, 4.9f, 5.01f);
        // Away from the player: the goal lies on the far side of the pedestrian.
        Assert.True(agent.destination.Z > -14f, $"flees toward {agent.destination}");

        // The player runs round to the other side; nothing changes until the five seconds are up.
        player.position = new Vector3(0f, 0f, 10f);
        var goal = agent.destination;
        // These 4.5 s stop short of the five; the 0.7 s further down bring the wait to about 5.2
        // s, past one re-plan and well short of a second.
        Seconds(host, 4.5f);
        Assert.Equal(goal, agent.destination);
        Assert.Equal(first, runner.nextTurnTime);
        Seconds(host, 0.7f);
        // Compared to one decimal, since a re-plan can only happen on a frame and so may come
        // slightly after the moment it was due.
        Assert.Equal(first + CivillianAI.TurnEvery, runner.nextTurnTime, 1);
        // Measured from where the pedestrian stands now, as it has been running since the first
        // plan.
        Assert.True(agent.destination.Z < agent.transform.position.Z, "the new flee point is not away from the player");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void A_pedestrian_at_the_city_edge_never_flees_over_it(float x, float z)
    {
        var (host, setup) = Playing(1);
        var outward = new Vector3(x, 0f, z);
        float edge = Cellbreaker.Game.Scenes.Parts.CityStreets.HalfSize;
        // One metre inside the edge, so a flee point taken straight away from the player would
        // land outside the city.
        var at = outward * (edge - 1f);
        // The player on the city side of it: away from him is out over the edge.
        setup.player!.transform.position = at - outward * 4f;
        var agent = Walker(host, "Pedestrian", at);
        agent.gameObject.AddComponent<CivillianAI>();
        host.Step(Dt);
        // Checked first, because without a path the destination would say nothing about where the
        // pedestrian flees.
        Assert.True(agent.hasPath, "no flee point at all");
        // The dot product gives how far out the goal lies toward the side under test, so one
        // comparison serves all four directions.
        float out_ = Vector3.Dot(agent.destination, outward);
        Assert.True(out_ <= edge + 0.5f, $"flees to {agent.destination}, past the edge at {edge}");
    }

    /// <summary>
    /// The passers-by of a built level: out on the sidewalk, strolling their walk while the player is
    /// far, counted as civilians; the player walking up sends one running, and it gets away from him.
    /// </summary>
    [Fact]
    public void Passers_by_stroll_the_sidewalk_and_run_when_the_player_comes_close()
    {
        var (host, setup) = Playing(6);
        var player = setup.player!.transform;
        var walkers = host.FindObjectsOfType<Pedestrian>().Where(p => p.gameObject.activeInHierarchy).ToList();
        // Index 5 is level 6, as the levels are stored from 0.
        Assert.Equal(LevelTraffic.PedestriansFor(CityObjectives.Create()._Level[5]!), walkers.Count);
        Assert.All(walkers, w => Assert.Equal("civilian", w.gameObject.tag));
        // Half the road width is the distance from a street's middle line to its kerb.
        float sidewalk = CityStreets.RoadWidth / 2f;
        // The crossing is a point on the ground plan: its Y is the world's Z.
        var crossing = CityLayouts.ForLevel(6).Crossing;
        foreach (var w in walkers)
        {
            // Off the road: at least one of its two coordinates lies past the kerb of the crossing's streets.
            var p = w.transform.position;
            float dx = MathF.Abs(p.X - crossing.X), dz = MathF.Abs(p.Z - crossing.Y);
            // Both offsets must clear the kerb line, with 0.3 m of slack, because two streets meet
            // here: a small offset on either axis would put him on one of them.
            Assert.True(dx >= sidewalk - 0.3f && dz >= sidewalk - 0.3f, $"a passer-by starts on the road at {p}");
        }

        // With the player in the middle of the crossing, out of reach, those in view stroll: they move, not at a run.
        player.position = new Vector3(crossing.X, 0f, crossing.Y);
        Seconds(host, 0.5f);
        var start = walkers.Select(w => w.transform.position).ToList();
        Seconds(host, 6f);
        int strolled = 0;
        for (int i = 0; i < walkers.Count; i++)
        {
            Assert.False(walkers[i].panicked);
            // Passers-by out of view are passed over; only the visible ones are held to a
            // strolling distance.
            if (!walkers[i].bodyMesh!.isVisible) continue;
            float moved = Vector3.Distance(start[i] with { Y = 0f }, walkers[i].transform.position with { Y = 0f });
            // Over 6 s, 1 to 9 m means an average of about 0.17 to 1.5 m/s: moving, but not
            // running.
            Assert.InRange(moved, 1f, 9f);
            strolled++;
        }
        // Without this the loop could skip everyone and the test would pass having measured
        // nobody.
        Assert.True(strolled > 0, "no passer-by in view");

        // The player steps up behind one: it runs, and keeps its distance growing.
        var runner = walkers.First(w => w.bodyMesh!.isVisible);
        var at = runner.transform.position;
        player.position = at - runner.transform.forward * 3f;
        Seconds(host, 0.5f);
        Assert.True(runner.panicked, "a passer-by let the player walk right up");
        // The starting distance is taken once the panic has set in, and on the flat, so heights do
        // not count. The player stands still from here on, so any gain is the runner's own.
        float before = Vector3.Distance(player.position with { Y = 0f }, runner.transform.position with { Y = 0f });
        Seconds(host, 4f);
        float after = Vector3.Distance(player.position with { Y = 0f }, runner.transform.position with { Y = 0f });
        Assert.True(after > before + 3f, $"the runner got from {before:0.0} m to only {after:0.0} m away");
    }

    [Fact]
    public void A_passer_by_runs_from_the_monster_too_once_the_player_has_changed_form()
    {
        var (host, setup) = Playing(6);
        var crossing = CityLayouts.ForLevel(6).Crossing;
        setup.player!.transform.position = new Vector3(crossing.X, 0f, crossing.Y);
        Seconds(host, 0.5f);
        host.Find("GameManager")!.GetComponent<RobotTransformation>()!.hulk_panel_true();
        // Waits out the change of form and half a second more, so the monster is in play before
        // anyone is approached.
        Seconds(host, RobotTransformation.TransformSeconds + 0.5f);
        var monster = setup.Playerhulk!;
        Assert.True(monster.activeInHierarchy);

        // The prisoner's body is put away at the crossing; the monster walks up behind one in view.
        var runner = host.FindObjectsOfType<Pedestrian>().First(w => w.gameObject.activeInHierarchy && w.bodyMesh!.isVisible && !w.panicked);
        monster.transform.position = runner.transform.position - runner.transform.forward * 3f;
        Seconds(host, 0.5f);
        Assert.True(runner.panicked, "a passer-by let the monster walk right up");
    }

    [Fact]
    public void Pickups_advance_the_prison_goal_to_the_key_and_the_door_and_store_the_weapon_keys()
    {
        var (host, setup) = Playing(1);
        var tracker = Tracker(host);
        // The collector is called by hand through OnTriggerEnter, so no body has to walk into a
        // pickup.
        var collector = setup.player!.AddComponent<CharacterPlay>();
        host.Step(Dt);
        var key = Pickup(host, "KeyModel2", "key");
        var door = Pickup(host, "Door", "destination");
        key.SetActive(false);
        door.SetActive(false);
        tracker.levelDiscription = GamePlay.LevelDiscription.Prison;
        tracker.keys = new GameObject?[] { key };
        tracker.destinations = new GameObject?[] { door };
        tracker.maxTarget = 1;
        TrackerState.Of(host).targetCount = 0;
        host.Step(Dt);
        // With the count at 0 and a target of 1, the tracker must leave the key put away.
        Assert.False(key.activeSelf);

        // One enemy down brings out the key; the key brings out the door.
        TrackerState.Of(host).targetCount = 1;
        host.Step(Dt);
        Assert.True(key.activeSelf);
        collector.OnTriggerEnter(key.GetComponent<BoxCollider>()!);
        Assert.Equal(2, TrackerState.Of(host).targetCount);
        Assert.Equal(1, host.Prefs.GetInt(ProgressKeys.Grenade));
        Assert.Equal(0, host.Prefs.GetInt(ProgressKeys.Riffle));
        // A collected pickup is not switched off as a whole; its collider, renderer and glow are,
        // one by one.
        Assert.False(key.GetComponent<BoxCollider>()!.enabled);
        Assert.False(key.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(key.transform.GetChild(0).gameObject.activeSelf);
        // Touching a collected pickup again does nothing: its collider is off.
        collector.OnTriggerEnter(key.GetComponent<BoxCollider>()!);
        Assert.Equal(2, TrackerState.Of(host).targetCount);
        host.Step(Dt);
        Assert.True(door.activeSelf);

        // A key with another name still moves the count from 2 to 3, but leaves the Riffle entry
        // at 0.
        var plain = Pickup(host, "SomeKey", "key");
        collector.OnTriggerEnter(plain.GetComponent<BoxCollider>()!);
        Assert.Equal(3, TrackerState.Of(host).targetCount);
        Assert.False(plain.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(0, host.Prefs.GetInt(ProgressKeys.Riffle));
        // Neither a key nor a destination by its tag, so the count stays at 3.
        var other = Pickup(host, "Coin", "coin");
        collector.OnTriggerEnter(other.GetComponent<BoxCollider>()!);
        Assert.Equal(3, TrackerState.Of(host).targetCount);
    }

    /// <summary>
    /// Gives a pickup the parts the collector switches off: a trigger collider, a renderer and a
    /// child at index 0, which the test reads with GetChild(0).
    /// </summary>
    private static GameObject Pickup(Host host, string name, string tag)
    {
        var go = new GameObject(host, name) { tag = tag };
        go.AddComponent<BoxCollider>().isTrigger = true;
        go.AddComponent<MeshRenderer>();
        new GameObject(host, "Glow").transform.SetParent(go.transform, false);
        return go;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_spawner_fills_up_to_its_count_one_per_interval_and_never_past_it(int radius)
    {
        var (host, _) = Playing(1);
        var spawned = 0;
        // Counts the objects made, so the number holds even after one is destroyed. They need the
        // Enemy tag because the spawner fills up against the living objects that carry it.
        var template = new Template("Drop", h => { spawned++; return new GameObject(h, "Drop") { tag = "Enemy" }; });
        var marker = new GameObject(host, "Spawner");
        marker.transform.position = new Vector3(5f, 0f, 5f);
        marker.AddComponent<MeshRenderer>();
        // The level's own enemies count toward the limit. With 7 standing, for example,
        // ObjectCount becomes 9 and two drops fill it.
        int alive = host.FindGameObjectsWithTag("Enemy").Length;
        var spawner = marker.AddComponent<Spawner>();
        spawner.ObjectSpawn = template;
        spawner.TimeSpawn = 2f;
        spawner.ObjectCount = alive + 2;
        spawner.Radiun = radius;
        host.Step(Dt);
        Assert.False(marker.GetComponent<MeshRenderer>()!.enabled);

        // The clock counts from the start, so the first drop comes once it reads the interval.
        Seconds(host, 2.1f);
        Assert.Equal(1, spawned);
        var drop = host.Find("Drop(Clone)") ?? host.Find("Drop");
        Assert.NotNull(drop);
        var offset = drop!.transform.position - marker.transform.position;
        Assert.Equal(20f, offset.Y, 3);
        if (radius == 0) Assert.Equal(Vector3.Zero, new Vector3(offset.X, 0f, offset.Z));
        else Assert.InRange(offset.X, -radius, radius - 1);
        Assert.InRange(drop.transform.localScale.X, 5f, 19f);

        // About 3.1 s in, the second interval is still running; the 1.2 s that follow bring the
        // clock to about 4.3 s, past its end at 4.
        Seconds(host, 1f);
        Assert.Equal(1, spawned);
        Seconds(host, 1.2f);
        Assert.Equal(2, spawned);
        // Full: nothing more however long it waits.
        Seconds(host, 10f);
        Assert.Equal(2, spawned);
        // One of them goes down: one more comes at once, the interval being long past, and no more.
        host.Destroy(drop);
        Seconds(host, 0.2f);
        Assert.Equal(3, spawned);
        Seconds(host, 10f);
        Assert.Equal(3, spawned);
    }

    [Fact]
    public void A_spawner_without_a_template_stays_idle()
    {
        var (host, _) = Playing(1);
        var spawner = new GameObject(host, "Empty").AddComponent<Spawner>();
        int before = host.FindGameObjectsWithTag("Enemy").Length;
        // The steps also show that a spawner with a null template runs without throwing.
        Seconds(host, 3f);
        Assert.Equal(before, host.FindGameObjectsWithTag("Enemy").Length);
        Assert.Null(spawner.ObjectSpawn);
    }

    [Fact]
    public void Small_movers_spin_on_real_time_face_the_body_in_play_and_remove_themselves()
    {
        var (host, setup) = Playing(1);
        var wheel = new GameObject(host, "Wheel").AddComponent<ObjectRotation>();
        // At 90 degrees a second, one real second should bring the wheel to about 90, the middle
        // of the range checked below.
        wheel.speed = 90f;
        wheel.y = true;
        var sign = new GameObject(host, "Sign").AddComponent<Rotate>();
        var eye = new GameObject(host, "Eye");
        eye.transform.position = setup.player!.transform.position + new Vector3(10f, 0f, 0f);
        var look = eye.AddComponent<LookAt>();
        look.Prison = setup.player.transform;
        look.Hulk = setup.Playerhulk!.transform;
        var spark = new GameObject(host, "Spark").AddComponent<SelfDestroy>();
        spark.m_time = 0.5f;

        // A time scale of 0 stops game time while the host is still stepped, which tells movers on
        // real time from those on game time.
        host.Time.timeScale = 0f;
        Seconds(host, 1f);
        // The wheel turns behind the pause; the sign, on game time, does not.
        Assert.InRange(wheel.transform.eulerAngles.Y, 80f, 100f);
        Assert.InRange(sign.transform.eulerAngles.Y, 0f, 0.01f);
        host.Time.timeScale = 1f;
        // Counted in game time again: enough to outlast the spark's 0.5 s, and to turn the sign by
        // about 60 degrees.
        Seconds(host, 0.6f);
        Assert.InRange(sign.transform.eulerAngles.Y, 55f, 65f);
        Assert.True(spark.IsDestroyed);
        var toPlayer = Vector3.Normalize(setup.player.transform.position - eye.transform.position);
        // A dot product above 0.99 means the eye points within about 8 degrees of the player.
        Assert.True(Vector3.Dot(eye.transform.forward, toPlayer) > 0.99f);
        wheel.canMove = false;
        var frozen = wheel.transform.eulerAngles;
        Seconds(host, 0.5f);
        Assert.Equal(frozen, wheel.transform.eulerAngles);
    }

    [Fact]
    public void A_follower_walks_up_to_the_player_from_inside_twenty_metres_and_waits_beyond()
    {
        var (host, setup) = Playing(1);
        var player = setup.player!.transform;
        // One follower starts on each side of the twenty-metre limit, at 12 and 25 m, so a single
        // run shows both outcomes.
        var near = Follower(host, player.position + new Vector3(0f, 0f, -12f));
        var far = Follower(host, player.position + new Vector3(0f, 0f, -25f));
        var farStart = far.transform.position;
        Seconds(host, 6f);
        // Its agent stops 1.5 m short, so it never reaches the player; 3 m leaves room for that.
        Assert.True(Vector3.Distance(near.transform.position, player.position) < 3f, $"the follower is {Vector3.Distance(near.transform.position, player.position):0.0} m away");
        Assert.True(Vector3.Distance(far.transform.position, farStart) < 0.5f);
    }

    /// <summary>
    /// Builds a rigged walker with an agent, and adds AICharacterControl last, once the body and
    /// agent it works with are in place.
    /// </summary>
    private static AICharacterControl Follower(Host host, Vector3 at)
    {
        var body = new GameObject(host, "Follower");
        body.transform.position = at;
        CharacterRigs.Walker(body, EnemyTemplates.StyleOf(EnemyTemplates.Kind.Civilian, 1), CharacterControllers.Npc, CharacterBehaviour.Enemy, 70f);
        var agent = body.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 1.5f;
        return body.AddComponent<AICharacterControl>();
    }
}
