/*
 * Runs a WeaponLauncher in an empty scene at 60 frames a second and checks two separate sides of
 * it. The first test holds the trigger down and counts shots through changes in bulletCount,
 * against limits set by fire rate, magazine, reload and total rounds. The others use the launcher
 * built by Seeker, place people or a bin around it and step past its one-second lock time to see
 * what ends up in target. Lock tests check at 30 frames, too early for a lock, or at 70, which is
 * late enough.
 */
namespace Cellbreaker.Game.Tests.player;

/// <summary>The gun's launcher: the fire-rate gate, the magazine and its reload, and the level's round count.</summary>
public sealed class WeaponLauncherTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The shot ranges come from the timings, with a reload of 1 s. A rate of 0.1 spaces shots 0.2
    /// s apart, so 2 s holds 9 or 10. Three rounds last well under 0.5 s, too short for a reload.
    /// In 2 s one reload completes, giving 3 + 3 = 6. With 4 rounds in all and a magazine of 2,
    /// firing ends after one reload.
    /// </summary>
    [Theory]
    [InlineData("the gate lets a shot through at most every two fire rates", 0.1f, 100, 100, 2f, 9, 10)]
    [InlineData("an empty magazine stops the trigger", 0.01f, 3, 100, 0.5f, 3, 3)]
    [InlineData("a reload refills the magazine after its time", 0.01f, 3, 100, 2f, 6, 6)]
    [InlineData("the level's rounds end firing for good, reload or not", 0.01f, 2, 4, 5f, 4, 4)]
    public void The_trigger_held_down_fires_within_the_launchers_limits(string rule, float fireRate, int ammoMax, int maxBullet, float seconds, int minShots, int maxShots)
    {
        var host = new Host(new HostOptions { Seed = 3, RethrowExceptions = true });
        host.Scenes.Register("Range", _ => { });
        host.Scenes.LoadScene("Range");
        var go = new GameObject(host, "Gun");
        var launcher = go.AddComponent<WeaponLauncher>();
        launcher.Missile = new Template("Round", h => new GameObject(h, "Round"));
        launcher.FireRate = fireRate;
        launcher.Ammo = launcher.AmmoMax = ammoMax;
        launcher.maxBullet = maxBullet;
        launcher.ReloadTime = 1f;
        host.Step(Dt);

        var shots = new List<float>();
        int left = launcher.bulletCount;
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            // Asks for a shot every frame and leaves refusal to the launcher. A shot is recorded
            // only when bulletCount differs after the step, whichever way it counts.
            launcher.Shoot();
            host.Step(Dt);
            if (launcher.bulletCount != left)
            {
                shots.Add(host.Time.time);
                left = launcher.bulletCount;
            }
        }

        Assert.InRange(shots.Count, minShots, maxShots);
        // Checks spacing as well as the total, since a burst followed by a pause could still land
        // in the range. The 1e-4 absorbs float rounding in the times.
        for (int i = 1; i < shots.Count; i++)
            if (shots[i] - shots[i - 1] < 2f * fireRate - 1e-4f) Assert.Fail($"{rule}: shots {i - 1} and {i} only {shots[i] - shots[i - 1]:0.000} s apart");
        // Holds only for the row that uses up all 4 rounds. Its magazine reads full again at 2, so
        // outOfBullet, not Ammo, is what tells that firing is over.
        if (maxBullet == shots.Count)
        {
            Assert.True(launcher.outOfBullet, rule);
            Assert.Equal(ammoMax, launcher.Ammo);
        }
    }

    /// <summary>
    /// Returns a launcher at the origin that has already run one step, with a 30 m lock distance
    /// and a 1 s lock time. Its missiles carry a SeekingShot, so a test can read which target a
    /// shot was given.
    /// </summary>
    private static (Host Host, WeaponLauncher Launcher) Seeker()
    {
        var host = new Host(new HostOptions { Seed = 3, RethrowExceptions = true });
        host.Scenes.Register("Range", _ => { });
        host.Scenes.LoadScene("Range");
        var go = new GameObject(host, "Cannon");
        var launcher = go.AddComponent<WeaponLauncher>();
        launcher.Missile = new Template("Ball", h =>
        {
            var ball = new GameObject(h, "Ball");
            ball.AddComponent<SeekingShot>();
            return ball;
        });
        launcher.Seeker = true;
        launcher.InfinityAmmo = true;
        launcher.DistanceLock = 30f;
        launcher.TimeToLock = 1f;
        launcher.AimDirection = 0.8f;
        host.Step(Dt);
        return (host, launcher);
    }

    private static GameObject Someone(Host host, Vector3 at, string tag = "Enemy")
    {
        var go = new GameObject(host, "Someone") { tag = tag };
        go.transform.position = at;
        return go;
    }

    /// <summary>Where someone stands from a launcher at the origin facing +z, and whether the launcher locks on.</summary>
    [Theory]
    [InlineData("in front, in range", 2f, 15f, true)]
    [InlineData("behind", 0f, -10f, false)]
    [InlineData("beyond the lock distance", 0f, 40f, false)]
    [InlineData("well off to the side", 12f, 6f, false)]
    public void A_seeking_launcher_locks_on_only_to_someone_in_its_cone_and_range_after_the_lock_time(string where, float x, float z, bool locks)
    {
        var (host, launcher) = Seeker();
        var who = Someone(host, new Vector3(x, 0f, z));
        // Half a second is enough to become a candidate but not a target, so this tells the cone
        // and range check apart from the lock timer.
        for (int i = 0; i < 30; i++) host.Step(Dt);
        Assert.Null(launcher.target);
        Assert.Equal(locks, launcher.lockCandidates.Contains(who));

        // Brings the total to 70 frames, about 1.17 s, just past the lock time.
        for (int i = 0; i < 40; i++) host.Step(Dt);
        Assert.True(locks == (launcher.target == who), where);
    }

    [Fact]
    public void A_lock_is_dropped_when_the_target_leaves_the_cone_and_a_shot_fired_while_locked_seeks_him()
    {
        var (host, launcher) = Seeker();
        var who = Someone(host, new Vector3(0f, 0f, 12f));
        for (int i = 0; i < 70; i++) host.Step(Dt);
        Assert.Same(who, launcher.target);

        launcher.Shoot();
        // Read before any further step, so the shot must receive its target inside Shoot itself.
        Assert.Same(who, host.FindObjectOfType<SeekingShot>()!.target);

        who.transform.position = new Vector3(0f, 0f, -12f);
        host.Step(Dt);
        Assert.Null(launcher.target);
        // Back in front, the lock takes its whole time again.
        who.transform.position = new Vector3(0f, 0f, 12f);
        // Had the time from the first lock been kept, the target would be back by now; null after
        // 0.5 s shows the timer restarted.
        for (int i = 0; i < 30; i++) host.Step(Dt);
        Assert.Null(launcher.target);
        for (int i = 0; i < 40; i++) host.Step(Dt);
        Assert.Same(who, launcher.target);
    }

    /// <summary>A bin ten metres ahead of a seeking launcher, maybe someone else in front too: what it locks.</summary>
    [Theory]
    [InlineData("props allowed, no one in front: the bin", true, false, "bin")]
    [InlineData("props allowed, someone in front too: him", true, true, "Someone")]
    [InlineData("people only: nothing", false, false, null)]
    public void A_launcher_that_may_lock_props_locks_a_prop_only_when_no_one_is_in_its_cone(string why, bool lockProps, bool someone, string? locked)
    {
        var (host, launcher) = Seeker();
        launcher.lockProps = lockProps;
        // The bin stands about 10 m away and the person about 14 m, so when the person is locked
        // it is not for being nearer.
        PropKit.Create().Build(host, new GameObject(host, "Props").transform, PropKit.Kind.Bin, "bin", new Vector3(0.5f, 0f, 10f), 0f);
        if (someone) Someone(host, new Vector3(-1f, 0f, 14f));
        for (int i = 0; i < 70; i++) host.Step(Dt);

        // With no target the name is null, which matches the row that expects nothing.
        Assert.True(locked == launcher.target?.name, $"{why}: locked {launcher.target?.name ?? "nothing"}");
    }
}
