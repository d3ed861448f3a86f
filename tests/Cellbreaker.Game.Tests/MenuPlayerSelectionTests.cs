/*
 * Drives the character screen through its own buttons to check buying with cash, unlocking by a
 * watched ad, and the reset on coming back. PageTo brings a character on show; the tests then
 * compare panels and texts with the stored preferences. Indexes start at 0 but the preference
 * names start at 1, so index 3 is saved as Player4Buy. The ad test alone keeps its preferences in
 * _dir, which Dispose removes.
 */
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public sealed class MenuPlayerSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives every test its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cb-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts presses from index 0, so the screen must be freshly opened; the assert catches a
    /// press that did not page.
    /// </summary>
    private static PlayerSelection PageTo(MenuFixture f, int character)
    {
        var screen = f.Component<PlayerSelection>();
        for (int i = 0; i < character; i++) f.Press(screen.rightBtn!.GetComponent<Button>()!);
        Assert.Equal(character, PlayerSelection.SelectCount);
        return screen;
    }

    /// <summary>
    /// With the price at 500, 300 is refused, exactly 500 buys (the limit is inclusive) and 650
    /// leaves 150.
    /// </summary>
    [Theory]
    [InlineData(300, false, 300, 0)]
    [InlineData(500, true, 0, 1)]
    [InlineData(650, true, 150, 1)]
    public void Buying_needs_at_least_the_price_and_takes_it(int cash, bool bought, int cashAfter, int owned)
    {
        var f = new MenuFixture().Start(MenuScenes.PlayerSelection);
        f.Prefs.SetInt("CashPref", cash);
        var screen = PageTo(f, 3);
        screen.prices[3] = 500;

        f.Press(screen.BuyBtn!.GetComponent<Button>()!);

        Assert.Equal(cashAfter, f.Prefs.GetInt("CashPref"));
        Assert.Equal(owned, f.Prefs.GetInt("Player4Buy"));
        Assert.Equal(!bought, screen.EarnCoinPanel!.activeSelf);
        Assert.Equal(bought, screen.SelectBtn!.activeSelf);
        Assert.Equal(!bought, screen.BuyBtn.activeSelf);
        Assert.Equal(cashAfter.ToString(), screen.coins!.text);
    }

    [Fact]
    public void A_watched_video_unlocks_the_character_on_show_and_saves_at_once()
    {
        var f = new MenuFixture(_dir);
        // Puts the timed save out of reach, so the flag read from disk at the end must come from
        // the unlock itself.
        f.Prefs.AutosaveInterval = 1e6f;
        f.AttachAds();
        f.Start(MenuScenes.PlayerSelection);
        f.ReadyAds();
        var screen = PageTo(f, 7);
        f.Prefs.SetInt("CashPref", 40);
        f.Press(screen.BuyBtn!.GetComponent<Button>()!);
        Assert.True(screen.EarnCoinPanel!.activeSelf);

        f.Press(screen.EarnCoinPanel.transform.Find("Card/WatchVideo")!.gameObject.GetComponent<Button>()!);
        // Starting the video unlocks nothing yet; the flag may change only once the ad has run to
        // its end.
        Assert.Equal(0, f.Prefs.GetInt("Player8Buy"));
        f.WatchAdToTheEnd();

        Assert.Equal(1, f.Prefs.GetInt("Player8Buy"));
        Assert.Equal(40, f.Prefs.GetInt("CashPref"));
        Assert.False(screen.EarnCoinPanel.activeSelf);
        Assert.True(screen.SelectBtn!.activeSelf);
        // Read back from the file, as the next launch would, once the writer has done its work.
        Assert.True(f.Prefs.WaitForWrites(TimeSpan.FromSeconds(10)));
        var onDisk = new PreferenceStore(new LogSink(false), Path.Combine(_dir, "prefs.json"));
        Assert.Equal(1, onDisk.GetInt("Player8Buy"));
    }

    [Fact]
    public void Coming_back_to_the_screen_shows_the_free_first_character()
    {
        var f = new MenuFixture().Start(MenuScenes.PlayerSelection);
        f.Prefs.SetInt("Player3Buy", 1);
        var screen = PageTo(f, 2);
        Assert.Equal("Bought", screen.buyText!.text);
        Assert.Equal("Electro", screen.PlayerNameText!.text);

        f.Press(f.Object("Back").GetComponent<Button>()!);
        Assert.Equal(MenuScenes.MissionSelection, f.SceneName);
        f.Host.Scenes.LoadScene(MenuScenes.PlayerSelection);
        f.Frame();

        // SelectCount is static and stood at 2 before the screen was left, so 0 here shows that
        // opening the screen resets it.
        screen = f.Component<PlayerSelection>();
        Assert.Equal(0, PlayerSelection.SelectCount);
        Assert.Equal("Free", screen.buyText!.text);
        Assert.Equal("Zalm", screen.PlayerNameText!.text);
        Assert.False(screen.leftBtn!.activeSelf);
        Assert.True(screen.SelectBtn!.activeSelf);
        Assert.True(screen.Players[0].activeSelf);
        Assert.False(screen.Players[2].activeSelf);
    }
}
