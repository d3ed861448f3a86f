/*
 * Plays real levels through a hosted game and measures, in degrees, how far the prisoner, his gun
 * and his muzzle point from where they should. Each test starts its own host with Playing, steps
 * it until the prisoner is ready, places or clears targets, and only then fires, since his facing
 * before the shot is the reference line. The first test calls the gun handler directly and looks
 * at the body's turn. The other two go through the keys and look at the held pose, with Degrees as
 * their measure.
 */
using Cellbreaker.Engine.Physics;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>The trigger squares the prisoner up to someone roughly ahead, and leaves him be when no one is.</summary>
public sealed class GunAimTests
{
    /// <summary>
    /// Row one must turn him 30 degrees. Row three stands only 10 degrees off, well inside the
    /// angle that row one accepts, so its 45 metres alone must rule the man out.
    /// </summary>
    [Theory]
    [InlineData("a man 30 degrees off the line, ten metres out", 30f, 10f, true)]
    [InlineData("a man well to the side", 80f, 10f, false)]
    [InlineData("a man beyond the gun's reach", 10f, 45f, false)]
    public void The_trigger_turns_the_prisoner_onto_the_nearest_man_roughly_ahead(string who, float degrees, float metres, bool turns)
    {
        var (host, setup) = Playing(2, p => p.SetInt(ProgressKeys.CityLevel, 2));
        Frames(host, 90);
        var prisoner = setup.player!;
        var gun = (GunHanddle)setup.gunhandler!;
        // Flattened so that only the heading counts; the length is no longer sure to be 1, so each
        // use normalizes it.
        var start = prisoner.transform.forward with { Y = 0f };
        var dir = Vector3.Transform(Vector3.Normalize(start), Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        var go = new GameObject(host, "Target") { tag = "Enemy", layer = EnemyTemplates.EnemyLayer };
        go.transform.position = prisoner.transform.position + dir * metres;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<HealthManager>().behaviour = HealthManager.BehaviourAction.enemy;
        host.Step(Dt);

        // No step runs between the trigger and the reading below, so the turn has to happen inside
        // this call.
        gun.Shoot_true();
        var now = Vector3.Normalize(prisoner.transform.forward with { Y = 0f });
        // Rounding can lift the dot product of two unit vectors just above 1, where Acos gives NaN
        // and the comparison would fail; hence the clamp.
        float toHim = MathF.Acos(Math.Clamp(Vector3.Dot(now, dir), -1f, 1f)) * 180f / MathF.PI;
        float toStart = MathF.Acos(Math.Clamp(Vector3.Dot(now, Vector3.Normalize(start)), -1f, 1f)) * 180f / MathF.PI;
        if (turns) Assert.True(toHim < 2f, $"{who}: still {toHim:0} degrees off him");
        else Assert.True(toStart < 2f, $"{who}: turned {toStart:0} degrees for nobody");
    }

    /// <summary>
    /// Either vector may have any length except zero: a zero vector normalizes to NaN, which
    /// MathF.Max carries on, so the final assertion fails.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Pistol (level 2) and rifle (level 5), a soldier 20 degrees off the prisoner's line: from the
    /// moment the pose is up until it ends, the shown gun's barrel points at his chest and the
    /// shots leave it for him, and they land (a soldier takes 20 a shot).
    /// </summary>
    [Theory]
    [InlineData(2, "Gun", 10f)]
    [InlineData(5, "Rifle", 10f)]
    [InlineData(2, "Gun", 4f)]
    public void The_gun_is_held_aimed_at_the_locked_man_and_its_shots_land_on_him(int level, string held, float metres)
    {
        var (host, setup) = Playing(level, p => p.SetInt(ProgressKeys.CityLevel, level));
        Frames(host, 30);
        // Everyone the level itself placed is switched off, so the soldier made below is the one
        // man left to lock on to.
        foreach (var tag in new[] { "Enemy", "guards", "army", "civilian", "police" })
            foreach (var other in host.FindGameObjectsWithTag(tag)) other.SetActive(false);
        Tap(host, Cellbreaker.Engine.Input.KeyCode.Alpha4);
        var prisoner = setup.player!;
        var dir = Vector3.Transform(Vector3.Normalize(prisoner.transform.forward with { Y = 0f }), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f));
        var go = new GameObject(host, "Soldier") { tag = "army", layer = EnemyTemplates.EnemyLayer };
        go.transform.position = prisoner.transform.position + dir * metres;
        var capsule = go.AddComponent<CapsuleCollider>();
        // With a height of 1.8 this centre makes the capsule span 0 to 1.8 above his feet, so the
        // chest point at 1.1 lies inside it.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.height = 1.8f;
        var health = go.AddComponent<HealthManager>();
        health.behaviour = HealthManager.BehaviourAction.enemy;
        host.Step(Dt);
        var gun = prisoner.transform.FindDeep(held)!;
        var muzzle = ((GunHanddle)setup.gunhandler!).launcher!.transform;

        Tap(host, Cellbreaker.Engine.Input.KeyCode.Return);
        // These frames bring the pose up and are left out of the measurement.
        Frames(host, 10);
        float worstGun = 0f, worstShot = 0f;
        // Stops at 20 health, so he is still alive while aim is measured: at 20 a shot, 100 falls
        // to 20 after four hits.
        for (int f = 0; f < 60 && health.currentHealth2 > 20f; f++)
        {
            host.Step(Dt);
            var chest = go.transform.position + new Vector3(0f, 1.1f, 0f);
            Assert.True(gun.gameObject.activeInHierarchy, $"the {held} is not out");
            // The worst frame is kept, not the last, so a single stray moment fails the test.
            worstGun = MathF.Max(worstGun, Degrees(gun.forward, chest - gun.position));
            worstShot = MathF.Max(worstShot, Degrees(muzzle.forward, chest - muzzle.position));
        }

        Assert.True(worstGun < 5f, $"the {held}'s barrel strayed {worstGun:0} degrees off him");
        Assert.True(worstShot < 2f, $"the shots left {worstShot:0} degrees off him");
        // From 100 at 20 a shot, 40 left means at least three hits.
        Assert.True(health.currentHealth2 <= 40f, $"after a second of fire he still has {health.currentHealth2} of 100");
    }

    /// <summary>With no one ahead the pose holds the gun out level, the way the prisoner faces.</summary>
    [Fact]
    public void With_no_one_ahead_the_gun_is_held_out_level_where_the_prisoner_faces()
    {
        var (host, setup) = Playing(2, p => p.SetInt(ProgressKeys.CityLevel, 2));
        Frames(host, 30);
        foreach (var tag in new[] { "Enemy", "guards", "army", "civilian", "police" })
            foreach (var other in host.FindGameObjectsWithTag(tag)) other.SetActive(false);
        Tap(host, Cellbreaker.Engine.Input.KeyCode.Alpha4);
        var prisoner = setup.player!;
        var gun = prisoner.transform.FindDeep("Gun")!;
        Tap(host, Cellbreaker.Engine.Input.KeyCode.Return);
        Frames(host, 20);

        var ahead = prisoner.transform.forward with { Y = 0f };
        // The reference is level, so a barrel tipped up or down adds to this angle just as one
        // swung sideways does.
        float off = Degrees(gun.forward, ahead);
        Assert.True(off < 25f, $"the gun points {off:0} degrees off the way he faces (forward {gun.forward})");
    }
}
