namespace Cellbreaker.Engine.Platform;

/// <summary>What the game asks of the operating system: quitting, links, vibration, paths.</summary>
public sealed class AppServices
{
    public AppServices(string identifier, string persistentDataPath)
    {
        identifier_ = identifier;
        persistentDataPath_ = persistentDataPath;
    }

    private readonly string identifier_;
    private readonly string persistentDataPath_;

    public string identifier => identifier_;
    public string persistentDataPath => persistentDataPath_;

    /// <summary>Set by Quit(); the desktop loop closes the window when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Installed by the desktop host; headless hosts only record the request.</summary>
    public Action<string>? UrlOpener { get; set; }

    public string? LastOpenedUrl { get; private set; }
    public int VibrationCount { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenURL(string url)
    {
        LastOpenedUrl = url;
        UrlOpener?.Invoke(url);
    }

    public void Vibrate() => VibrationCount++;
}
