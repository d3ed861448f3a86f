/*
 * Checks when coins fly across a menu screen to the counter, using a MenuFixture that starts a
 * real menu scene and presses its buttons. Each test first shows that the CoinFlight on the Coins
 * object is idle, then earns coins and hands the flight to AssertFlies with the point they should
 * leave from. AssertFlies follows the first coin by its screen position, so it must be called
 * straight after the coins are earned, while the flight is still young.
 */
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;
using Cellbreaker.Game.Tests.Progress;

namespace Cellbreaker.Game.Tests;

/// <summary>Coins earned on a menu screen fly into its coin counter; coins spent do not.</summary>
public sealed class MenuCoinFlightTests
{
    private static Vector2 Centre(GameObject go) => RectTransform.Of(go).GetScreenRect().center;

    /// <summary>Follows the flight: the coins show, head from <paramref name="from"/> to the counter, and are gone once there.</summary>
    private static void AssertFlies(MenuFixture f, CoinFlight flight, Vector2 from)
    {
        // The CoinFlight component sits on the counter itself, so its own object marks where the
        // coins end up.
        var to = Centre(flight.gameObject);
        f.Frames(3);
        Assert.True(flight.IsFlying);
        var first = flight.Coins[0]!;
        Assert.True(first.gameObject.activeSelf);
        // Set off near where the coins were earned, not from the counter.
        Assert.True(Vector2.Distance(Centre(first.gameObject), from) < Vector2.Distance(Centre(first.gameObject), to));

        // The first coin should now be under way: more than a pixel from the counter, yet nearer
        // to it than the starting point is.
        f.Seconds(CoinFlight.FlightSeconds * 0.6f);
        float between = Vector2.Distance(Centre(first.gameObject), to);
        Assert.True(between > 1f && between < Vector2.Distance(from, to), $"the first coin is {between} px from the counter mid-flight");

        // Coins set off one after another, so a full flight plus one stagger for each coin leaves
        // time for the last to land.
        f.Seconds(CoinFlight.FlightSeconds + CoinFlight.Stagger * CoinFlight.CoinCount);
        Assert.False(flight.IsFlying);
    }

    [Fact]
    public void A_claimed_coin_tile_sends_its_coins_from_the_tile_to_the_counter()
    {
        var f = new MenuFixture();
        // The clock and the stored first date are fixed before Start, so which tile can be claimed
        // does not depend on the day the test runs.
        WallClock.Install(f.Host, new ZonedClock(new DateTime(2026, 3, 10, 9, 0, 0)));
        foreach (var marker in new[] { "Coins_Rewarded_Given", "Levels_Rewarded_Given", "Monsters_Rewarded_Given", "RemoveAds_Rewarded_Given" })
            f.Prefs.SetInt(marker, 1);
        f.Prefs.SetString("Monster_First_TimeDate", BonusCalendar.FormatFirstDate(new DateTime(2026, 3, 1, 9, 0, 0)));
        f.Start(MenuScenes.MainMenu);
        var bonus = f.Component<DailyBonus>();
        var flight = f.Object("Coins").GetComponent<CoinFlight>()!;
        // Lets the screen settle, then makes sure nothing flies before the claim; otherwise the
        // flight seen later might not come from the tile.
        f.Seconds(1.5f);
        Assert.Equal(0, bonus.currentBonus);
        Assert.False(flight.IsFlying);

        var tile = bonus.dailyBonuses[0].bonusButton!;
        f.Press(tile);

        AssertFlies(f, flight, Centre(tile.gameObject));
    }

    [Fact]
    public void A_coin_video_sends_coins_to_the_counter_and_a_purchase_sends_none()
    {
        var f = new MenuFixture();
        f.Prefs.SetInt("CashPref", 1000);
        f.Start(MenuScenes.PlayerSelection);
        var screen = f.Component<PlayerSelection>();
        var flight = f.Object("Coins").GetComponent<CoinFlight>()!;
        f.Frames(2);
        Assert.False(flight.IsFlying);

        // Coins spent: nothing flies.
        f.Press(screen.rightBtn!.GetComponent<Button>()!);
        f.Press(screen.BuyBtn!.GetComponent<Button>()!);
        f.Press(f.Object(BuyConfirm.YesName).GetComponent<Button>()!);
        // The lower balance proves the purchase went through, so the missing flight is not just a
        // press that did nothing.
        Assert.True(f.Prefs.GetInt("CashPref") < 1000);
        f.Frames(3);
        Assert.False(flight.IsFlying);

        screen.RewardedVideoCompleted();
        // A video has no tile to start from, so its coins are expected to leave from the middle of
        // the screen.
        AssertFlies(f, flight, f.Host.Input.ScreenSize * 0.5f);
    }
}
