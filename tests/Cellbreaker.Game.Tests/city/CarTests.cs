/*
 * Plays real levels on a stepped host to check how road cars take damage, count towards objectives
 * and give way to what stands in front of them. A test picks a car from the level's own traffic,
 * changes the scene directly through transforms or damage calls, then steps the host so that the
 * game reacts before anything is asserted. Player, people and cars are moved far off or stopped
 * first, so that a halt can be put down to the one obstacle under test.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>Road cars in a real level: blows, bullets, the count by tag, the bar, the halt on contact.</summary>
public sealed class CarTests
{
    /// <summary>
    /// Levels are numbered from one but stored from zero. The search takes in inactive cars and
    /// skips those without a movement. Array.Find gives null when nothing matches, so a level
    /// lacking such a car fails at the caller's first use of it.
    /// </summary>
    private static CvilianCarAI Car(GameSetup setup, int level, string tag)
        => Array.Find(setup.Levels[level - 1]!.GetComponentsInChildren<CvilianCarAI>(true), c => c.CompareTag(tag) && c.movement is not null)!;

    /// <summary>
    /// In each row hit times hits comes to 200, so the last hit is the one that empties the car: 4
    /// x 50 or 2 x 100.
    /// </summary>
    [Theory]
    [InlineData("TrafficCar", 50f, 4)]
    [InlineData("mafiacar", 100f, 2)]
    [InlineData("policecar", 50f, 4)]
    public void A_car_falls_to_its_last_hit_counts_once_under_its_tag_and_leaves_a_wreck(string tag, float hit, int hits)
    {
        var (host, setup) = Playing(10);
        var tracker = Tracker(host);
        var kind = ObjectiveKinds.All.First(k => k.HasTag(tag));
        var car = Car(setup, 10, tag);
        Assert.False(car.slider?.gameObject.activeInHierarchy ?? false);
        int before = kind.Count(tracker);

        // Starting at one leaves the final hit for later: with 4 hits of 50 this lands three, and
        // the bar must read 50, 100 and then 150 below full.
        for (int i = 1; i < hits; i++)
        {
            Damage.To(car.gameObject, hit, "hand");
            Assert.True(car.gameObject.activeSelf);
            // The bar shows from the first hit and follows the health down.
            Assert.True(car.slider!.gameObject.activeInHierarchy);
            Assert.Equal(CvilianCarAI.FullHealth - i * hit, car.slider!.value);
        }
        // Damage alone counts nothing; the count may move only once the car has fallen.
        Assert.Equal(before, kind.Count(tracker));
        Damage.To(car.gameObject, hit, "hand");
        // A bullet landing in the same frame as the last blow counts nothing more.
        Damage.To(car.gameObject, 100f, "bullet");
        host.Step(Dt);

        Assert.True(car.isWrecked);
        Assert.Equal(before + 1, kind.Count(tracker));
        foreach (var other in ObjectiveKinds.All.Where(k => k != kind)) Assert.Equal(0, other.Count(tracker));
        // It burns, and explodes into its wreck a little later.
        Assert.True(car.GetComponent<CarDestruction>()!.isDestroyed);
        // The extra tenth of a second carries the clock just past the end of the burn.
        Seconds(host, CarDestruction.BurnSeconds + 0.1f);
        Assert.NotNull(host.Find("CarExplosion(Clone)") ?? host.Find("CarExplosion"));
    }

    [Fact]
    public void Road_cars_drive_their_loop_and_halt_for_good_when_the_player_walks_into_one()
    {
        var (host, setup) = Playing(4);
        var car = Car(setup, 4, "TrafficCar");
        var follower = car.GetComponent<SplineFollower>()!;
        var start = car.transform.position;
        Seconds(host, 1f);
        Assert.True(Vector3.Distance(start, car.transform.position) > 1f, "the car does not drive");

        // The player steps in front of it.
        setup.player!.transform.position = car.transform.position + car.transform.forward * 3.2f;
        Seconds(host, 1f);
        Assert.False(follower.isMoving);
        var halted = car.transform.position;
        // With the player gone the way is clear again, so a car that had merely been waiting would
        // drive on in the next two seconds.
        setup.player!.transform.position = new Vector3(-200f, 0f, -200f);
        Seconds(host, 2f);
        Assert.Equal(halted, car.transform.position);
    }

    [Fact]
    public void A_car_waits_for_a_person_in_its_way_and_drives_on_once_they_are_clear()
    {
        var (host, setup) = Playing(4);
        // The player is taken away because touching him halts a car for good, which would hide the
        // waiting tested here.
        setup.player!.transform.position = new Vector3(-200f, 0f, -200f);
        var car = Car(setup, 4, "TrafficCar");
        var follower = car.GetComponent<SplineFollower>()!;
        Seconds(host, 0.5f);
        // Everyone stands still, and all but one are sent well out of the way.
        var people = new[] { "Enemy", "army", "guards", "civilian" }.SelectMany(t => People(host, t)).Select(h => h.gameObject).ToList();
        var person = people[0];
        for (int i = 0; i < people.Count; i++)
        {
            // With these switched off nobody walks into or out of the car's way on their own; only
            // the test moves them.
            foreach (var brain in people[i].GetComponents<Behaviour>().Where(b => b is EnemyAI or EnemyAI2 or WayPoint or CivillianAI or SplineFollower or NavMeshMovement)) brain.enabled = false;
            // Index 0 stays for the test; the rest stand in a row two metres apart, the first of
            // them at x = -148.
            if (i > 0) people[i].transform.position = new Vector3(-150f + 2f * i, 0f, -150f);
        }

        person.transform.position = car.transform.position + car.transform.forward * 3.2f;
        // The person was placed through the transform with its brain off, so the body is woken for
        // the physics to take notice of it.
        person.GetComponent<Cellbreaker.Engine.Physics.Rigidbody>()!.WakeUp();
        Seconds(host, 1f);
        Assert.False(follower.isMoving, "the car drove into a person");
        var waited = car.transform.position;
        // Height is dropped from both points so that only the gap along the ground is measured,
        // from centre to centre.
        Assert.True(Vector3.Distance(waited with { Y = 0f }, person.transform.position with { Y = 0f }) > 1.5f, "the car stood inside the person");

        // It steps aside, as someone walking off the road does.
        person.transform.position = car.transform.position + car.transform.right * 4f;
        person.GetComponent<Cellbreaker.Engine.Physics.Rigidbody>()!.WakeUp();
        Seconds(host, 1f);
        Assert.True(follower.isMoving, "the car never drove on");
        Assert.True(Vector3.Distance(waited, car.transform.position) > 1f);
    }

    [Fact]
    public void Two_cars_that_touch_both_stop()
    {
        var (host, setup) = Playing(10);
        var cars = setup.Levels[9]!.GetComponentsInChildren<CvilianCarAI>();
        var a = cars[0];
        var b = cars[1];
        b.movement!.Stop();
        a.movement!.Stop();
        // Both cars are stopped while one is set 4.6 m ahead of the other, facing the same way, so
        // that they start driving from a known gap.
        b.transform.position = a.transform.position + a.transform.forward * 4.6f;
        b.transform.rotation = a.transform.rotation;
        a.movement!.Resume();
        b.movement!.Resume();
        Seconds(host, 1.5f);
        Assert.False(a.movement.isMoving);
        Assert.False(b.movement.isMoving);
    }
}
