/*
 * Pins down what one blow costs, in both directions, with bare limbs and capsules in place of
 * animated characters. The limb starts inside the target's capsule, one step runs with the blow
 * window shut, then the test opens canSendDamage by hand and the following steps land the blow.
 * The player's window is on AnimationEvents and his blows drain the bar, currentHealth2; an
 * enemy's window is on EnemyAI and its blows drain the player's currentHealth.
 */
using static Cellbreaker.Game.Tests.FightFixture;

namespace Cellbreaker.Game.Tests;

public sealed class FightDamageTests
{
    /// <summary>
    /// Centre of the target's capsule, whose radius is 0.3; a limb placed 0.2 in front of it is
    /// already touching and needs no swing.
    /// </summary>
    private static readonly Vector3 Chest = new(0f, 1f, 0f);

    /// <summary>
    /// The last column tells a spent blow from a refused one, which damage alone cannot: a kick on
    /// an EnemyAI2 and a punch on police not aimed at both cost 0, but the first closes the window
    /// and the second leaves it open.
    /// </summary>
    public static TheoryData<string, bool, string, string, bool, float, string, bool> PlayerBlows => new()
    {
        // limb, monster, brain, target tag, target is the aimed enemy, bar damage, hit source, window still open
        { "hand", false, "EnemyAI", "Enemy", false, 30f, "hand", false },
        { "foot", false, "EnemyAI", "Enemy", false, 30f, "foot", false },
        { "handr", false, "EnemyAI", "civilian", false, 30f, "hand", false },
        { "hand", true, "EnemyAI", "army", false, 50f, "hand", false },
        { "foot", true, "EnemyAI", "guards", false, 50f, "foot", false },
        { "hand", false, "EnemyAI2", "Enemy", false, 30f, "hand", false },
        // A kick on a posted enemy uses up the blow and hurts nothing.
        { "foot", false, "EnemyAI2", "Enemy", false, 0f, "", false },
        { "foot", true, "EnemyAI2", "army", false, 0f, "", false },
        // Police can be struck only while they are the enemy the strikes aim at.
        { "hand", false, "EnemyAI", "police", false, 0f, "", true },
        { "hand", false, "EnemyAI", "police", true, 30f, "hand", false },
        // One with no fighting brain (a passer-by) takes every blow, fist or foot.
        { "hand", false, "none", "civilian", false, 30f, "hand", false },
        { "foot", true, "none", "civilian", false, 50f, "foot", false },
    };

    [Theory]
    [MemberData(nameof(PlayerBlows))]
    public void A_player_blow_hurts_the_bar_by_body_limb_and_brain(string limb, bool monster, string brain, string tag, bool aimed, float damage, string source, bool windowOpen)
    {
        var host = NewHost(ground: false);
        PlayerState.Of(host).isTransformed = monster;
        var target = Target(host, tag, Chest);
        // The "none" rows match neither branch and leave the target with health but no brain.
        if (brain == "EnemyAI") target.gameObject.AddComponent<EnemyAI>();
        else if (brain == "EnemyAI2") target.gameObject.AddComponent<EnemyAI2>();
        if (aimed) FightState.Of(host).nearestEnemy = target.gameObject;
        var (root, _) = Striker(host, "Player", limb, Chest + new Vector3(0f, 0f, 0.2f));
        var window = root.AddComponent<AnimationEvents>();
        host.Step(Dt);

        window.canSendDamage = true;
        host.Step(Dt);

        Assert.Equal(100f - damage, target.currentHealth2);
        // The body's own health must stay full, since these blows go to the bar alone.
        Assert.Equal(100f, target.currentHealth);
        Assert.Equal(source, target.hitSource);
        Assert.Equal(windowOpen, window.canSendDamage);
    }

    [Fact]
    public void Two_limbs_on_one_target_deal_one_blow_per_strike()
    {
        var host = NewHost(ground: false);
        var target = Target(host, "Enemy", Chest);
        target.gameObject.AddComponent<EnemyAI>();
        var (root, _) = Striker(host, "Player", "hand", Chest + new Vector3(0f, 0f, 0.2f));
        // The foot is 0.05 to the side, about 0.21 from the target's axis, so both limbs overlap
        // the capsule at once.
        Limb(host, root, "foot", new Vector3(0.05f, 0f, 0f));
        var window = root.AddComponent<AnimationEvents>();
        host.Step(Dt);

        window.canSendDamage = true;
        // One opening over three frames must cost 30 once: a blow from each limb would leave 40,
        // and a blow in each frame 10.
        Frames(host, 3);
        Assert.Equal(70f, target.currentHealth2);

        // The next strike opens a new window and lands again.
        window.canSendDamage = true;
        host.Step(Dt);
        Assert.Equal(40f, target.currentHealth2);
    }

    /// <summary>
    /// Level 20 is the last with the flat 10, whatever the limb; from 21 the limb's own number
    /// counts, so a foot at level 21 leaves 100 - 7 = 93.
    /// </summary>
    [Theory]
    [InlineData(0, "hand", 10f)]
    [InlineData(1, "hand", 10f)]
    [InlineData(20, "foot", 10f)]
    [InlineData(21, "hand", 4f)]
    [InlineData(21, "foot", 7f)]
    [InlineData(35, "footr", 7f)]
    public void Enemy_blows_on_the_player_follow_the_level_up_to_20_and_the_designer_above(int level, string limb, float expected)
    {
        var host = NewHost(ground: false);
        MenuState.Of(host).LevelSelect = level;
        var player = Target(host, "Player", Chest, HealthManager.BehaviourAction.player);
        var (root, hit) = Striker(host, "Enemy", limb, Chest + new Vector3(0f, 0f, 0.2f));
        // 4 and 7 differ from each other and from the flat 10, so the health left shows which rule
        // was applied.
        hit.enemyHandDamage = 4f;
        hit.enemyFootDamage = 7f;
        var ai = root.AddComponent<EnemyAI>();
        host.Step(Dt);

        ai.canSendDamage = true;
        Frames(host, 2);

        Assert.Equal(100f - expected, player.currentHealth);
        // A side suffix is dropped in the report: "footr" arrives as "foot".
        Assert.Equal(limb.StartsWith("hand", StringComparison.Ordinal) ? "hand" : "foot", player.hitSource);
        Assert.False(ai.canSendDamage);
    }
}
