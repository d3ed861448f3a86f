using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game.Tests.progress;

/// <summary>
/// A second copy of the game on the same data folder saves nothing: before a coin video or a
/// purchase starts, it tells the player that what it earns or spends will not be kept.
/// </summary>
public sealed class ProgressKeepingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cellbreaker-tests", "keeping-" + Guid.NewGuid().ToString("N"));

    public ProgressKeepingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public enum Deal { CoinVideo, CharacterBought }

    /// <summary>Starts the deal on the main menu or the character screen of a copy with its coins set.</summary>
    private static void Start(MenuFixture f, Deal deal)
    {
        f.Prefs.SetInt(ProgressKeys.CashPref, 5000);
        if (deal == Deal.CoinVideo)
        {
            f.AttachAds();
            f.Start(MenuScenes.MainMenu);
            f.ReadyAds();
            f.Component<MainMenu>().ShowRewardedVideo();
            f.Frame();
            Assert.NotNull(f.Network!.Presented); // the video still plays: the player was told, not stopped
        }
        else
        {
            f.Start(MenuScenes.PlayerSelection);
            var screen = f.Component<PlayerSelection>();
            MenuState.Of(f.Host).SelectCount = 1;
            screen.BuyButton();
            screen.buyConfirm!.Yes();
            Assert.Equal(1, f.Prefs.GetInt(ProgressKeys.PlayerBuy(2)));
        }
    }

    [Theory]
    [InlineData(Deal.CoinVideo)]
    [InlineData(Deal.CharacterBought)]
    public void A_copy_that_cannot_save_says_so_before_a_deal_and_one_that_can_says_nothing(Deal deal)
    {
        var owner = new MenuFixture(_dir);
        Start(owner, deal);
        Assert.DoesNotContain(ProgressKeeping.NotKeptNotice, owner.Host.Notices.History);

        var second = new MenuFixture(_dir);
        Assert.Equal(PreferenceStore.InUseBadge, second.Prefs.NotSavingBadge);
        Start(second, deal);

        Assert.True(second.Host.Notices.Contains(ProgressKeeping.NotKeptNotice));
        Assert.Single(second.Host.Log.Lines, l => l.StartsWith("Progress: ", StringComparison.Ordinal) && l.EndsWith("it will not be kept.", StringComparison.Ordinal));
        owner.Host.Quit();
        second.Host.Quit();
    }
}
