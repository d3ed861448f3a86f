/*
 * Checks that enemy shots reuse their objects and that a reused one behaves like new. Each test
 * fires through EnemyMoves.Fire, lets the bullet end by a hit or by age, fires again and compares
 * object identity to prove the reuse. State left from the first shot, such as its shooter,
 * position or age, would show in the second.
 */
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

public sealed class ShotPoolTests
{
    /// <summary>
    /// An empty behaviour, enough to give Fire a shooter whose object the bullet can record.
    /// </summary>
    private sealed class Gun : Behaviour { }

    private static (Gun Gun, Transform Muzzle) Gunman(Host host, string name, float yaw)
    {
        var go = new GameObject(host, name);
        var muzzle = new GameObject(host, "bulletSpawn").transform;
        muzzle.SetParent(go.transform, false);
        // Sets the world position, so every gunman fires from the same point; with yaw 0 the shot
        // flies along +Z, toward the target at z = 10.
        muzzle.position = new Vector3(0, 1, 0);
        muzzle.localEulerAngles = new Vector3(0, yaw, 0);
        return (go.AddComponent<Gun>(), muzzle);
    }

    [Fact]
    public void A_bullet_back_from_the_pool_hits_with_the_same_damage_for_its_new_shooter()
    {
        var host = NewHost();
        MenuState.Of(host).LevelSelect = 10;
        var player = Target(host, "Player", new Vector3(0, 1, 10), HealthManager.BehaviourAction.player);
        var kit = FightKit.Create();
        var first = Gunman(host, "First", 0f);
        var second = Gunman(host, "Second", 0f);

        EnemyMoves.Fire(first.Gun, null, null, kit.bullet, kit.muzzleFlash, first.Muzzle);
        var bullet = host.Find("EnemyBullet(Clone)")!;
        var flash = host.Find("MuzzleFlash(Clone)")!;
        // Two frames hold a physics step, where the bullet looks ahead.
        Frames(host, 2);
        // A hit costs 8 here, so health goes from 100 to 92, and to 84 after the second shot.
        Assert.Equal(100f - 8f, player.currentHealth);
        // Inactive but not destroyed: the bullet is waiting to be used again.
        Assert.False(bullet.activeSelf);
        Assert.False(bullet.IsDestroyed);

        // Past the flash's quarter second, both come back for the next shot.
        Seconds(host, 0.3f);
        Assert.False(flash.activeSelf);
        EnemyMoves.Fire(second.Gun, null, null, kit.bullet, kit.muzzleFlash, second.Muzzle);
        Assert.Same(bullet, host.Find("EnemyBullet(Clone)"));
        Assert.Same(flash, host.Find("MuzzleFlash(Clone)"));
        // The shooter must be replaced on reuse, or the hit would still be credited to the first
        // gunman.
        Assert.Same(second.Gun.gameObject, bullet.GetComponent<BulletScript>()!.fireSource);
        Assert.Equal(new Vector3(0, 1, 0), bullet.transform.position);
        Frames(host, 2);
        Assert.Equal(100f - 16f, player.currentHealth);
        Assert.False(bullet.activeSelf);
        Assert.Equal(10, flash.GetComponent<Cellbreaker.Engine.Rendering.ParticleSystem>()!.particleCount);
    }

    [Fact]
    public void A_bullet_that_finds_nothing_lives_two_real_seconds_each_time_it_is_sent_out()
    {
        // No ground and no target, so only age can end the bullet.
        var host = NewHost(ground: false);
        MenuState.Of(host).LevelSelect = 1;
        var kit = FightKit.Create();
        var gun = Gunman(host, "Gunman", 0f);

        EnemyMoves.Fire(gun.Gun, null, null, kit.bullet, null, gun.Muzzle);
        var bullet = host.Find("EnemyBullet(Clone)")!;
        Seconds(host, 2.1f);
        Assert.False(bullet.activeSelf);

        EnemyMoves.Fire(gun.Gun, null, null, kit.bullet, null, gun.Muzzle);
        Assert.Same(bullet, host.Find("EnemyBullet(Clone)"));
        // This is 3.9 s after the first shot but 1.8 s after the second, so an age carried over
        // from the first flight would already have ended it.
        Seconds(host, 1.8f);
        Assert.True(bullet.activeSelf, "a reused bullet starts a fresh life");
        Assert.True(bullet.transform.position.Z > 1f, "and flies on from the muzzle");
        Seconds(host, 0.3f);
        Assert.False(bullet.activeSelf);
    }
}
