/*
 * Covers the character screen: paging, buying with coins, unlocking by a watched video and coming
 * back to the screen. A purchase takes two steps. BuyBtn opens buyConfirm when the balance covers
 * the price and EarnCoinPanel when it does not, and only the yes answer takes coins and sets the
 * owned flag. Characters are numbered from 0 on the screen but from 1 in the preference keys, so
 * character 3 is stored as Player4Buy. Most checks read the stored preferences as well as the
 * visible panels, because the two have to change together.
 */
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public sealed class MenuPlayerSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a folder name
    /// of its own. Only the video test hands it to a fixture, which is why Dispose first asks
    /// whether the folder exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cb-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file that is still held open leaves the folder behind instead of failing a test that
        // has passed.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Pages with real presses on the right arrow, one for each step, so it must be called while
    /// character 0 is on show. The check on SelectCount stops a test early if a press was not
    /// taken.
    /// </summary>
    private static PlayerSelection PageTo(MenuFixture f, int character)
    {
        var screen = f.Component<PlayerSelection>();
        for (int i = 0; i < character; i++) f.Press(screen.rightBtn!.GetComponent<Button>()!);
        Assert.Equal(character, MenuState.Of(f.Host).SelectCount);
        return screen;
    }

    /// <summary>
    /// The price is set to 500 in the test. 300 falls short and brings up the earn panel, 500 is
    /// just enough and leaves 0, and 650 leaves 150.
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
        // Fixed here so that the rows do not depend on the game's own price list. It is set before
        // the press, which is when the price is compared with the balance.
        screen.prices[3] = 500;

        f.Press(screen.BuyBtn!.GetComponent<Button>()!);
        Assert.Equal(bought, screen.buyConfirm!.IsOpen);
        if (bought)
        {
            Assert.Equal("Unlock Wolvorine for 500 coins?", screen.buyConfirm.question!.text);
            // Opening the question must not buy anything yet; the flag is set by the press on yes
            // that follows.
            Assert.Equal(0, f.Prefs.GetInt("Player4Buy"));
            f.Press(f.Object(BuyConfirm.YesName).GetComponent<Button>()!);
        }

        Assert.Equal(cashAfter, f.Prefs.GetInt("CashPref"));
        Assert.Equal(owned, f.Prefs.GetInt("Player4Buy"));
        Assert.Equal(!bought, screen.EarnCoinPanel!.activeSelf);
        Assert.Equal(bought, screen.SelectBtn!.activeSelf);
        Assert.Equal(!bought, screen.BuyBtn.activeSelf);
        Assert.Equal(cashAfter.ToString(), screen.coins!.text);
    }

    /// <summary>The mouse goes down and up over <paramref name="at"/>, a frame each, as a real click.</summary>
    private static void Click(MenuFixture f, Vector2 at)
    {
        // Move, press and release each get their own frame, because input is sampled once a frame
        // and a press and release within one frame could go unseen.
        f.Host.Input.SetMouse(at);
        f.Frame();
        f.Host.Input.SetKey(Engine.Input.KeyCode.Mouse0, true);
        f.Frame();
        f.Host.Input.SetKey(Engine.Input.KeyCode.Mouse0, false);
        f.Frame();
    }

    /// <summary>
    /// Covers each answer by button and by keyboard, plus the back key, which has to count as a no.
    /// </summary>
    [Theory]
    [InlineData("yes", true)]
    [InlineData("yes by keys", true)]
    [InlineData("no", false)]
    [InlineData("no by keys", false)]
    [InlineData("back key", false)]
    public void A_purchase_asks_first_and_only_yes_buys_it_and_pays_once(string answer, bool bought)
    {
        var f = new MenuFixture().Start(MenuScenes.PlayerSelection);
        f.Prefs.SetInt("CashPref", 1000);
        var screen = PageTo(f, 1);
        // Uses the game's own price, which the 1000 coins stored above must cover, or the earn
        // panel would open in place of the question.
        int price = screen.prices[1];

        f.Press(screen.BuyBtn!.GetComponent<Button>()!);
        Assert.True(screen.buyConfirm!.IsOpen);
        Assert.Equal($"Unlock Christian for {price} coins?", screen.buyConfirm.question!.text);
        Assert.Equal(0, f.Prefs.GetInt("Player2Buy"));
        Assert.Equal(1000, f.Prefs.GetInt("CashPref"));

        switch (answer)
        {
            case "yes": f.Press(f.Object(BuyConfirm.YesName).GetComponent<Button>()!); break;
            case "no": f.Press(f.Object(BuyConfirm.NoName).GetComponent<Button>()!); break;
            case "back key":
                f.Host.Input.SetKey(Engine.Input.KeyCode.Escape, true);
                f.Frame();
                f.Host.Input.SetKey(Engine.Input.KeyCode.Escape, false);
                f.Frame();
                break;
            default:
                var focus = KeyboardFocus.Ensure(f.Host);
                // Lets PanelGuardSeconds run out after the question opens, so that the Tab and
                // Return below do not fall inside it.
                f.Seconds(KeyboardFocus.PanelGuardSeconds + 0.1f);
                string target = answer.StartsWith("yes") ? BuyConfirm.YesName : BuyConfirm.NoName;
                // Tabs until the wanted button has the focus, at most four times. The limit keeps
                // a focus that never arrives from looping for ever, and the check after it then
                // reports where the focus ended up.
                for (int i = 0; i < 4 && focus.Focused?.name != target; i++) { f.Host.Input.SetKey(Engine.Input.KeyCode.Tab, true); f.Frame(); f.Host.Input.SetKey(Engine.Input.KeyCode.Tab, false); f.Frame(); }
                Assert.Equal(target, focus.Focused?.name);
                f.Host.Input.SetKey(Engine.Input.KeyCode.Return, true);
                f.Frame();
                f.Host.Input.SetKey(Engine.Input.KeyCode.Return, false);
                f.Frame();
                break;
        }

        Assert.False(screen.buyConfirm.IsOpen);
        Assert.False(screen.buyConfirm.gameObject.activeSelf);
        Assert.Equal(bought ? 1 : 0, f.Prefs.GetInt("Player2Buy"));
        Assert.Equal(bought ? 1000 - price : 1000, f.Prefs.GetInt("CashPref"));
        Assert.Equal(MenuScenes.PlayerSelection, f.SceneName);
        // A second answer to the same question takes nothing more.
        screen.buyConfirm.Yes();
        Assert.Equal(bought ? 1000 - price : 1000, f.Prefs.GetInt("CashPref"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_click_where_play_was_or_a_double_click_never_buys(int width, int height)
    {
        var f = new MenuFixture();
        // Set before the scene starts, so that the screen is laid out at this size and the
        // rectangles read below belong to it.
        f.Host.Input.ScreenSize = new Vector2(width, height);
        f.Start(MenuScenes.PlayerSelection);
        f.Prefs.SetInt("CashPref", 5000);
        var screen = f.Component<PlayerSelection>();
        // Taken while the free first character is on show and the play button is visible. After
        // one page to the right the unlock button is showing, and a player still clicking at the
        // old spot must not hit it.
        var play = RectTransform.Of(screen.SelectBtn!).GetScreenRect();
        var screenRight = screen.rightBtn!.GetComponent<Button>()!;
        f.Press(screenRight);
        Assert.True(screen.BuyBtn!.activeSelf);

        Assert.False(play.Overlaps(RectTransform.Of(screen.BuyBtn).GetScreenRect()));
        Click(f, play.center);
        Click(f, play.center);

        Assert.False(screen.buyConfirm!.IsOpen);
        Assert.Equal(0, f.Prefs.GetInt("Player2Buy"));
        Assert.Equal(5000, f.Prefs.GetInt("CashPref"));

        // A double click on the unlock button asks; its second click answers nothing.
        var unlock = RectTransform.Of(screen.BuyBtn).GetScreenRect().center;
        Click(f, unlock);
        Click(f, unlock);
        Assert.True(screen.buyConfirm.IsOpen);
        Assert.Equal(0, f.Prefs.GetInt("Player2Buy"));
        Assert.Equal(5000, f.Prefs.GetInt("CashPref"));
    }

    [Fact]
    public void A_watched_video_unlocks_the_character_on_show_and_saves_at_once()
    {
        var f = new MenuFixture(_dir);
        // Pushes the regular autosave far beyond the length of the test, so the flag can reach the
        // file only if the unlock itself asks for a save.
        f.Prefs.AutosaveInterval = 1e6f;
        f.AttachAds();
        f.Start(MenuScenes.PlayerSelection);
        f.ReadyAds();
        var screen = PageTo(f, 7);
        // 40 coins do not cover the price, so the press on BuyBtn leads to the earn panel and its
        // video button.
        f.Prefs.SetInt("CashPref", 40);
        f.Press(screen.BuyBtn!.GetComponent<Button>()!);
        Assert.True(screen.EarnCoinPanel!.activeSelf);

        f.Press(screen.EarnCoinPanel.transform.Find("Card/WatchVideo")!.gameObject.GetComponent<Button>()!);
        // Starting the video grants nothing; the character is unlocked only when it has been
        // watched to the end, and the 40 coins stay.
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
        // Marks the third character as owned, so that "Bought" and "Free" tell the two visits
        // apart.
        f.Prefs.SetInt("Player3Buy", 1);
        var screen = PageTo(f, 2);
        Assert.Equal("Bought", screen.buyText!.text);
        Assert.Equal("Electro", screen.PlayerNameText!.text);

        f.Press(f.Object("Back").GetComponent<Button>()!);
        Assert.Equal(MenuScenes.MissionSelection, f.SceneName);
        f.Host.Scenes.LoadScene(MenuScenes.PlayerSelection);
        f.Frame();

        // The reload built a new screen, so the old reference is replaced. SelectCount lives in
        // MenuState and would still be 2 if the screen did not set it back to 0 on entry.
        screen = f.Component<PlayerSelection>();
        Assert.Equal(0, MenuState.Of(f.Host).SelectCount);
        Assert.Equal("Free", screen.buyText!.text);
        Assert.Equal("Zalm", screen.PlayerNameText!.text);
        Assert.False(screen.leftBtn!.activeSelf);
        Assert.True(screen.SelectBtn!.activeSelf);
        Assert.True(screen.Players[0].activeSelf);
        Assert.False(screen.Players[2].activeSelf);
    }
}
