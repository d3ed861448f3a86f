/*
 * Checks the coin arithmetic at its edges: the reward for a finished level and the limits of the
 * stored balance. The wallet tests set a starting balance, change it through Wallet or the main
 * menu, and read the stored number back from the preferences.
 */
namespace Cellbreaker.Game.Tests.progress;

public sealed class EconomyTests
{
    /// <summary>
    /// The rows follow 550 + 50 per target + 2 per whole health point: 73.9 counts as 73 and gives
    /// 146, while -1.5 counts as -1 and takes 2 off.
    /// </summary>
    [Theory]
    [InlineData(6, 73.9f, 996)]    // 550 + 300 + 146
    [InlineData(6, 73.99f, 996)]   // never rounded up
    [InlineData(0, 0f, 550)]
    [InlineData(10, 100f, 1250)]
    [InlineData(1, 0.9f, 600)]     // a sliver of health counts as none
    [InlineData(3, -0.5f, 700)]    // toward zero, not down to -1
    [InlineData(3, -1.5f, 698)]
    public void Level_reward_counts_targets_and_whole_health_points(int targets, float health, int reward)
        => Assert.Equal(reward, Economy.LevelReward(targets, health));
}

/// <summary>Every change of the balance stops at the limits of the stored number; none wraps round to the other sign.</summary>
public sealed class WalletLimitTests
{
    /// <summary>
    /// Taking int.MinValue is the hard row: its negation does not fit an int, so negating before
    /// widening would give the wrong sign.
    /// </summary>
    public static IEnumerable<object[]> Changes => new (int Start, string Op, int Coins, int End)[]
    {
        (int.MaxValue, "add", 50, int.MaxValue),
        (int.MaxValue - 10, "add", 50, int.MaxValue),
        (int.MaxValue - 50, "add", 50, int.MaxValue),
        (-20, "add", 50, 30),
        (int.MinValue, "add", -50, int.MinValue),
        (int.MinValue + 10, "take", 50, int.MinValue),
        (-20, "take", 50, -70),          // a balance below 0 stays allowed
        (0, "take", int.MinValue, int.MaxValue),
        (int.MaxValue, "take", -1, int.MaxValue),
    }.Select(c => new object[] { c.Start, c.Op, c.Coins, c.End });

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_balance_change_saturates_instead_of_wrapping(int start, string op, int coins, int end)
    {
        var host = new Host(new HostOptions());
        var wallet = Wallet.Of(host);
        wallet.Coins = start;

        if (op == "add") wallet.Add(coins);
        else wallet.Take(coins);

        // Read by key and not through the wallet, so the saved value is what gets checked.
        Assert.Equal(end, host.Prefs.GetInt(ProgressKeys.CashPref));
    }

    [Fact]
    public void The_main_menu_shows_the_largest_balance_after_a_coin_video_and_the_plus_button()
    {
        var f = new MenuFixture().Start(MenuScenes.MainMenu);
        f.Prefs.SetInt(ProgressKeys.CashPref, int.MaxValue - 10);
        var menu = f.Component<MainMenu>();

        menu.RewardedVideoCompleted();
        Assert.Equal(int.MaxValue, f.Prefs.GetInt(ProgressKeys.CashPref));
        // Lowered again so that the button has to reach the limit by itself.
        f.Prefs.SetInt(ProgressKeys.CashPref, int.MaxValue - 10);
        menu.CoinsAlteration("+");
        f.Frame();

        Assert.Equal(int.MaxValue, f.Prefs.GetInt(ProgressKeys.CashPref));
        var shown = f.Host.AllObjects.Select(o => o.GetComponent<CoinBalance>()).Where(c => c is not null).Select(c => c!.label!.text).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(shown);
        Assert.All(shown, text => Assert.EndsWith("2147483647", text));
    }
}
