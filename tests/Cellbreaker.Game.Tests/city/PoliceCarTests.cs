using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>The hunting police car: it drives at the player, stops in range, lets its officers out.</summary>
public sealed class PoliceCarTests
{
    [Fact]
    public void The_hunter_drives_at_the_player_stops_in_range_and_releases_its_officers_beside_it()
    {
        var (host, setup) = Playing(5);
        var hunter = setup.Levels[4]!.GetComponentInChildren<EnemyCarAI>()!;
        Assert.All(hunter.policeOfficers, o => Assert.False(o!.activeSelf));
        Assert.Equal(setup.player!.transform, hunter.target);
        // Their health bars are built with the level, not in the frame they get out.
        var bars = hunter.policeOfficers.Select(o => o!.GetComponent<HealthManager>()!.slider).ToArray();
        Assert.All(bars, bar => Assert.NotNull(bar));

        // The car sets off once the player has stepped off his start.
        setup.player.transform.position += new Vector3(0f, 0f, 2f);
        float start = Vector3.Distance(hunter.transform.position, setup.player.transform.position);
        for (int i = 0; i < 60 * 60 && !hunter.isStopped; i++) host.Step(Dt);
        Assert.True(hunter.isStopped, $"the car never reached the player from {start:0} m");
        Assert.True(Vector3.Distance(hunter.transform.position, setup.player.transform.position) <= hunter.attackRange + 0.5f);
        foreach (var officer in hunter.policeOfficers)
        {
            Assert.True(officer!.activeInHierarchy);
            Assert.True(Vector3.Distance(officer.transform.position, hunter.transform.position) < 4f, "an officer is left far from the car");
        }
        Seconds(host, 0.2f);
        Assert.Equal(bars, hunter.policeOfficers.Select(o => o!.GetComponent<HealthManager>()!.slider));
        Assert.All(hunter.policeOfficers, o => Assert.True(o!.GetComponent<NavMeshAgent>()!.isOnNavMesh, o.name + " was let out off the walkable mesh"));
        Assert.All(hunter.GetComponentsInChildren<ObjectRotation>(), r => Assert.False(r.canMove));

        // The car never drives again, whoever it is pointed at.
        var stopped = hunter.transform.position;
        setup.player.transform.position += new Vector3(30f, 0f, 0f);
        Seconds(host, 2f);
        Assert.True(Vector3.Distance(stopped, hunter.transform.position) < 0.5f);
    }

    /// <summary>
    /// A car that stops alongside a wall, a hand's width off, must not set an officer down in the
    /// slot between them: no body fits through it, so he could never come out nor be got at.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Officers_of_a_car_stopped_close_along_a_wall_are_let_out_where_a_body_has_room(float wallSide)
    {
        var (host, setup) = Playing(5);
        var hunter = setup.Levels[4]!.GetComponentInChildren<EnemyCarAI>()!;
        var car = hunter.transform;
        var box = hunter.GetComponent<BoxCollider>()!;
        var wall = new GameObject(host, "Wall");
        var face = car.TransformPoint(new Vector3(wallSide * (box.size.X / 2f + 0.35f + 0.5f), 1.5f, 0f));
        wall.transform.position = face;
        wall.transform.rotation = car.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 3f, box.size.Z + 4f);
        Frames(host, 1);

        hunter.Chase(false);
        Frames(host, 1);

        foreach (var officer in hunter.policeOfficers)
        {
            var body = officer!.GetComponent<CapsuleCollider>()!;
            var feet = officer.transform.position;
            var hits = host.Physics.OverlapCapsule(feet + new Vector3(0f, body.radius + 0.3f, 0f), feet + new Vector3(0f, body.height - body.radius, 0f), body.radius + 0.05f,
                PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
            var walls = hits.Where(c => !c.transform.IsChildOf(officer.transform) && c.attachedRigidbody is not { isKinematic: false }).Select(c => c.gameObject.name).ToList();
            Assert.True(walls.Count == 0, $"{officer.name} is let out at {feet} hemmed in by {string.Join(", ", walls)}");
        }
    }

    /// <summary>Every level with a hunting police car starts it on the road network, inside the city.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_hunter_starts_on_the_walkable_mesh_inside_the_city(int level)
    {
        var (host, setup) = Playing(level);
        var hunter = setup.Levels[level - 1]!.GetComponentInChildren<EnemyCarAI>()!;
        Frames(host, 2);
        var at = hunter.transform.position;
        // The streets round the edge of the grid are the city's too.
        float edge = CityStreets.HalfSize + CityStreets.RoadWidth / 2f;
        Assert.True(MathF.Abs(at.X) <= edge && MathF.Abs(at.Z) <= edge, $"level {level}'s hunter starts outside the city at {at}");
        Assert.True(hunter.agent!.isOnNavMesh, $"level {level}'s hunter starts off the walkable mesh at {at}");
    }

    [Fact]
    public void The_hunter_starts_after_the_monster_when_the_prisoner_is_away_and_re_targets_only_when_told()
    {
        var (host, setup) = Playing(5);
        var hunter = setup.Levels[4]!.GetComponentInChildren<EnemyCarAI>()!;
        var fresh = new GameObject(host, "Hunter2").AddComponent<EnemyCarAI>();
        fresh.Prison = setup.player!.transform;
        fresh.Hulk = setup.Playerhulk!.transform;
        // The prisoner is put away before the new car's first frame, so its first choice of target
        // can only be the monster.
        setup.player.SetActive(false);
        host.Step(Dt);
        Assert.Equal(setup.Playerhulk.transform, fresh.target);

        setup.player.SetActive(true);
        // The prisoner being back in play must not change the target by itself.
        host.Step(Dt);
        Assert.Equal(setup.Playerhulk.transform, fresh.target);
        fresh.UpdateTarget(setup.player);
        Assert.Equal(setup.player.transform, fresh.target);
        // Null makes the car look up the body tagged Player instead of losing its target.
        fresh.UpdateTarget(null);
        Assert.Equal(host.FindWithTag("Player")!.transform, fresh.target);
        // UpdateTarget on one car leaves the level's own hunter on its target.
        Assert.Equal(setup.player.transform, hunter.target);
    }
}
