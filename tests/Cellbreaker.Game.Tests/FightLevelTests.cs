using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests;

/// <summary>The real first level: walk up to a policeman and keep pressing the action button.</summary>
public sealed class FightLevelTests
{
    /// <summary>A press and the frames the longer strike (a kick) takes to play out and hand back the stance.</summary>
    private const int StrikeFrames = 58;

    private static bool Striking(Animator a)
    {
        var s = a.GetCurrentAnimatorStateInfo(0);
        return s.IsName("PunchLeft") || s.IsName("PunchRight") || s.IsName("KickLeft") || s.IsName("KickRight");
    }

    /// <summary>One fight on a freshly built level 1 with its own random seed: strikes thrown, blows landed, killed.</summary>
    private static (int Strikes, int Blows, bool Killed) Fight(int seed, KeyCode action)
    {
        var host = new Host(new HostOptions { Seed = seed, RethrowExceptions = true });
        MenuState.Of(host).LevelSelect = 1;
        GameScenes.RegisterAll(host);
        host.Scenes.LoadScene(GameScenes.CityLevels);
        var setup = Setup(host);
        Frames(host, 2);
        setup.btn_Play();
        Frames(host, 2);
        Tap(host, action);

        var player = setup.player!;
        var enemies = new List<GameObject>();
        host.FindGameObjectsWithTag("Enemy", enemies);
        var cop = enemies.Find(e => e.GetComponent<EnemyAI>() is not null)!;
        var copHealth = cop.GetComponent<HealthManager>()!;
        var copAI = cop.GetComponent<EnemyAI>()!;

        // Face to face at arm's length: the touch wakes him and he squares up.
        var toPlayer = player.transform.position - cop.transform.position;
        toPlayer = Vector3.Normalize(toPlayer with { Y = 0f });
        player.transform.position = cop.transform.position + toPlayer;
        player.transform.rotation = MathUtil.LookRotation(-toPlayer);
        Frames(host, 30);
        Assert.Equal(EnemyAI.EnemyBehaviour.Fighting, copAI.enemyBehaviour);

        var anim = player.GetComponent<Animator>()!;
        int strikes = 0, blows = 0;
        for (int press = 0; press < 10 && copHealth.currentHealth2 > 0f; press++)
        {
            float before = copHealth.currentHealth2;
            bool struck = false;
            Tap(host, KeyCode.Return);
            for (int f = 0; f < StrikeFrames; f++)
            {
                struck |= Striking(anim);
                host.Step(Dt);
            }
            if (struck) strikes++;
            if (copHealth.currentHealth2 < before) blows++;
        }
        return (strikes, blows, copHealth.currentHealth2 <= 0f);
    }

    /// <summary>
    /// Over several fights (the policeman's own blows cut some strikes short, differently each
    /// time), most strikes thrown land and the policeman goes down within ten presses. From
    /// too far (the fighters squaring up past a fist's reach) fewer than two strikes in three land.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha1)]
    [InlineData(KeyCode.Alpha2)]
    public void Strikes_at_a_policeman_who_fights_back_land_nearly_every_time(KeyCode action)
    {
        int strikes = 0, blows = 0, kills = 0;
        for (int seed = 1; seed <= 4; seed++)
        {
            var (s, b, killed) = Fight(seed, action);
            strikes += s;
            blows += b;
            if (killed) kills++;
        }
        Assert.True(strikes >= 16, $"only {strikes} strikes were thrown in four fights");
        Assert.True(blows * 10 >= strikes * 7, $"{blows} of {strikes} strikes landed");
        Assert.True(kills >= 3, $"the policeman went down in {kills} of four fights");
    }
}
