/*
 * Wrecks cars placed by the levels in four different ways and follows each wreck through fire,
 * explosion and removal. Helpers park a road car at a fixed empty spot and deliver the blow,
 * blast, smash or crash; the tests then step the host and look at the car's state, the objective
 * count and the effects hung beneath it. The waits build on one another, so changing one shifts
 * all the checks after it. Fire and explosion objects outlive the car they burned on and are used
 * again by a later wreck.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>Cars the levels place crash and burn: however they are wrecked, an objective car counts once.</summary>
public sealed class CarWreckTests
{
    /// <summary>
    /// Each value selects one branch of Wreck; a new one needs a branch there, or the car is left
    /// unharmed.
    /// </summary>
    public enum Cause { Blows, Grenade, Smash, Crash }

    /// <summary>A road car of <paramref name="tag"/>, stopped and parked in a lane of a street far from the level's crossing, where nothing else stands.</summary>
    private static CvilianCarAI RoadCar(GameSetup setup, int level, string tag)
    {
        var car = Array.Find(setup.Levels[level - 1]!.GetComponentsInChildren<CvilianCarAI>(true), c => c.CompareTag(tag) && c.movement is not null)!;
        // Stopped before it is moved, so that following its path does not carry it away from the
        // parking spot.
        car.movement!.Stop();
        car.transform.position = new Vector3(-48f + LevelTraffic.LaneOffset, 0f, -70f);
        car.transform.rotation = Quaternion.Identity;
        return car;
    }

    /// <summary>
    /// Only direct children are listed, so an effect is found here just when it hangs on the car
    /// itself.
    /// </summary>
    private static IEnumerable<Transform> Kids(Transform t) => Enumerable.Range(0, t.childCount).Select(t.GetChild);

    private static void Blast(Host host, Vector3 at)
    {
        // The grenade is never thrown: it is created, put in place and set off at once, so the
        // blast is centred exactly on the given point.
        var grenade = new GameObject(host, "Grenade").AddComponent<GrenadeFunctionality>();
        grenade.transform.position = at;
        grenade.Explode();
    }

    private static void Smash(GameSetup setup, Vector3 at)
    {
        // The monster is set down at the point and its landing effect called directly, with no
        // jump played out.
        var monster = setup.Playerhulk!;
        monster.transform.position = at;
        monster.GetComponent<Hulk_rewarded_video>()!.jump_effect();
    }

    /// <summary>The hunting police car, taken off its hunt, is driven straight into <paramref name="car"/> at <paramref name="speed"/>.</summary>
    private static EnemyCarAI RamInto(Host host, GameSetup setup, int level, GameObject car, float speed)
    {
        var hunter = setup.Levels[level - 1]!.GetComponentInChildren<EnemyCarAI>()!;
        // The hunt and the navigation agent are both switched off, as either could move the car
        // against the positions set by hand below.
        hunter.enabled = false;
        hunter.GetComponent<NavMeshAgent>()!.enabled = false;
        var t = hunter.transform;
        // It starts 9 m behind the target on the same heading, so driving forward closes the gap
        // in a straight line.
        t.position = car.transform.position - car.transform.forward * 9f;
        t.rotation = car.transform.rotation;
        var burn = hunter.GetComponent<CarDestruction>()!;
        // The drive ends when the rammer is wrecked, when the centres are within 4.5 m, or after
        // 120 steps, so a ram that never lands cannot hang the test.
        for (int i = 0; i < 120 && !burn.isDestroyed && Vector3.Distance(t.position, car.transform.position) > 4.5f; i++)
        {
            t.position += t.forward * speed * Dt;
            host.Step(Dt);
        }
        return hunter;
    }

    private static void Wreck(Cause cause, Host host, GameSetup setup, int level, CvilianCarAI car)
    {
        // Grenade and monster are set 2.5 m to the car's right, beside it and not inside it.
        var side = car.transform.position + car.transform.right * 2.5f;
        switch (cause)
        {
            case Cause.Blows:
                // Enough blows of 50 to use up the full health exactly, all within one frame.
                for (int i = 0; i < CvilianCarAI.FullHealth / 50; i++) Damage.To(car.gameObject, 50f, "hand");
                break;
            case Cause.Grenade: Blast(host, side); break;
            case Cause.Smash: Smash(setup, side); break;
            case Cause.Crash: RamInto(host, setup, level, car.gameObject, 8f); break;
        }
    }

    [Theory]
    [InlineData(Cause.Blows, "TrafficCar")]
    [InlineData(Cause.Grenade, "mafiacar")]
    [InlineData(Cause.Smash, "policecar")]
    [InlineData(Cause.Crash, "TrafficCar")]
    public void A_wrecked_car_counts_once_burns_explodes_three_seconds_on_and_is_cleared_five_after(Cause cause, string tag)
    {
        const int level = 10;
        var (host, setup) = Playing(level);
        setup.player!.transform.position = new Vector3(-200f, 0f, -200f);
        var tracker = Tracker(host);
        var kind = ObjectiveKinds.All.First(k => k.HasTag(tag));
        var car = RoadCar(setup, level, tag);
        var burn = car.GetComponent<CarDestruction>()!;
        host.Step(Dt);
        // Gathered before the wreck so that the list holds the car's own renderers and not those
        // of the fire or explosion added later; these must all be off once it has exploded.
        var looks = car.GetComponentsInChildren<MeshRenderer>();
        var before = car.transform.position;

        Wreck(cause, host, setup, level, car);
        // Whatever else reaches the wreck in the same frame counts nothing more.
        Damage.To(car.gameObject, 100f, "bullet");
        Blast(host, car.transform.position);
        Smash(setup, car.transform.position + car.transform.right * 3f);
        host.Step(Dt);

        Assert.True(car.isWrecked);
        Assert.True(burn.isDestroyed);
        // The count is compared with one outright, so nothing else of this kind may have fallen
        // earlier in the level.
        Assert.Equal(1, kind.Count(tracker));
        // (Officers a crashed police car lets out may fall to the smash that follows; no other car counts.)
        foreach (var other in ObjectiveKinds.All.Where(k => k != kind && k.Target == ObjectiveTarget.Vehicle)) Assert.True(other.Count(tracker) == 0, other.Message + " counted");
        // It burns where it stands, in one fire, its bar put away, off the mini-map, driving no more.
        Assert.True(car.gameObject.activeInHierarchy);
        // Fails on two fires as well as on none, which matters after several causes have struck in
        // one frame.
        Assert.Single(Kids(car.transform), c => c.name.StartsWith("CarFire"));
        Assert.False(car.slider?.gameObject.activeInHierarchy ?? false);
        Assert.False(car.GetComponent<MiniMapMarker>()!.visible);
        // The waits add up from the wreck: 2.5 s is still burning, 3.1 s is past the explosion,
        // 7.9 s is just before the clearing and 8.3 s just after it.
        Seconds(host, 2.5f);
        Assert.False(car.movement!.isMoving, "the burning car drove on");
        // Some travel is allowed because a crash shoves the car along.
        Assert.True(Vector3.Distance(before, car.transform.position) < 8f, $"the burning car went {Vector3.Distance(before, car.transform.position):0.0} m");
        Assert.DoesNotContain(Kids(car.transform), c => c.name.StartsWith("CarExplosion"));

        Seconds(host, 0.6f);
        // Three seconds on it explodes into the charred shell.
        Assert.Contains(Kids(car.transform), c => c.name.StartsWith("CarExplosion"));
        Assert.All(looks, r => Assert.False(r.enabled));
        Seconds(host, 4.8f);
        // This asks whether the object is gone from the scene, unlike the burn's isDestroyed,
        // which is already true while the wreck stands there.
        Assert.False(car.IsDestroyed);
        Seconds(host, 0.4f);
        Assert.True(car.IsDestroyed, "the wreck was never cleared away");
        // Counted again at the end, since the explosion and the clearing must not add a second
        // one.
        Assert.Equal(1, kind.Count(tracker));
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(2f, false)]
    public void A_fast_car_running_into_another_shoves_it_on_and_wrecks_it_a_crawling_one_only_bumps(float speed, bool crashes)
    {
        const int level = 10;
        var (host, setup) = Playing(level);
        setup.player!.transform.position = new Vector3(-200f, 0f, -200f);
        var car = RoadCar(setup, level, "TrafficCar");
        host.Step(Dt);
        var hunter = RamInto(host, setup, level, car.gameObject, speed);
        // Taken once the ram is over, so the shove measured below is only the travel after that
        // moment.
        var struck = car.transform.position;
        Seconds(host, 1f);

        Assert.Equal(crashes, car.isWrecked);
        // The rammer burns too; its officers get out where it crashed.
        Assert.Equal(crashes, hunter.GetComponent<CarDestruction>()!.isDestroyed);
        // In the slow case at least one officer must still be inactive. All is true for an empty
        // list, so a car without officers would fail that row.
        Assert.Equal(crashes, hunter.policeOfficers.All(o => o!.activeInHierarchy));
        // The slow bump ends here, as there is no wreck whose shove could be measured.
        if (!crashes) return;
        // Shoved on along the rammer's way, and stopped by the road a few metres on.
        float along = Vector3.Dot(car.transform.position - struck, hunter.transform.forward);
        Assert.True(along > 0.5f, $"the wreck was shoved {along:0.00} m");
        Assert.True(along < 8f, $"the wreck flew {along:0.00} m");
        // Compared to one decimal place, so the wreck must have come to rest on the road, neither
        // sunk nor left in the air.
        Assert.Equal(0f, car.transform.position.Y, 1);
    }

    [Fact]
    public void A_hunting_police_car_blown_up_before_it_pulls_up_lets_its_officers_out_and_burns()
    {
        var (host, setup) = Playing(5);
        var hunter = setup.Levels[4]!.GetComponentInChildren<EnemyCarAI>()!;
        // The blast has to come first: a car that had already pulled up would have let its
        // officers out by itself.
        Assert.False(hunter.isStopped);
        var at = hunter.transform.position;
        Blast(host, at + hunter.transform.right * 3f);
        Seconds(host, 1f);

        Assert.True(hunter.GetComponent<CarDestruction>()!.isDestroyed);
        Assert.True(hunter.isStopped);
        // The police the level counts on still come to the fight.
        Assert.All(hunter.policeOfficers, o => Assert.True(o!.activeInHierarchy));
        Assert.False(hunter.GetComponent<NavMeshAgent>()!.enabled);
        // Moving the player 6 m gives a car that is still hunting something new to chase, so
        // staying put means the hunt is over.
        setup.player!.transform.position += new Vector3(0f, 0f, 6f);
        Seconds(host, 1.5f);
        Assert.True(Vector3.Distance(at, hunter.transform.position) < 3f, "the burning car went on hunting");
    }

    [Fact]
    public void A_wreck_burns_in_the_fire_and_explosion_the_last_one_left_and_its_blast_shows_again()
    {
        const int level = 10;
        var (host, setup) = Playing(level);
        setup.player!.transform.position = new Vector3(-200f, 0f, -200f);
        var first = RoadCar(setup, level, "TrafficCar");
        host.Step(Dt);
        Wreck(Cause.Blows, host, setup, level, first);
        host.Step(Dt);
        // Kept so that the second wreck can be checked against this very object and not just one
        // of the same name.
        var fire = Assert.Single(Kids(first.transform), c => c.name.StartsWith("CarFire")).gameObject;
        Seconds(host, CarDestruction.BurnSeconds + 0.2f);
        var explosion = Assert.Single(Kids(first.transform), c => c.name.StartsWith("CarExplosion")).gameObject;
        var blast = explosion.transform.Find("Blast")!.gameObject;
        Assert.True(blast.activeInHierarchy);
        // Together with the 0.2 s already run since the explosion, this is past the two seconds of
        // the blast, while the shell still stands.
        Seconds(host, 2.2f);
        Assert.False(blast.activeSelf, "the blast burned on after its two seconds");
        Seconds(host, CarDestruction.ClearSeconds);
        Assert.True(first.IsDestroyed, "the wreck was never cleared away");
        // Cleared with the shell, the effects sleep, ready for the next wreck.
        Assert.False(fire.IsDestroyed || fire.activeSelf);
        Assert.False(explosion.IsDestroyed || explosion.activeSelf);

        // A car of another tag, parked at the same spot, shows that the effects are shared between
        // kinds of car.
        var second = RoadCar(setup, level, "mafiacar");
        Wreck(Cause.Blows, host, setup, level, second);
        host.Step(Dt);
        // The same instance must come back, so a newly made fire fails here even though it would
        // look alike.
        Assert.Same(fire, Assert.Single(Kids(second.transform), c => c.name.StartsWith("CarFire")).gameObject);
        Assert.True(fire.activeInHierarchy);
        Seconds(host, CarDestruction.BurnSeconds + 0.2f);
        Assert.Contains(Kids(second.transform), c => c.name.StartsWith("CarExplosion") && c.gameObject.activeInHierarchy);
        // Whichever sleeping explosion it got, its blast goes off again.
        var again = Kids(second.transform).First(c => c.name.StartsWith("CarExplosion")).Find("Blast")!.gameObject;
        Assert.True(again.activeInHierarchy, "the woken explosion had no blast");
    }
}
