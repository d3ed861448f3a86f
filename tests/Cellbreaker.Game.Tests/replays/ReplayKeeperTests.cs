/*
 * Records real runs into a temporary data folder and checks which files the keeper leaves there
 * and what they play back to. Start wires a host, a recorder and a keeper together, and Play steps
 * the host, with a script pressing the controls if one is given. The tests then read the folder
 * through ReplayKeeper.List and, where the content matters, open the kept file on a second host
 * and run it to its end.
 */
using Cellbreaker.Engine.Replay;
using Cellbreaker.Engine.Input;
using Cellbreaker.Game.Tests.level;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>
/// The data folder's replays/: every level played to its end is kept (the newest five), and
/// "Save replay" keeps the run so far; each kept file plays back to the state it was kept in.
/// </summary>
public sealed class ReplayKeeperTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("cb-keeper-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed, for instance because a file in it is still open, is
        // left behind rather than failing a test that passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A run on level <paramref name="level"/> recorded into the data folder, as the window records every run.</summary>
    private (Host Host, ReplayRecorder Recorder) Start(int level)
    {
        var host = new Host(new HostOptions { Seed = 2, DataDirectory = _data });
        var header = ReplayRun.Header(host, 2, GameScenes.CityLevels, level, 1280, 720, Array.Empty<string>(), Array.Empty<string>(), DateTimeOffset.UnixEpoch);
        var (network, ads, _) = ReplayRun.Install(host, header, replaying: false);
        ReplayRun.Begin(host, header, network);
        var path = ReplayKeeper.RecordingPath(host, _data)!;
        // The order matters: the run has begun before recording starts, the recorder takes the ads
        // that Install returned, and the keeper comes last because it needs both the recorder and
        // its path.
        var recorder = ReplayRecorder.Start(host, header, path, ads);
        recorder.Watch(network);
        ReplayKeeper.Attach(host, recorder, path, _data);
        return (host, recorder);
    }

    private static void Play(Host host, int frames, ScriptedPlayer? player = null)
    {
        for (int i = 0; i < frames; i++)
        {
            // The script acts before the step, so that its input is in place for the frame about
            // to run.
            player?.Drive();
            host.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_lost_level_is_kept_and_its_replay_ends_in_the_loss()
    {
        var (host, recorder) = Start(10);
        // Through the controls only: what the recording has not seen the replay cannot do.
        var script = new ScriptedPlayer(host).DeclineOffers().Wait(30).Click("PlayButton").Wait(30).Hold(KeyCode.W, 60 * 8)
            .Until(h => h.Log.Contains("LevelFailed"), "the loss", 60 * 120);
        // Play does not stop at the loss: it steps all 7200 frames, 120 seconds of game time, so
        // the recording runs on past the end of the level.
        Play(host, 60 * 120, script);
        recorder.Finish();
        host.Quit();

        var kept = ReplayKeeper.List(_data);
        // Exactly one file is listed, so the recording of the run itself does not count as a kept
        // replay.
        var lost = Assert.Single(kept);
        Assert.StartsWith("level-10-lost-", Path.GetFileName(lost));
        var file = ReplayFile.Load(lost);
        Assert.True(file.Complete);
        var (replay, player, _) = ReplayRun.Open(file);
        player.RunToEnd(replay);
        Assert.True(player.Finished, player.Mismatch);
        Assert.Contains("LevelFailed", replay.Log.Lines);
        Assert.True(player.Frame < recorder.Frames, "the kept replay ends where the level did, not where the run did");
    }

    [Fact]
    public void Only_the_newest_five_levels_are_kept_and_saved_replays_stay()
    {
        var (host, recorder) = Start(1);
        var keeper = ReplayKeeper.For(host)!;
        // Saved before any level is kept, which makes it the oldest file and the first to go if
        // saved replays counted towards the five.
        var saved = keeper.SaveNow()!;
        for (int i = 1; i <= 7; i++)
        {
            Play(host, 5);
            // Even levels are won and odd ones lost. After each pass all level files move back one
            // minute, so at the end level 1, if it were still there, would be seven minutes back
            // and level 7 only one.
            keeper.KeepLevel(i, won: i % 2 == 0);
            // Kept files are told apart by time: make each a little older than the next.
            foreach (var f in Directory.GetFiles(Path.Combine(_data, ReplayKeeper.FolderName), "level-*"))
                File.SetLastWriteTimeUtc(f, File.GetLastWriteTimeUtc(f).AddMinutes(-1));
        }
        recorder.Finish();
        host.Quit();

        var names = ReplayKeeper.List(_data).Select(Path.GetFileName).ToList();
        Assert.Contains(Path.GetFileName(saved), names);
        // A saved file's name starts with "saved-", so this filter leaves only the files that the
        // limit of five applies to.
        var levels = names.Where(n => n!.StartsWith("level-")).ToList();
        // The first three parts of "level-07-lost-..." give "level-07-lost", without the time.
        // Seven were kept, so levels 1 and 2 are gone.
        Assert.Equal(new[] { "level-07-lost", "level-06-won", "level-05-lost", "level-04-won", "level-03-lost" }, levels.Select(n => string.Join('-', n!.Split('-')[..3])));
    }

    [Fact]
    public void Save_replay_on_the_pause_panel_keeps_the_run_up_to_the_frame_it_was_pressed_in()
    {
        var (host, recorder) = Start(1);
        var script = new ScriptedPlayer(host).Wait(30).Click("PlayButton").Wait(90).Key(KeyCode.Escape).Wait(30)
            .ClickUntil("PauseButton", h => h.Find("PauseDialogue") is { activeInHierarchy: true }).Wait(20)
            .Click("PauseDialogue/" + ReplaySaver.ButtonName);
        // Zero means that no file has appeared yet. The loop stops in the step that first lists
        // one, and the recorder's frame count at that moment is the length the file must have.
        int pressedBy = 0;
        for (int i = 0; i < 1200 && pressedBy == 0; i++)
        {
            script.Drive();
            host.Step(1f / 60f);
            if (ReplayKeeper.List(_data).Count > 0) pressedBy = recorder.Frames;
        }
        // Another 60 frames are recorded after the save; they must not find their way into the
        // saved file.
        Play(host, 60);
        recorder.Finish();

        var file = ReplayFile.Load(Assert.Single(ReplayKeeper.List(_data)));
        Assert.Equal(pressedBy, file.FrameCount);
        var (replay, player, _) = ReplayRun.Open(file);
        player.RunToEnd(replay);
        Assert.True(player.Finished, player.Mismatch);
        // The panel was open when the button was pressed, so a replay that ends on that frame
        // leaves it open.
        Assert.True(replay.Find("PauseDialogue")!.activeInHierarchy);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_recorded_and_save_replay_says_so_on_screen()
    {
        var host = LevelHost.Load(1);
        Assert.Null(ReplayKeeper.RecordingPath(host, null));
        ReplayKeeper.SaveReplay(host);
        Assert.Contains(host.Notices.History, n => n.Contains("no replay to save"));
    }
}
