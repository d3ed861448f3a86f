using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Game;

/// <summary>
/// The build's settings (store and web pages, ad units) for a host: the ones the window put in
/// the host's resources, or else read once from the settings files and kept there.
/// </summary>
public static class BuildSettings
{
    public const string ResourceName = "GameSettings";

    public static GameSettings For(Host host)
    {
        var settings = host.Resources.Load<GameSettings>(ResourceName);
        if (settings is not null) return settings;
        var dataDir = host.Options.DataDirectory;
        settings = GameSettings.Load(host.Log, GameSettings.ShippedFilePath, dataDir is null ? null : GameSettings.UserFilePath(dataDir));
        host.Resources.Register(ResourceName, settings);
        return settings;
    }
}
