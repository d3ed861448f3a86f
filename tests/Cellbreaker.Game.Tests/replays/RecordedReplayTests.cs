/*
 * Turns each entry of RecordedReplays.Plans into one theory case, so a new plan is tested without
 * touching this class. A case records its file first if asked to or if there is none, then loads
 * it, opens a host from it and plays it through. A fresh recording therefore has to pass the same
 * checks as a kept one.
 */
using Cellbreaker.Engine.Replay;
using Xunit.Abstractions;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>
/// Recorded games kept under recorded/, replayed headless: each ends as it was recorded. After
/// a change of the rules they are made again with
/// <c>CELLBREAKER_RERECORD=1 dotnet test Cellbreaker.sln --filter FullyQualifiedName~RecordedReplayTests</c>.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class RecordedReplayTests
{
    private readonly ITestOutputHelper _out;

    public RecordedReplayTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in RecordedReplays.Plans.Keys) data.Add(name);
        return data;
    }

    private static string PathOf(string name) => Path.Combine(RecordedReplays.Folder(), name + ReplayFile.Extension);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_kept_replay_plays_to_the_end_it_was_recorded_with(string name)
    {
        var path = PathOf(name);
        // A missing file is recorded on the spot, so the first run of a new plan compares the
        // recording only with itself; it guards the rules once the file is kept.
        if (RecordedReplays.Rerecording || !File.Exists(path))
        {
            Directory.CreateDirectory(RecordedReplays.Folder());
            HeadlessRecording.Record(RecordedReplays.Plans[name], path);
            _out.WriteLine($"recorded {path} ({new FileInfo(path).Length} bytes)");
        }
        var file = ReplayFile.Load(path);
        Assert.True(file.Complete);
        var (host, player, _) = ReplayRun.Open(file);
        var scenes = new List<string>();
        // Added before the replay runs, since a sink is handed lines as they are logged; cutting
        // the prefix leaves the bare scene name.
        host.Log.AddSink(line =>
        {
            if (line.StartsWith("Scene loaded: ", StringComparison.Ordinal)) scenes.Add(line["Scene loaded: ".Length..]);
        });
        player.RunToEnd(host);
        if (name == "menu-walk") Assert.Equal(RecordedReplays.MenuWalkScenes, scenes);
        Assert.True(player.Finished, $"{name}: {player.Mismatch} (re-record with {RecordedReplays.RerecordVariable}=1 after a change of the rules)");
        // Matching the recording does not by itself show that the run reached its goal, so the
        // plan's own Done is asked of the replayed host.
        Assert.True(RecordedReplays.Plans[name].Done(host), $"{name}: the replay ends without the end it was recorded for");
        Assert.Equal(file.Last!.Value.Coins, host.Prefs.GetInt(ProgressKeys.CashPref));
        _out.WriteLine($"{name}: {file.FrameCount} frames, {new FileInfo(path).Length} bytes, {host.Prefs.GetInt(ProgressKeys.CashPref)} coins");
    }
}
