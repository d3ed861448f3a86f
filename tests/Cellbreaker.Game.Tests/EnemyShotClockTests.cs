/*
 * Pins down the shot clocks kept in EnemyState, one shared by the EnemyAI wanderers and one by the
 * EnemyAI2 gunmen of a host. Each enemy takes the elapsed time off its kind's clock; Shoot fires
 * only once that clock has run out, and then winds it up again. One test follows a group through a
 * full countdown, the other checks the start and rewind values for a table of levels.
 */
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

public sealed class EnemyShotClockTests
{
    /// <summary>
    /// Each bullet built from the template is added to the caller's list, so the list length is the
    /// number of shots fired.
    /// </summary>
    private static Template Counting(List<GameObject> shots)
        => new("CountedBullet", h =>
        {
            var go = new GameObject(h, "Bullet");
            // It looks nowhere, so it stays to be counted.
            go.AddComponent<BulletScript>().rayLength = 0f;
            shots.Add(go);
            return go;
        });

    [Fact]
    public void One_clock_serves_the_whole_class_and_n_enemies_run_it_down_n_times_faster()
    {
        var host = NewHost();
        // Level and progress are set before any enemy is created, because the clock's starting
        // value depends on them.
        MenuState.Of(host).LevelSelect = 2;
        host.Prefs.SetInt(ProgressKeys.CityLevel, 2);
        var shots = new List<GameObject>();
        var gunmen = new List<EnemyAI2>();
        for (int i = 0; i < 4; i++)
        {
            var ai = Enemy(host, EnemyTemplates.Kind.Soldier, EnemyTemplates.Brain.Gunman, new Vector3(3f * i, 0, 10)).GetComponent<EnemyAI2>()!;
            // All four templates write to the same list, so a second shot by any gunman would show
            // up in it.
            ai.bulletPrefab = Counting(shots);
            gunmen.Add(ai);
        }
        // Wanderers keep a clock of their own.
        Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(-5, 0, 10));
        Enemy(host, EnemyTemplates.Kind.Police, EnemyTemplates.Brain.Wanderer, new Vector3(-8, 0, 10));

        // Level 2 starts the clock at 20 seconds; four gunmen spend it in five.
        Seconds(host, 4.9f);
        // Four gunmen over 4.9 s take off 19.6, leaving 0.4: not yet run out, so the Shoot below
        // must do nothing.
        Assert.Equal(20f - 4 * 4.9f, EnemyState.Of(host).enemy2ShootDelay, 1);
        gunmen[0].Shoot();
        Assert.Empty(shots);

        Seconds(host, 0.2f);
        Assert.True(EnemyState.Of(host).enemy2ShootDelay <= 0f);
        // Two wanderers over the same 5.1 s take off only 10.2, leaving 9.8.
        Assert.Equal(20f - 2 * 5.1f, EnemyState.Of(host).enemyShootDelay, 1);
        // The third gunman asks first and gets the shot; it winds the clock back to 20, so the
        // other two find it full.
        gunmen[2].Shoot();
        gunmen[1].Shoot();
        gunmen[3].Shoot();

        Assert.Single(shots);
        Assert.Same(gunmen[2].gameObject, shots[0].GetComponent<BulletScript>()!.fireSource);
        Assert.Equal(20f, EnemyState.Of(host).enemy2ShootDelay);
    }

    /// <summary>
    /// Where a start value is given, a shot puts the same number back: row 5, 5 reads 5 less one
    /// step, then 5 again. The null rows keep the earlier value and go to 2 after a shot.
    /// </summary>
    [Theory]
    // city level reached, level played, clock at start (null: left as it was), clock after a shot
    [InlineData(1, 1, 2f, 2f)]
    [InlineData(1, 4, 2f, 2f)]
    [InlineData(2, 2, 20f, 20f)]
    [InlineData(3, 3, 15f, 15f)]
    [InlineData(4, 4, 10f, 10f)]
    [InlineData(5, 5, 5f, 5f)]
    [InlineData(6, 6, null, 2f)]
    [InlineData(9, 10, null, 2f)]
    [InlineData(3, 0, null, 2f)]
    public void The_shot_delay_follows_the_level(int cityLevel, int level, float? atStart, float afterShot)
    {
        foreach (var brain in new[] { EnemyTemplates.Brain.Wanderer, EnemyTemplates.Brain.Gunman })
        {
            // A new host for each brain keeps the first one's clocks out of the second run.
            var host = NewHost();
            MenuState.Of(host).LevelSelect = level;
            host.Prefs.SetInt(ProgressKeys.CityLevel, cityLevel);
            // Differs from every start value in the table, so a clock that was left alone can be
            // recognised.
            const float untouched = 33f;
            EnemyState.Of(host).enemyShootDelay = EnemyState.Of(host).enemy2ShootDelay = untouched;
            var enemy = Enemy(host, EnemyTemplates.Kind.Soldier, brain, new Vector3(0, 0, 10));
            var shots = new List<GameObject>();
            var wanderer = enemy.GetComponent<EnemyAI>();
            var gunman = enemy.GetComponent<EnemyAI2>();
            if (wanderer is not null) wanderer.bulletSpawn = enemy.transform;
            host.Step(Dt);

            float clock = wanderer is not null ? EnemyState.Of(host).enemyShootDelay : EnemyState.Of(host).enemy2ShootDelay;
            // A single enemy has lived through a single step, so exactly one Dt is gone.
            Assert.Equal((atStart ?? untouched) - Dt, clock, 3);

            // Emptying the clocks by hand allows a shot at once; no step follows before the check,
            // so the rewound value is compared exactly.
            EnemyState.Of(host).enemyShootDelay = EnemyState.Of(host).enemy2ShootDelay = 0f;
            if (wanderer is not null)
            {
                wanderer.bulletPrefab = Counting(shots);
                wanderer.Shoot();
                Assert.Equal(afterShot, EnemyState.Of(host).enemyShootDelay);
            }
            else
            {
                gunman!.bulletPrefab = Counting(shots);
                gunman.Shoot();
                Assert.Equal(afterShot, EnemyState.Of(host).enemy2ShootDelay);
            }
            Assert.Single(shots);
        }
    }
}
