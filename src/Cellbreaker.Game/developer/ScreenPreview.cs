using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Developer;

/// <summary>
/// Developer scenes that open one screen the way a player reaches it: a scene of the game, then
/// its own buttons pressed one after another (or, where no button leads there, what play would
/// do: a car wrecked in front of the camera, the last target's fall). Each step waits until it
/// can be done; one that cannot within <see cref="Patience"/> real seconds writes a line
/// starting with <see cref="Failed"/> and the preview stops there. Reachable only with --scene.
/// </summary>
public sealed class ScreenPreview : Behaviour
{
    public const string SettingsName = "PreviewSettings";
    public const string KeysName = "PreviewKeys";
    public const string PauseName = "PreviewPause";
    public const string PauseSettingsName = "PreviewPauseSettings";
    public const string BuyName = "PreviewBuy";
    public const string GunBuyName = "PreviewGunBuy";
    public const string WreckName = "PreviewWreck";
    public const string WinName = "PreviewWin";

    /// <summary>The previews built on the city level: --level picks the level they play.</summary>
    public static readonly string[] LevelScenes = [PauseName, PauseSettingsName, WreckName, WinName];

    /// <summary>How a step that could not be done starts its log line.</summary>
    public const string Failed = "Preview: could not ";

    /// <summary>
    /// The line once every step is done, with the frame: a screenshot run reads from it how long
    /// the screen has been up (a wreck burns for a few seconds, the flight for seven).
    /// </summary>
    public const string Ready = "Preview: ready (";

    /// <summary>Real seconds a step is tried for before the preview gives up.</summary>
    public const float Patience = 10f;

    /// <summary>Real seconds a step that may not be needed (a panel that may not come up) is looked for.</summary>
    public const float OptionalPatience = 3f;

    /// <summary>Real seconds between tries of a step not yet possible.</summary>
    public const float Retry = 0.1f;

    /// <summary>Real seconds of play before a car is looked for: the camera has swung in behind the player.</summary>
    public const float PlaySettle = 1.5f;

    /// <summary>A car this far from the camera at most, and this near the middle of the view, is wrecked.</summary>
    public const float WreckRange = 25f;

    /// <summary>
    /// One step of the way: what it does (for the log) and the try, true once done. A step
    /// starts <see cref="After"/> real seconds after the one before it.
    /// </summary>
    public sealed record Step(string What, Func<Host, bool> Try, float After = 0.3f, bool Optional = false);

    public Step[] steps = [];

    private int _next;
    private float _due, _since;

    public static void Register(Host host)
    {
        host.Scenes.Register(SettingsName, h => Build(h, MainMenuScene.Build, CloseDailyBonus, Press("Settings")));
        host.Scenes.Register(KeysName, h => Build(h, MainMenuScene.Build, CloseDailyBonus, Press("Settings"), Press("Keys")));
        host.Scenes.Register(PauseName, h => Build(h, CityLevelsScene.Build, Press("PlayButton"), Press("PauseButton", PlaySettle)));
        host.Scenes.Register(PauseSettingsName, h => Build(h, CityLevelsScene.Build, Press("PlayButton"), Press("PauseButton", PlaySettle), Press("SettingsButton")));
        // The next fighter is the cheapest one for sale: its question, or the offer to earn the coins.
        host.Scenes.Register(BuyName, h => Build(h, PlayerSelectionScene.Build, Press("Right"), Press("Buy")));
        host.Scenes.Register(GunBuyName, h => Build(h, GunSelectionScene.Build, Press("buyGun4")));
        host.Scenes.Register(WreckName, h => Build(h, CityLevelsScene.Build, Press("PlayButton"),
            new Step("wreck a car in view", WreckCarInView, PlaySettle)));
        host.Scenes.Register(WinName, h => Build(h, CityLevelsScene.Build, Press("PlayButton"),
            new Step("meet every count of the level", MeetEveryCount, PlaySettle)));
    }

    private static void Build(Host host, Action<Host> scene, params Step[] steps)
    {
        scene(host);
        new GameObject(host, "ScreenPreview").AddComponent<ScreenPreview>().steps = steps;
    }

    // The bonus comes up a moment after the menu, on the days it has something to give.
    private static readonly Step CloseDailyBonus = new("press Later on the daily bonus", h => PressButton(h, "Later"),
        DailyBonus.FirstDaysDelay + 0.2f, Optional: true);

    /// <summary>Presses the shown button named <paramref name="name"/> (the first that can be pressed).</summary>
    public static Step Press(string name, float after = 0.3f) => new("press " + name, h => PressButton(h, name), after);

    public override void Start()
    {
        _since = Time.unscaledTime;
        _due = _since + (steps.Length > 0 ? steps[0].After : 0f);
    }

    public override void Update()
    {
        if (_next >= steps.Length)
        {
            Finish();
            return;
        }
        float now = Time.unscaledTime;
        if (now < _due) return;
        var step = steps[_next];
        if (step.Try(Host))
        {
            Debug.Log("Preview: " + step.What + " (" + FrameText + ")");
            Advance(now);
            return;
        }
        _due = now + Retry;
        if (now - _since < (step.Optional ? OptionalPatience : Patience)) return;
        if (step.Optional)
        {
            Advance(now);
            return;
        }
        Debug.Log(Failed + step.What + " within " + Patience.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        enabled = false;
    }

    private string FrameText => "frame " + Time.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Advance(float now)
    {
        _next++;
        _since = now;
        if (_next >= steps.Length) Finish();
        else _due = now + steps[_next].After;
    }

    private void Finish()
    {
        Debug.Log(Ready + FrameText + ")");
        enabled = false;
    }

    /// <summary>A click on the button: only one that is shown and can be pressed.</summary>
    private static bool PressButton(Host host, string name)
    {
        foreach (var button in host.FindObjectsOfType<Button>())
        {
            if (button.gameObject.name != name || !button.isActiveAndEnabled || !button.IsInteractable()) continue;
            button.Press();
            return true;
        }
        return false;
    }

    /// <summary>The car nearest the middle of the view, within reach, is wrecked as a blow of the player's would.</summary>
    private static bool WreckCarInView(Host host)
    {
        var camera = Cameras.Main(host);
        if (camera is null) return false;
        var eye = camera.transform.position;
        CarDestruction? best = null;
        float bestOff = float.MaxValue;
        foreach (var car in host.FindObjectsOfType<CarDestruction>())
        {
            if (car.isDestroyed || !CarWrecks.Intact(car.gameObject)) continue;
            var at = car.transform.position + new Vector3(0f, 0.8f, 0f);
            if (Vector3.Distance(eye, at) > WreckRange) continue;
            var v = camera.WorldToViewportPoint(at);
            if (v.Z <= camera.nearClipPlane || v.X < 0.25f || v.X > 0.75f || v.Y < 0.2f || v.Y > 0.8f) continue;
            float off = MathF.Abs(v.X - 0.5f) + MathF.Abs(v.Y - 0.5f);
            if (off >= bestOff) continue;
            best = car;
            bestOff = off;
        }
        if (best is null) return false;
        var cause = host.Find("GameManager")?.GetComponent<GameSetup>()?.ActiveCharacter;
        var part = best.GetComponentInChildren<Collider>();
        if (part is not null) return CarWrecks.Strike(part, cause);
        best.Destroy(cause);
        return true;
    }

    /// <summary>Every count of the level met, as the last target's fall leaves them: the tracker hands the win over.</summary>
    private static bool MeetEveryCount(Host host)
    {
        var tracker = TrackerState.Of(host).Tracker;
        if (tracker is null || tracker.IsDestroyed) return false;
        foreach (var kind in ObjectiveKinds.All) kind.Count(tracker) = kind.Total(tracker);
        tracker.CheckWinCondotion();
        return true;
    }
}
