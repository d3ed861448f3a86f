using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Input;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>The monster's own fight on the real first level, begun in the monster form as a newcomer begins it.</summary>
public sealed class MonsterFightTests
{
    private static bool Striking(Animator a)
    {
        var s = a.GetCurrentAnimatorStateInfo(0);
        return s.IsName("PunchLeft") || s.IsName("PunchRight") || s.IsName("KickLeft") || s.IsName("KickRight");
    }

    public static TheoryData<string, KeyCode, bool, float> Strikes => new()
    {
        // why, action key, at the gunman (else the fist fighter), start centre to centre
        { "punch, gunman pressed up against the monster", KeyCode.Alpha1, true, 0.9f },
        { "punch, gunman a stride off", KeyCode.Alpha1, true, 1.6f },
        // At a giant's arm's length, where a smaller man looks within reach: the lunge closes it.
        { "punch, gunman a giant's stride off", KeyCode.Alpha1, true, 2.9f },
        { "punch, fighter pressed up against the monster", KeyCode.Alpha1, false, 0.9f },
        { "kick, fighter pressed up against the monster", KeyCode.Alpha2, false, 0.9f },
    };

    /// <summary>
    /// Every strike the monster throws at a policeman in front of it lands, pressed up close or up
    /// to a giant's stride off (the strike steps in), with the monster's weight: 50 a blow, two to put a man down.
    /// (The fist fighter gives ground of his own accord, so he is only met at close quarters.)
    /// </summary>
    [Theory]
    [MemberData(nameof(Strikes))]
    public void Every_strike_of_the_monster_at_a_policeman_in_front_lands_with_its_weight(string why, KeyCode action, bool gunman, float distance)
    {
        var (host, _) = Playing(1, p => p.SetInt(ProgressKeys.Robo, 1));
        Frames(host, 60);
        var monster = host.FindWithTag("Player")!;
        Assert.Equal("PlayerHulk", monster.name);
        var cop = host.FindGameObjectsWithTag("Enemy").First(e => gunman ? e.GetComponent<EnemyAI2>() is not null : e.GetComponent<EnemyAI>() is not null);
        var health = cop.GetComponent<HealthManager>()!;
        var anim = monster.GetComponent<Animator>()!;
        Tap(host, action);

        int thrown = 0, landed = 0;
        for (int press = 0; press < 6; press++)
        {
            // Squared up to him afresh each time, at full health, so each strike is judged alone.
            var toMonster = Vector3.Normalize((monster.transform.position - cop.transform.position) with { Y = 0f });
            monster.transform.position = cop.transform.position + toMonster * distance;
            monster.transform.rotation = MathUtil.LookRotation(-toMonster);
            health.currentHealth2 = health.maxHealth;
            Frames(host, 2);

            Tap(host, KeyCode.Return);
            bool struck = false;
            for (int f = 0; f < 75; f++)
            {
                struck |= Striking(anim);
                host.Step(Dt);
            }
            if (!struck) continue;
            thrown++;
            float dealt = health.maxHealth - health.currentHealth2;
            if (dealt > 0f)
            {
                landed++;
                Assert.Equal(50f, dealt);
            }
        }
        Assert.True(thrown >= 4, $"{why}: only {thrown} of 6 presses threw a strike");
        Assert.True(landed == thrown, $"{why}: {landed} of {thrown} strikes landed");
    }

    /// <summary>
    /// The reward's health share is the health left on the body the player is in: a level begun as
    /// the monster never starts the prisoner's health, and a prisoner turned monster keeps only the
    /// value he had when he changed.
    /// </summary>
    [Theory]
    [InlineData(true, 60f, 550 + 50 * 4 + 2 * 60)]
    [InlineData(false, 25f, 550 + 50 * 4 + 2 * 25)]
    public void A_win_in_the_monster_form_pays_for_the_monsters_health(bool begunAsMonster, float monsterHealth, int reward)
    {
        var (host, setup) = Playing(2, p =>
        {
            p.SetInt(ProgressKeys.CityLevel, 6);
            p.SetInt(ProgressKeys.CashPref, 100);
            p.SetInt(ProgressKeys.Robo, begunAsMonster ? 1 : 0);
        });
        Frames(host, 30);
        if (!begunAsMonster)
        {
            setup.player!.GetComponent<HealthManager>()!.currentHealth = 40f;
            host.Find("GameManager")!.GetComponent<RobotTransformation>()!.hulk_panel_true();
            Seconds(host, RobotTransformation.TransformSeconds + 0.2f);
        }
        var monster = setup.Playerhulk!;
        Assert.True(monster.activeInHierarchy);
        monster.GetComponent<HealthManager>()!.currentHealth = monsterHealth;

        Tracker(host).maxTarget = 4;
        setup.LevelFinish(0f);
        Seconds(host, GameSetup.FinishDelay + 0.1f);

        Assert.Equal(100 + reward, host.Prefs.GetInt(ProgressKeys.CashPref));
        Assert.Equal(reward.ToString(), setup.EndFlow.successCoinText!.text);
    }
}
