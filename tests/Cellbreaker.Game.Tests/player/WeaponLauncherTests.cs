namespace Cellbreaker.Game.Tests.player;

/// <summary>The gun's launcher: the fire-rate gate, the magazine and its reload, and the level's round count.</summary>
public sealed class WeaponLauncherTests
{
    private const float Dt = 1f / 60f;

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
            launcher.Shoot();
            host.Step(Dt);
            if (launcher.bulletCount != left)
            {
                shots.Add(host.Time.time);
                left = launcher.bulletCount;
            }
        }

        Assert.InRange(shots.Count, minShots, maxShots);
        for (int i = 1; i < shots.Count; i++)
            if (shots[i] - shots[i - 1] < 2f * fireRate - 1e-4f) Assert.Fail($"{rule}: shots {i - 1} and {i} only {shots[i] - shots[i - 1]:0.000} s apart");
        if (maxBullet == shots.Count)
        {
            Assert.True(launcher.outOfBullet, rule);
            Assert.Equal(ammoMax, launcher.Ammo);
        }
    }
}
