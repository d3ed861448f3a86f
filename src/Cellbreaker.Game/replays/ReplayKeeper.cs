using System.Globalization;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Replays;

/// <summary>
/// Keeps replays in the data folder's replays/: every run is recorded into "current", each level
/// played to its end is kept as a replay of its own (the newest five), and "Save replay" keeps
/// one the player asked for (those stay until the player deletes them).
/// </summary>
public sealed class ReplayKeeper
{
    public const string FolderName = "replays";
    public const int LevelsKept = 5;
    public const string ResourceName = "ReplayKeeper";
    private const string LevelPrefix = "level-", SavedPrefix = "saved-";

    private readonly Host _host;
    private readonly ReplayRecorder _recorder;
    private readonly string _folder;

    private ReplayKeeper(Host host, ReplayRecorder recorder, string folder)
    {
        _host = host;
        _recorder = recorder;
        _folder = folder;
    }

    /// <summary>Where the run is recorded: null without a data folder of its own (nothing would be kept).</summary>
    public static string? RecordingPath(Host host, string? dataDirectory)
        => dataDirectory is null || host.Prefs.InUseByAnotherCopy ? null : Path.Combine(dataDirectory, FolderName, "current" + ReplayFile.Extension);

    /// <summary>Starts keeping for the host's recorder (one in the data folder; a --record file elsewhere keeps nothing there).</summary>
    public static void Attach(Host host, ReplayRecorder recorder, string recordingPath, string? dataDirectory)
    {
        if (dataDirectory is null || host.Prefs.InUseByAnotherCopy) return;
        host.Resources.Register(ResourceName, new ReplayKeeper(host, recorder, Path.Combine(dataDirectory, FolderName)));
    }

    public static ReplayKeeper? For(Host host) => host.Resources.Load<ReplayKeeper>(ResourceName);

    /// <summary>The kept replays, newest first: levels played and those saved by hand.</summary>
    public static List<string> List(string? dataDirectory)
    {
        var list = new List<string>();
        if (dataDirectory is null) return list;
        var folder = Path.Combine(dataDirectory, FolderName);
        try
        {
            if (!Directory.Exists(folder)) return list;
            foreach (var f in Directory.GetFiles(folder, "*" + ReplayFile.Extension))
            {
                var name = Path.GetFileName(f);
                if (name.StartsWith(LevelPrefix, StringComparison.Ordinal) || name.StartsWith(SavedPrefix, StringComparison.Ordinal)) list.Add(f);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        list.Sort((a, b) => File.GetLastWriteTimeUtc(b).CompareTo(File.GetLastWriteTimeUtc(a)));
        return list;
    }

    /// <summary>A level ended (won or lost): its replay is kept, and the oldest beyond five go.</summary>
    public static void LevelEnded(Host host, int level, bool won) => For(host)?.KeepLevel(level, won);

    private string Stamp() => WallClock.For(_host).GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    public string? KeepLevel(int level, bool won)
    {
        var path = Path.Combine(_folder, $"{LevelPrefix}{level:00}-{(won ? "won" : "lost")}-{Stamp()}{ReplayFile.Extension}");
        _recorder.SaveCopy(path, problem =>
        {
            if (problem is null) Trim();
            else _host.Log.Log($"Replay: could not keep the level's replay ({problem})");
        });
        return path;
    }

    /// <summary>"Save replay": the run so far, kept until the player deletes it. Says where on screen.</summary>
    public string? SaveNow()
    {
        int level = MenuState.Of(_host).LevelSelect;
        var path = Path.Combine(_folder, $"{SavedPrefix}level-{level:00}-{Stamp()}{ReplayFile.Extension}");
        _recorder.SaveCopy(path, problem =>
        {
            if (problem is null)
            {
                _host.Notices.Show("Replay saved to " + path);
                return;
            }
            _host.Log.Log($"Replay: could not save the replay ({problem})");
            _host.Notices.Show("The replay could not be saved");
        });
        return path;
    }

    /// <summary>The "Save replay" button of the pause panel and the level-end dialogues.</summary>
    public static void SaveReplay(Host host)
    {
        // Said on screen only: a replay being watched presses this button too, and must log as its recording did.
        if (For(host) is { } keeper) keeper.SaveNow();
        else host.Notices.Show("This run is not being recorded, so there is no replay to save");
    }

    private const string PlayRequestName = "ReplayToPlay";

    /// <summary>Asks the window to play <paramref name="path"/> back (from the main menu's replay list).</summary>
    public static void RequestPlay(Host host, string path)
    {
        host.Resources.Register(PlayRequestName, path);
        host.Log.Log("Replay: asked to watch " + Path.GetFileName(path));
    }

    /// <summary>The replay the player asked to watch, once; null when none.</summary>
    public static string? TakePlayRequest(Host host)
    {
        var path = host.Resources.Load<string>(PlayRequestName);
        if (path is null || path.Length == 0) return null;
        host.Resources.Register(PlayRequestName, "");
        return path;
    }

    private void Trim()
    {
        try
        {
            var levels = Directory.GetFiles(_folder, LevelPrefix + "*" + ReplayFile.Extension)
                .OrderByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).ToList();
            for (int i = LevelsKept; i < levels.Count; i++) File.Delete(levels[i]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _host.Log.Log($"Replay: could not tidy the kept replays ({ex.Message})");
        }
    }
}
