/*
 * Drives CPPlugin on a game whose promotion folder was filled before launch, so the outcome
 * depends on files and preferences and not on a download. StartWith writes the archive and
 * pictures and launches the host, Button builds the plugin with its image, and Reenable makes it
 * choose again. The tests then compare the chosen index, the stored index, the button state and
 * the opened address. The last test launches without that folder, against a server that hangs.
 */
using Cellbreaker.Engine.UI;
using Cellbreaker.PromoServer;

namespace Cellbreaker.Game.Tests.Promo;

/// <summary>The promotion button over pictures already on disk.</summary>
public sealed class CPPluginTests : IDisposable
{
    private static readonly DateOnly Day = new(2026, 3, 10);
    private readonly PromoFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Lays out a complete earlier download, then starts the game (no request is made).</summary>
    private CPPluginInitializer StartWith(bool sequence, params string[] pictures)
    {
        // The folder has to be complete before Launch, because the initializer looks at it during
        // start-up.
        var folder = _f.PromoFolder;
        Directory.CreateDirectory(folder);
        // The archive holds no entries; the pictures shown come from the loose files written next.
        File.WriteAllBytes(Path.Combine(folder, PromoFixture.BundleId + ".zip"), PromoPictures.Archive(Array.Empty<(string, byte[])>()));
        for (int i = 0; i < pictures.Length; i++) File.WriteAllBytes(Path.Combine(folder, pictures[i]), PromoPictures.Picture(i, 24));
        return _f.Launch(Day, sequence: sequence);
    }

    /// <summary>
    /// The plugin's first enable has already run when this returns: the sequence test reads index 1
    /// straight away, without stepping a frame.
    /// </summary>
    private CPPlugin Button()
    {
        using (_f.Host.BeginConstruction())
        {
            var go = new GameObject(_f.Host, "CPPlugin");
            var child = new GameObject(_f.Host, "AdButton");
            child.transform.SetParent(go.transform, false);
            var plugin = go.AddComponent<CPPlugin>();
            plugin.adImage = child.AddComponent<RawImage>();
            return plugin;
        }
    }

    /// <summary>
    /// Switching the component off and on runs its enable step again, which is where it picks the
    /// next picture.
    /// </summary>
    private static void Reenable(CPPlugin plugin)
    {
        plugin.enabled = false;
        plugin.enabled = true;
    }

    [Fact]
    public void In_sequence_the_enables_walk_the_pictures_from_the_second_and_remember_it()
    {
        StartWith(sequence: true, "com.example.c.png", "com.example.a.png", "com.example.b.jpg");
        var plugin = Button();
        var shown = new List<(int, int)>();
        for (int i = 0; i < 4; i++)
        {
            if (i > 0) Reenable(plugin);
            // The chosen index and the stored one are captured together, so the assert shows they
            // move in step.
            shown.Add((plugin.random_, _f.Host.Prefs.GetInt(ProgressKeys.AdImageLoadSequence)));
        }

        // Nothing is stored at first, which reads as 0, so the first enable shows 1; after 2 the
        // index wraps to 0, as there are three pictures.
        Assert.Equal(new[] { (1, 1), (2, 2), (0, 0), (1, 1) }, shown);
        // The files were written as c, a, b; the plugin lists them sorted by name.
        Assert.Equal(new[] { "com.example.a.png", "com.example.b.jpg", "com.example.c.png" }, plugin.fileNames);
        Assert.True(plugin.filesLoadedAndReady);
        Assert.Equal(24, plugin.adImage!.texture!.width);
        Assert.False(plugin.adButton!.activeSelf);
        plugin.ShowAdButton();
        Assert.True(plugin.adButton.activeSelf);
    }

    [Fact]
    public void At_random_each_enable_picks_a_shown_index_and_stores_it()
    {
        StartWith(sequence: false, "com.example.a.png", "com.example.b.png", "com.example.c.png", "com.example.d.png");
        var plugin = Button();
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Reenable(plugin);
            Assert.InRange(plugin.random_, 0, 3);
            Assert.Equal(plugin.random_, _f.Host.Prefs.GetInt(ProgressKeys.AdImageLoadSequence));
            seen.Add(plugin.random_);
        }
        // An index stuck on one value would pass the range checks above.
        Assert.True(seen.Count > 1, "the choice never changed");
    }

    [Fact]
    public void Without_pictures_nothing_is_shown_and_a_tap_opens_nothing()
    {
        StartWith(sequence: true);
        // An index left from an earlier set of pictures; with none to show it must go back to 0.
        _f.Host.Prefs.SetInt(ProgressKeys.AdImageLoadSequence, 2);
        var plugin = Button();

        plugin.ShowAdButton();
        plugin.OpenURL();

        Assert.False(plugin.filesLoadedAndReady);
        Assert.False(plugin.adButton!.activeSelf);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, _f.Host.Prefs.GetInt(ProgressKeys.AdImageLoadSequence, -1));
        Assert.Null(_f.Host.App.LastOpenedUrl);
    }

    [Fact]
    public void A_tap_opens_the_store_page_of_the_app_on_show()
    {
        StartWith(sequence: true, "com.example.png.app.jpg", "com.example.racer.png");
        var plugin = Button();

        plugin.OpenURL();

        // Sorted by name, png.app is index 0 and racer is index 1, and the first enable shows
        // index 1.
        Assert.Equal("com.example.racer.png", plugin.fileNames[plugin.random_]);
        Assert.Equal("https://example.com/store/apps/details?id=com.example.racer", _f.Host.App.LastOpenedUrl);
        Reenable(plugin);
        plugin.OpenURL();
        // Only the final extension is cut from the file name, so the .png inside
        // com.example.png.app stays in the id.
        Assert.Equal("https://example.com/store/apps/details?id=com.example.png.app", _f.Host.App.LastOpenedUrl);
    }

    [Fact]
    public void Before_any_download_the_button_says_it_is_not_ready()
    {
        // The hanging answer keeps the first download unfinished while the button is built and
        // shown.
        _f.Answer = _ => ContentResponse.Zip(Array.Empty<byte>()) with { Mode = ServeMode.Hang };
        _f.Launch(Day);
        var plugin = Button();
        plugin.ShowAdButton();

        Assert.Contains("CP Plugin Not Initialized", _f.Host.Log.Lines);
        Assert.False(plugin.adButton!.activeSelf);
    }
}
