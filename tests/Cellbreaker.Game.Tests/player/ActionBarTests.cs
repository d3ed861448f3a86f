using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;
using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.player;

/// <summary>The action bar in a real level: each form's set side by side, pictures, and greyed buttons that knock instead of acting.</summary>
public sealed class ActionBarTests
{
    private static (Host Host, GameSetup Setup, MasterControls Bar) Level()
    {
        // Level 3 opened: grenades are his in level 2 too.
        var (host, setup) = Playing(2, p => p.SetInt(ProgressKeys.CityLevel, 3));
        Frames(host, 60);
        return (host, setup, host.Find("ActionBar")!.GetComponent<MasterControls>()!);
    }

    /// <summary>
    /// The order gives each button its action number, from 0 for Punch to 7 for Clap. The lists of
    /// shown buttons and the calls to IsGreyed and ActionButton rely on the same numbers.
    /// </summary>
    private static GameObject[] Buttons(MasterControls bar)
        => new[] { bar.Punch!, bar.Kick!, bar.Gernade!, bar.Gun!, bar.Knife!, bar.Jump!, bar.FireBall!, bar.Clap! };

    /// <summary>The x of each shown button, left to right; each must sit one step from the next, the last at the bar's right end.</summary>
    private static void AssertPacked(MasterControls bar, int[] shown, string form)
    {
        var all = Buttons(bar);
        // Goes through all the buttons, so one that should be hidden but is visible fails as well
        // as one that is missing.
        for (int i = 0; i < all.Length; i++)
            Assert.True(all[i].activeSelf == shown.Contains(i), $"{form}: button {all[i].name} shown {all[i].activeSelf}");
        for (int k = 0; k < shown.Length; k++)
        {
            var at = all[shown[k]].GetComponent<RectTransform>()!.anchoredPosition;
            // Places are counted back from the right end. With five buttons shown, the last (k =
            // 4) sits at BarRight.X and the first (k = 0) four steps to its left.
            float want = FightScene.BarRight.X - FightScene.BarStep * (shown.Length - 1 - k);
            Assert.True(MathF.Abs(at.X - want) < 0.01f, $"{form}: {all[shown[k]].name} at x {at.X}, expected {want} (a gap in the bar)");
        }
        foreach (var i in shown)
            Assert.NotNull(all[i].transform.Find("Picture")!.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Each_form_shows_its_own_set_side_by_side_with_a_picture_on_every_button()
    {
        var (host, _, bar) = Level();
        AssertPacked(bar, new[] { 0, 1, 2, 3, 4 }, "prisoner");

        host.Find("GameManager")!.GetComponent<RobotTransformation>()!.Transformation();
        Seconds(host, RobotTransformation.TransformSeconds + 0.5f);
        Assert.True(PlayerState.Of(host).isTransformed);
        AssertPacked(bar, new[] { 0, 1, 5, 6, 7 }, "monster");
    }

    [Fact]
    public void A_button_whose_action_cannot_run_is_greyed_and_knocks_instead_of_acting()
    {
        var (host, setup, bar) = Level();
        var played = ((SilentAudioBackend)host.Mix.Device).Played;
        var knife = setup.player!.GetComponent<KnifeAttack>()!;
        var gun = ((GunHanddle)setup.gunhandler!).launcher!;

        // Ready at the start: fists, grenades and the gun; the knife is not picked up yet.
        Assert.False(bar.IsGreyed(0));
        Assert.False(bar.IsGreyed(2));
        Assert.False(bar.IsGreyed(3));
        Assert.True(bar.IsGreyed(4));

        FightState.Of(host).GernadeCount = 0;
        gun.bulletCount = 0;
        gun.outOfBullet = true;
        knife.CollectedKnife();
        host.Step(Dt);
        Assert.True(bar.IsGreyed(2), "no grenades left, yet the button is not greyed");
        Assert.True(bar.IsGreyed(3), "no rounds left, yet the gun is not greyed");
        Assert.False(bar.IsGreyed(4), "the knife in hand, yet its button is greyed");

        // Pressing the empty gun: a knock, and no shot leaves.
        bar.ActionButton(3);
        played.Clear();
        int rounds = gun.bulletCount;
        Tap(host, KeyCode.Return);
        Assert.Contains(ActionArt.Refused, played);
        Assert.Equal(rounds, gun.bulletCount);

        // A grenade pressed with none left knocks and spends nothing.
        bar.ActionButton(2);
        played.Clear();
        Tap(host, KeyCode.Return);
        Assert.Contains(ActionArt.Refused, played);
        Assert.Equal(0, FightState.Of(host).GernadeCount);
    }

    [Fact]
    public void Mid_transformation_every_action_is_greyed_and_refused()
    {
        var (host, _, bar) = Level();
        var played = ((SilentAudioBackend)host.Mix.Device).Played;
        int stock = FightState.Of(host).GernadeCount;
        bar.ActionButton(2);
        host.Find("GameManager")!.GetComponent<RobotTransformation>()!.Transformation();
        host.Step(Dt);
        Assert.True(PlayerState.Of(host).isTransforming);
        for (int i = 0; i < MasterControls.ActionCount; i++) Assert.False(bar.CanPerform(i), $"action {i} can run mid-transformation");

        played.Clear();
        bar.PerfromAction();
        Assert.Contains(ActionArt.Refused, played);
        Assert.Equal(stock, FightState.Of(host).GernadeCount);
    }
}
