using Cellbreaker.Engine.Input;

namespace Cellbreaker.Game.Tests.replays;

/// <summary>
/// The games kept as test replays under recorded/, and how each is recorded. They are small and
/// made again with one command when the rules change (see <see cref="RecordedReplayTests"/>).
/// </summary>
internal static class RecordedReplays
{
    public const string RerecordVariable = "CELLBREAKER_RERECORD";

    /// <summary>The folder of the kept files in the source tree.</summary>
    public static string Folder([System.Runtime.CompilerServices.CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "recorded");

    public static bool Rerecording => Environment.GetEnvironmentVariable(RerecordVariable) == "1";

    private static bool Logged(Host host, string line) => host.Log.Contains(line);

    private static bool In(Host host, string scene) => host.Scenes.activeScene?.name == scene;

    /// <summary>The screens the menu walk passes through, in order, as the log names their loads.</summary>
    public static readonly string[] MenuWalkScenes = { "Splash", "MainMenu", "GunSelection", "MainMenu", "tutorial", "MissionSelection", "PlayerSelection", "loadingScene", GameScenes.CityLevels, "MainMenu" };

    private static ScriptedPlayer MenuWalk(Host host) => new ScriptedPlayer(host).DeclineOffers()
        .Until(h => In(h, "MainMenu"), "the main menu", 60 * 60).Wait(60).Key(KeyCode.Escape).Wait(30)
        .Click("Settings").Wait(40).Key(KeyCode.Escape).Wait(30)
        .Click("Guns").Until(h => In(h, "GunSelection"), "the gun screen").Wait(40).Click("Back").Until(h => In(h, "MainMenu"), "back on the main menu").Wait(40)
        .Click("Play").Until(h => In(h, "tutorial"), "the tutorial").Wait(400).Click("SkipButton")
        .Until(h => In(h, "MissionSelection"), "the level selection").Wait(150).Click("Level1")
        .Until(h => In(h, "PlayerSelection"), "the character selection").Wait(40).ClickUntil("Select", h => !In(h, "PlayerSelection"))
        .Until(h => In(h, GameScenes.CityLevels), "the level").Wait(60).Click("PlayButton").Wait(120)
        // The first level's controls guide goes away with the back key; the pause button then pauses.
        .Key(KeyCode.Escape).Wait(30).ClickUntil("PauseButton", h => h.Find("PauseDialogue") is { activeInHierarchy: true }).Wait(30).Click("PauseDialogue/MainMenuButton").Until(h => In(h, "MainMenu"), "the main menu again");

    public static readonly Dictionary<string, HeadlessRecording.Plan> Plans = new()
    {
        ["level-01-autoplay-win"] = new(Seed: 1, Scene: GameScenes.CityLevels, Level: 1)
        {
            Player = host => new AutoPlayer(host, 1).Drive,
            Done = host => Logged(host, "Level Finished"),
            Tail = 120,
        },
        ["menu-walk"] = new(Seed: 4, Scene: null, Level: null)
        {
            Progress = prefs =>
            {
                prefs.SetInt(ProgressKeys.TermsShown, 1);
                prefs.SetInt(ProgressKeys.UserConsent, 1);
            },
            Player = host => MenuWalk(host).Drive,
            Done = host => In(host, "MainMenu") && Logged(host, "Scene loaded: " + GameScenes.CityLevels),
            Tail = 60,
        },
        ["level-10-autoplay-win"] = new(Seed: 2, Scene: GameScenes.CityLevels, Level: 10)
        {
            Player = host => new AutoPlayer(host, 2).Drive,
            Done = host => Logged(host, "Level Finished"),
            Tail = 120,
            MaxFrames = 60 * 60 * 12,
        },
        ["level-10-loss"] = new(Seed: 3, Scene: GameScenes.CityLevels, Level: 10)
        {
            // Play pressed, then the prisoner walks up the street into the police and stands there until they get him.
            Player = host => new ScriptedPlayer(host).DeclineOffers().Wait(30).Click("PlayButton").Wait(30).Hold(KeyCode.W, 60 * 8).Drive,
            Done = host => Logged(host, "LevelFailed"),
            Tail = 180,
            MaxFrames = 60 * 60 * 5,
        },
    };
}
