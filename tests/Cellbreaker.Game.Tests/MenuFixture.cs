using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// A host for the menu scenes at 60 frames a second with a silent audio backend that remembers
/// what played, optionally keeping its preference store in a folder of its own.
/// </summary>
internal sealed class MenuFixture
{
    public const float Dt = 1f / 60f;

    public readonly Host Host;
    public readonly SilentAudioBackend Audio = new();

    public MenuFixture(string? dataDirectory = null)
    {
        Host = new Host(new HostOptions { Seed = 1, RethrowExceptions = true, Audio = Audio, DataDirectory = dataDirectory });
        // Stand-ins for the game's generated sounds, so the screens have something to play.
        Host.Resources.Register(MenuParts.ButtonClip, Tone(MenuParts.ButtonClip, 0.05f));
        Host.Resources.Register(MenuParts.MusicClip, Tone(MenuParts.MusicClip, 30f));
    }

    public static AudioClip Tone(string name, float seconds) => new(name, new float[Math.Max(1, (int)(seconds * 1000))], 1000);

    public Engine.Platform.PreferenceStore Prefs => Host.Prefs;

    public string SceneName => Host.Scenes.activeScene.name;

    /// <summary>The local ad network, when the test gave the game one.</summary>
    public AdNetwork? Network { get; private set; }

    /// <summary>Gives the game an ad network with quick ads (or ads that take <paramref name="loadSeconds"/> to load); the consent scene or the menus then build the facade on it.</summary>
    public AdNetwork AttachAds(float loadSeconds = 0f)
    {
        Network = new AdNetwork(new AdNetworkSettings
        {
            InitializeDelaySeconds = 0f,
            LoadDelaySeconds = loadSeconds,
            RewardedSeconds = 0.5f,
        }).AttachTo(Host);
        return Network;
    }

    /// <summary>The facade on the attached network, initialised and with every ad loaded.</summary>
    public AdsManagerWrapper ReadyAds()
    {
        var ads = MenuParts.EnsureAds(Host);
        ads.initialize(true);
        for (int i = 0; i < 600 && !(ads.InitSucceded && ads.IsRewardedVideoAvailable()); i++) Frame();
        Assert.True(ads.IsRewardedVideoAvailable(), "no rewarded video loaded");
        return ads;
    }

    /// <summary>Plays the full-screen ad on show to its end and closes it.</summary>
    public void WatchAdToTheEnd()
    {
        var shown = Network!.Presented;
        Assert.NotNull(shown);
        for (int i = 0; i < 3000 && !shown!.WatchedToEnd; i++) Frame();
        Assert.True(Network.RequestClose());
        Frames(3);
    }

    // Reports the network released reach the frame after them, as in the game.
    public void Frame()
    {
        Flush();
        Host.Step(Dt);
        Flush();
    }

    private void Flush()
    {
        if (Network is not null) Assert.True(Network.Flush().Wait(TimeSpan.FromSeconds(10)), "ad callbacks did not finish");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Registers the menu scenes (and an empty stand-in for the city level) and loads <paramref name="scene"/>.</summary>
    public MenuFixture Start(string scene)
    {
        MenuScenes.Register(Host);
        Host.Scenes.Register(loadingScene.LevelScene, _ => { });
        Host.Scenes.LoadScene(scene);
        Frame();
        return this;
    }

    public GameObject Object(string name) => Host.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public T Component<T>() where T : class
        => Host.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {SceneName}");

    /// <summary>Presses a button (by the path of names under the scene's objects) as a click would.</summary>
    public void Press(Button button)
    {
        Assert.True(button.isActiveAndEnabled && button.IsInteractable(), $"{button.name} cannot be pressed");
        button.Press();
        Frame();
    }

    public int PlayedCount(string clip) => Audio.Played.Count(n => n == clip);
}
