/*
 * Opens menu screens with the promotion button on them and checks when it appears, what a tap
 * opens and how its pictures are shared. Pictures come either from LayOut, which fills the
 * promotion folder before the game starts, or from the loopback server's answer during play.
 * PromoFixture.Launch must run before OpenMenu, because it creates the host that the scenes are
 * registered on.
 */
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;
using Cellbreaker.PromoServer;

namespace Cellbreaker.Game.Tests.Promo;

/// <summary>The promotion button as the menu screens place it.</summary>
public sealed class PromotionButtonTests : IDisposable
{
    private static readonly DateOnly Day = new(2026, 3, 10);
    private readonly PromoFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves the folder as a finished download would: the archive under the game's identifier,
    /// with the pictures loose beside it. The archive is empty, so a picture on screen must come
    /// from the loose files.
    /// </summary>
    private void LayOut(params string[] pictures)
    {
        Directory.CreateDirectory(_f.PromoFolder);
        File.WriteAllBytes(Path.Combine(_f.PromoFolder, PromoFixture.BundleId + ".zip"), PromoPictures.Archive(Array.Empty<(string, byte[])>()));
        for (int i = 0; i < pictures.Length; i++) File.WriteAllBytes(Path.Combine(_f.PromoFolder, pictures[i]), PromoPictures.Picture(i, 24));
    }

    /// <summary>
    /// Registration is done once per host, so a test can open a second screen.
    /// </summary>
    private bool _registered;

    private CPPlugin OpenMenu(string scene)
    {
        if (!_registered)
        {
            MenuScenes.Register(_f.Host);
            _f.Host.Scenes.Register(loadingScene.LevelScene, _ => { });
            _registered = true;
        }
        _f.Host.Scenes.LoadScene(scene);
        _f.Host.Step(PromoFixture.Dt);
        _f.Host.Step(PromoFixture.Dt);
        return _f.Host.FindObjectOfType<CPPlugin>() ?? throw new Xunit.Sdk.XunitException($"no promotion button on {scene}");
    }

    [Theory]
    [InlineData(MenuScenes.MainMenu)]
    [InlineData(MenuScenes.PlayerSelection)]
    [InlineData(MenuScenes.MissionSelection)]
    public void A_menu_screen_shows_a_downloaded_picture_and_a_tap_opens_its_store_page(string scene)
    {
        LayOut("com.example.farm.png", "com.example.racer.jpg");
        _f.Launch(Day, sequence: true);

        var plugin = OpenMenu(scene);
        var button = plugin.adButton!.GetComponent<Button>()!;

        Assert.True(button.isActiveAndEnabled);
        Assert.NotNull(plugin.adImage!.texture);
        button.Press();
        _f.Host.Step(PromoFixture.Dt);
        // The address is built from the picture's file name without its extension; in sequence
        // mode the second file is the one shown here.
        Assert.Equal("https://example.com/store/apps/details?id=com.example.racer", _f.Host.App.LastOpenedUrl);
    }

    [Fact]
    public void A_first_download_that_lands_while_the_menu_is_up_shows_the_button_then()
    {
        _f.Answer = _ => PromoFixture.Pictures("com.example.a.png", "com.example.b.png");
        _f.Launch(Day);
        var plugin = OpenMenu(MenuScenes.MainMenu);
        // Proves the menu opened before any picture was there, so the button's later appearance is
        // due to the download.
        Assert.Contains("CP Plugin Not Initialized", _f.Host.Log.Lines);

        _f.FramesUntil(() => plugin.adButton!.activeSelf, "the button shown after the download");

        Assert.True(plugin.filesLoadedAndReady);
        Assert.NotNull(plugin.adImage!.texture);
    }

    [Fact]
    public void A_screen_that_hides_its_button_keeps_it_hidden_when_the_download_lands()
    {
        _f.Answer = _ => PromoFixture.Pictures("com.example.a.png");
        _f.Launch(Day);
        var plugin = OpenMenu(MenuScenes.MainMenu);
        plugin.HideAdButton();

        _f.FramesUntil(() => PromoState.Of(_f.Host).PromotionInitializer!.downloadedSuccessfully, "the download");
        // Gives the plugin a few frames to react to the finished download; checking at once could
        // miss a button shown late.
        for (int i = 0; i < 5; i++) _f.Host.Step(PromoFixture.Dt);

        Assert.False(plugin.adButton!.activeSelf);
    }

    [Fact]
    public void Showing_the_pictures_again_and_again_decodes_each_once()
    {
        LayOut("com.example.a.png", "com.example.b.png", "com.example.c.png");
        _f.Launch(Day, sequence: false);
        var plugin = OpenMenu(MenuScenes.MainMenu);
        // Compares by reference, so a picture decoded a second time would count as a new entry.
        var pictures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);

        for (int i = 0; i < 30; i++)
        {
            plugin.gameObject.SetActive(false);
            plugin.gameObject.SetActive(true);
            pictures.Add(plugin.adImage!.texture!);
        }
        // A second screen's button shares them too.
        var second = OpenMenu(MenuScenes.PlayerSelection);
        pictures.Add(second.adImage!.texture!);

        // At most 3 means no file was decoded twice over 31 showings; at least 2 means the choice
        // does vary. The third may go unpicked, since the order is not sequential.
        Assert.InRange(pictures.Count, 2, 3);
    }
}
