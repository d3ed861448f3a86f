/*
 * Checks projectiles, damage receivers and the launching of weapons without a physics world. The
 * constructor replaces the host's projectile cast with WallCast, which knows a single plane and
 * records each query in _casts. Bullet sends a mover along +X, towards that plane, and a test that
 * wants a hit sets _wall before it steps the host. Gun hangs a launcher below a controller and
 * notes the time of each shot through onShot.
 */
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Kit;

public class KitWeaponTests
{
    private const float Step = 0.02f;   // one physics step per frame
    private readonly Host _host = TestHost.Create();
    /// <summary>
    /// Queries in call order, so the last entry belongs to the latest cast. Misses are recorded
    /// too, because WallCast adds the entry before it decides anything.
    /// </summary>
    private readonly List<(Vector3 Origin, float Distance, Transform? Ignore)> _casts = new();

    // A wall across the X axis at x = wallX, the only thing in the world.
    private GameObject? _wall;
    private float _wallX = 10f;

    public KitWeaponTests()
    {
        ProjectileHitTest.For(_host).Cast = WallCast;
    }

    /// <summary>
    /// Solves origin.X + dir.X * t = _wallX. From 0 along +X with the wall at 10, t is 10, a hit
    /// when max is 20 and a miss when it is 1. t is a distance only for a dir of unit length, and
    /// ignore is recorded but not applied.
    /// </summary>
    private bool WallCast(Vector3 origin, Vector3 dir, float max, Transform? ignore, out ProjectileHit hit)
    {
        _casts.Add((origin, max, ignore));
        hit = default;
        // Rays parallel to the wall or heading towards -X miss here, which also keeps the division
        // below from dividing by zero.
        if (_wall is null || dir.X <= 0f) return false;
        float t = (_wallX - origin.X) / dir.X;
        if (t < 0f || t > max) return false;
        hit = new ProjectileHit(origin + dir * t, -Vector3.UnitX, t, _wall);
        return true;
    }

    private ProjectileMover Bullet(float speed, Vector3 at, string tag = "Bullet")
    {
        var go = new GameObject(_host, "Bullet") { tag = tag };
        go.transform.position = at;
        go.transform.forward = Vector3.UnitX;
        var m = go.AddComponent<ProjectileMover>();
        m.speed = speed;
        return m;
    }

    [Fact]
    public void ProjectileFliesAtItsSpeedUntilItsLifeRunsOut()
    {
        var b = Bullet(10f, Vector3.Zero);
        b.lifeTime = 0.5f;
        bool expired = false;
        b.onExpired += _ => expired = true;
        // Ten steps are 0.2 s, so 2 units at speed 10. The twenty after them reach 0.6 s, past the
        // life of 0.5 s.
        for (int i = 0; i < 10; i++) _host.Step(Step);
        Assert.Equal(2f, b.transform.position.X, 3);
        for (int i = 0; i < 20; i++) _host.Step(Step);
        Assert.True(expired);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void FastProjectileStopsAtAThinWallAndDamagesItWithItsTag()
    {
        _wall = new GameObject(_host, "Wall");
        var receiver = _wall.AddComponent<DamageReceiver>();
        var b = Bullet(1000f, Vector3.Zero, tag: "Bullet");   // 20 units per step, wall 10 away
        b.damage = 30f;
        ProjectileHit? seen = null;
        b.onHit += (_, h) => seen = h;

        _host.Step(Step);

        Assert.NotNull(seen);
        // The hit is reported on the plane at 10, not where the full step of 20 would have ended.
        Assert.Equal(10f, seen!.Value.point.X, 3);
        Assert.Equal(70f, receiver.HP);
        Assert.Equal("Bullet", receiver.lastSourceTag);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void DamageReachesTheReceiverOnAParentOfTheStruckPart()
    {
        var body = new GameObject(_host, "Robot");
        var receiver = body.AddComponent<DamageReceiver>();
        // The ray strikes the arm, which has no receiver, so the damage must climb to the body:
        // 100 - 25 = 75.
        _wall = new GameObject(_host, "Arm");
        _wall.transform.SetParent(body.transform);
        Bullet(1000f, Vector3.Zero).damage = 25f;
        _host.Step(Step);
        Assert.Equal(75f, receiver.HP);
    }

    [Fact]
    public void ProjectileTellsTheRayTestToSkipItsShooter()
    {
        var shooter = new GameObject(_host, "Prisoner");
        var b = Bullet(50f, Vector3.Zero);
        b.owner = shooter;
        _host.Step(Step);
        Assert.Same(shooter.transform, _casts[^1].Ignore);
        // The ray is only as long as the step's travel, 50 * 0.02 = 1, so consecutive casts join
        // up.
        Assert.Equal(1f, _casts[^1].Distance, 4);
    }

    [Fact]
    public void ProjectileWaitsWhileTimeIsStopped()
    {
        var b = Bullet(10f, Vector3.Zero);
        _host.Time.timeScale = 0f;
        for (int i = 0; i < 10; i++) _host.Step(Step);
        Assert.Equal(0f, b.transform.position.X);
    }

    [Fact]
    public void ReceiverDiesOnceWhenItsPoolRunsOut()
    {
        var target = new GameObject(_host, "Target").AddComponent<DamageReceiver>();
        int deaths = 0;
        target.onDeath += _ => deaths++;
        var hits = new List<float>();
        target.onDamaged += (_, amount, _) => hits.Add(amount);

        // The pool starts at 100. Two hits of 40 leave 20, while the negative and NaN amounts
        // change nothing and raise no event. The third 40 kills and leaves -20, since HP is not
        // clamped at zero, and the fourth meets a dead receiver and is not reported.
        target.TakeDamage(40f, "Bullet");
        target.TakeDamage(-10f, "Bullet");
        target.TakeDamage(float.NaN, "Bullet");
        target.TakeDamage(40f, "Bullet");
        Assert.False(target.isDead);
        target.TakeDamage(40f, "Bullet");
        target.TakeDamage(40f, "Bullet");

        Assert.True(target.isDead);
        Assert.Equal(1, deaths);
        Assert.Equal(new[] { 40f, 40f, 40f }, hits);
        Assert.Equal(-20f, target.HP);
        Assert.True(target.gameObject.IsDestroyed);
    }

    private (WeaponController Controller, ProjectileLauncher Launcher, List<float> ShotTimes) Gun(float fireRate)
    {
        var holder = new GameObject(_host, "GunHolder");
        var controller = holder.AddComponent<WeaponController>();
        var gunObject = new GameObject(_host, "Gun");
        gunObject.transform.SetParent(holder.transform);
        gunObject.transform.position = new Vector3(0, 1, 0);
        var launcher = gunObject.AddComponent<ProjectileLauncher>();
        launcher.fireRate = fireRate;
        launcher.projectile = new Template("Missile", h =>
        {
            var go = new GameObject(h, "Missile") { tag = "Bullet" };
            go.AddComponent<ProjectileMover>();
            return go;
        });
        var times = new List<float>();
        // Host time, not wall-clock time, so the gaps between shots can be compared with fireRate.
        launcher.onShot += (_, _) => times.Add(_host.Time.time);
        return (controller, launcher, times);
    }

    [Fact]
    public void LaunchingEveryFrameRespectsTheFireRate()
    {
        var (controller, _, times) = Gun(0.1f);
        var trigger = new GameObject(_host, "Trigger").AddComponent<Trigger>();
        trigger.controller = controller;
        _host.RunFor(1f, 1f / 60f);

        // fireRate is a minimum gap in seconds: 0.1 s is six frames, about ten shots. Even if
        // rounding stretched each gap to seven frames, 60 frames would still hold nine.
        Assert.True(times.Count >= 9, $"only {times.Count} shots");
        for (int i = 1; i < times.Count; i++)
            Assert.True(times[i] - times[i - 1] >= 0.1f - 1e-4f, $"shots {i - 1} and {i} {times[i] - times[i - 1]} apart");
    }

    [Fact]
    public void ShotLeavesTheMuzzleOwnedByTheShootersRoot()
    {
        var (controller, launcher, _) = Gun(0.1f);
        GameObject? shot = null;
        launcher.onShot += (_, s) => shot = s;
        _host.Step(Step);
        Assert.True(controller.LaunchWeapon(0));
        Assert.NotNull(shot);
        // No step has run since the launch, so the shot has not yet left the muzzle.
        Assert.Equal(new Vector3(0, 1, 0), shot!.transform.position);
        // The owner is the holder with the controller, not the gun, so the cast is told to skip
        // the shooter's root.
        Assert.Same(controller.gameObject, shot.GetComponent<ProjectileMover>()!.owner);
        // There is one launcher, so index 1 is out of range, which is answered with false and not
        // an exception.
        Assert.False(controller.LaunchWeapon(1));
        Assert.Equal(1, controller.launcherCount);
    }

    /// <summary>
    /// Acts like a held fire button: it asks every frame and drops the answer, leaving the weapon
    /// to refuse. The controller must be assigned before the first Update.
    /// </summary>
    private sealed class Trigger : Behaviour
    {
        public WeaponController? controller;
        public override void Update() => controller!.LaunchWeapon(0);
    }
}
