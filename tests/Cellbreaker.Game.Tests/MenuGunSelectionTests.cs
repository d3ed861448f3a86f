/*
 * Runs the gun shop screen, and the main menu's way into and out of it, on a menu host stepped
 * frame by frame. Screen fills the preference store, registers the gun scene and starts it; the
 * tests then press buttons and read the store, the wallet and the screen's objects back. Guns are
 * indexed from zero in code but from one in object names, so index 4 is "Gun5" with the buy button
 * "buyGun5". One test goes on to load levels on separate hosts, to see which gun the player model
 * holds.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

public sealed class MenuGunSelectionTests
{
    /// <summary>
    /// The coins and any further progress go into the store before the scene is built, so the
    /// screen opens on them; progress runs after the coins are set and may overwrite them.
    /// </summary>
    private static MenuFixture Screen(int coins, Action<Engine.Platform.PreferenceStore>? progress = null)
    {
        var f = new MenuFixture();
        f.Prefs.SetInt(ProgressKeys.CashPref, coins);
        progress?.Invoke(f.Prefs);
        f.Host.Scenes.Register(GunSelectionScene.Name, GunSelectionScene.Build);
        return f.Start(GunSelectionScene.Name);
    }

    private static Button Of(MenuFixture f, string name) => f.Object(name).GetComponent<Button>()!;

    /// <summary>Coins held, the gun to buy (3 or 4), whether it ends up owned and the coins left.</summary>
    public static TheoryData<int, int, bool, int> Purchases() => new()
    {
        { 150, 3, true, 50 },
        { 99, 3, false, 99 },
        { 300, 4, true, 0 },
        { 299, 4, false, 299 },
    };

    /// <summary>
    /// The rows sit on both sides of each price: index 3 costs 100, so 150 coins leave 50 and 99
    /// buy nothing, while index 4 costs 300, so exactly 300 leaves 0 and 299 is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_gun_is_bought_only_with_the_coins_for_it(int coins, int gun, bool bought, int left)
    {
        var f = Screen(coins);
        var screen = f.Component<GunSelection>();
        var buy = screen.buyButtons[gun]!;
        Assert.Equal("buyGun" + (gun + 1), buy.name);
        var locked = f.Object("Gun" + (gun + 1)).transform.Find("Locked")!.gameObject;
        // Enough coins show the buy button, too few the lock.
        Assert.Equal(bought, buy.activeSelf);
        Assert.Equal(!bought, locked.activeSelf);

        if (buy.activeSelf)
        {
            f.Press(buy.GetComponent<Button>()!);
            // It asks first; only Yes buys.
            Assert.False(GunLooks.Owned(f.Prefs, gun));
            Assert.Equal(coins, Wallet.Of(f.Host).Coins);
            Assert.Equal("Unlock " + GunLooks.Names[gun] + " for " + GunLooks.Prices[gun] + " coins?", screen.buyConfirm!.question!.text);
            f.Press(Of(f, BuyConfirm.YesName));
        }
        else
        {
            // A stale click on a hidden button still takes nothing.
            screen.BuyGun(gun);
            // BuyGun is called directly because Press asserts that its button is active, which the
            // hidden one is not. The refusal shows as one play of the refused clip.
            f.Frame();
            Assert.Equal(1, f.PlayedCount(ActionArt.Refused));
        }

        Assert.Equal(bought, GunLooks.Owned(f.Prefs, gun));
        Assert.Equal(left, Wallet.Of(f.Host).Coins);
        // The buy button is hidden in both outcomes: a purchase removes it, and with too few coins
        // it was not showing to begin with.
        Assert.False(buy.activeSelf);
        Assert.Equal(bought, Of(f, "Gun" + (gun + 1)).IsInteractable());

        // Buying twice never takes the coins twice.
        screen.BuyGun(gun);
        Assert.Equal(left, Wallet.Of(f.Host).Coins);
    }

    [Fact]
    public void The_gun_picked_is_stored_and_is_the_one_the_prisoner_holds_in_the_level()
    {
        var f = Screen(500);
        var screen = f.Component<GunSelection>();
        Assert.False(Of(f, "Gun5").IsInteractable());
        // Selecting a gun that is not owned stores nothing, so the selection still reads 0, the
        // index of the first gun.
        screen.SelectGun(4);
        Assert.Equal(0, f.Prefs.GetInt(ProgressKeys.TankSelected));

        // No leaves the gun in the shop; Yes buys it.
        f.Press(Of(f, "buyGun5"));
        f.Press(Of(f, BuyConfirm.NoName));
        Assert.False(GunLooks.Owned(f.Prefs, 4));
        Assert.Equal(500, Wallet.Of(f.Host).Coins);
        f.Press(Of(f, "buyGun5"));
        f.Press(Of(f, BuyConfirm.YesName));
        f.Press(Of(f, "Gun5"));
        Assert.Equal(4, f.Prefs.GetInt(ProgressKeys.TankSelected));
        Assert.True(f.Object("Gun5").transform.Find("Selected")!.gameObject.activeSelf);
        Assert.False(f.Object("Gun1").transform.Find("Selected")!.gameObject.activeSelf);

        // The level runs on a host with preferences of its own, so the selection is copied over
        // from the menu's store. Ownership has to be set too, or the level would fall back to the
        // first gun, as the last case here shows with index 3.
        var host = level.LevelHost.Load(1, p =>
        {
            p.SetInt(ProgressKeys.Gun5, 1);
            p.SetInt(ProgressKeys.TankSelected, f.Prefs.GetInt(ProgressKeys.TankSelected));
        });
        var gun = level.LevelHost.Setup(host).player!.transform.FindDeep("Gun")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(GunLooks.Colours[4], gun.color);
        Assert.Equal(GunLooks.Sizes[4], gun.meshSize);

        // A stored choice of a gun not owned (an edited file) falls back to the first.
        var other = level.LevelHost.Load(1, p => p.SetInt(ProgressKeys.TankSelected, 3));
        var plain = level.LevelHost.Setup(other).player!.transform.FindDeep("Gun")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(GunLooks.Colours[0], plain.color);
    }

    [Fact]
    public void The_back_button_and_Escape_both_return_to_the_main_menu()
    {
        // Press already steps one frame; the extra one lets the scene change take hold before the
        // name is read.
        var f = Screen(0);
        f.Press(f.Object("Header").transform.Find("Back")!.GetComponent<Button>()!);
        f.Frame();
        Assert.Equal(MenuScenes.MainMenu, f.SceneName);

        // Escape needs a fresh screen, since the first fixture has left the gun scene. The key is
        // down for one frame and then released, as a short tap would be.
        var g = Screen(0);
        g.Host.Input.SetKey(KeyCode.Escape, true);
        g.Frame();
        g.Host.Input.SetKey(KeyCode.Escape, false);
        g.Frames(2);
        Assert.Equal(MenuScenes.MainMenu, g.SceneName);
    }

    [Fact]
    public void The_main_menu_gun_button_opens_the_gun_screen()
    {
        var f = new MenuFixture();
        f.Host.Scenes.Register(GunSelectionScene.Name, GunSelectionScene.Build);
        f.Start(MenuScenes.MainMenu);
        f.Press(Of(f, "Guns"));
        f.Frame();
        Assert.Equal(GunSelectionScene.Name, f.SceneName);
    }
}
