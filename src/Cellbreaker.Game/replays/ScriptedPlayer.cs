using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Replays;

/// <summary>
/// A player who follows a script through the game's own controls, as a person at the keyboard
/// and mouse would: taps keys, clicks buttons where they show on screen, waits. The kept test
/// replays of menus and losses are recorded with it.
/// </summary>
public sealed class ScriptedPlayer
{
    private abstract record Step;
    private sealed record KeyStep(KeyCode Key) : Step;
    private sealed record ClickStep(string Path, Func<Host, bool>? Until = null) : Step;
    private sealed record WaitStep(int Frames) : Step;
    private sealed record HoldStep(KeyCode Key, int Frames) : Step;
    private sealed record UntilStep(Func<Host, bool> Done, int MaxFrames, string What) : Step;

    private readonly Host _host;
    private readonly List<Step> _steps = new();
    private int _next;
    private int _framesInStep;
    private KeyCode? _held;

    public ScriptedPlayer(Host host) => _host = host;

    /// <summary>Set when a step could not be done (a button that never showed, a wait that never ended).</summary>
    public string? Failure { get; private set; }

    public bool Done => _next >= _steps.Count && _held is null;

    /// <summary>One press and release of a key, a frame each.</summary>
    public ScriptedPlayer Key(KeyCode key, int times = 1)
    {
        for (int i = 0; i < times; i++) _steps.Add(new KeyStep(key));
        return this;
    }

    /// <summary>A click on the button at <paramref name="path"/> ("Object/Child/..."), once it shows.</summary>
    public ScriptedPlayer Click(string path)
    {
        _steps.Add(new ClickStep(path));
        return this;
    }

    /// <summary>Holds a key down for <paramref name="frames"/> frames (walking, say).</summary>
    public ScriptedPlayer Hold(KeyCode key, int frames)
    {
        _steps.Add(new HoldStep(key, frames));
        return this;
    }

    /// <summary>Clicks the button every second until <paramref name="done"/> (a screen that takes a moment to listen).</summary>
    public ScriptedPlayer ClickUntil(string path, Func<Host, bool> done)
    {
        _steps.Add(new ClickStep(path, done));
        return this;
    }

    public ScriptedPlayer Wait(int frames)
    {
        _steps.Add(new WaitStep(frames));
        return this;
    }

    public ScriptedPlayer Until(Func<Host, bool> done, string what, int maxFrames = 60 * 60)
    {
        _steps.Add(new UntilStep(done, maxFrames, what));
        return this;
    }

    /// <summary>Says no to every in-level offer as it opens and closes full-screen ads as soon as they let him (a player who watches no videos).</summary>
    public ScriptedPlayer DeclineOffers()
    {
        _declineOffers = true;
        return this;
    }

    private bool _declineOffers;

    /// <summary>Writes the input of the coming frame; call it before each step.</summary>
    public void Drive()
    {
        var input = _host.Input;
        if (_held is { } held)
        {
            input.SetKey(held, false);
            _held = null;
            return;
        }
        if (_declineOffers && OpenOffer() is { } close)
        {
            ClickAt(close);
            return;
        }
        // A full-screen ad is closed with its close button once it shows, as the window lets a player.
        if (_declineOffers && _host.Resources.Load<Cellbreaker.Engine.Platform.Ads.AdNetwork>(Cellbreaker.Engine.Platform.Ads.AdNetwork.ResourceName) is { Presented.CanClose: true } network)
        {
            network.RequestClose();
            return;
        }
        if (_next >= _steps.Count || Failure is not null) return;
        _framesInStep++;
        switch (_steps[_next])
        {
            case KeyStep k:
                input.SetKey(k.Key, true);
                _held = k.Key;
                Advance();
                break;
            case ClickStep { Until: { } done } c:
                if (done(_host)) Advance();
                else if (_framesInStep % 60 == 1 && Find(c.Path) is { } again) ClickAt(again);
                else if (_framesInStep > 1200) Fail($"clicks on {c.Path} did not lead on");
                break;
            case ClickStep c:
                if (Find(c.Path) is { } rect)
                {
                    ClickAt(rect);
                    Advance();
                }
                else if (_framesInStep > 600) Fail($"the button {c.Path} never showed");
                break;
            case HoldStep h:
                input.SetKey(h.Key, true);
                if (_framesInStep >= h.Frames)
                {
                    _held = h.Key;
                    Advance();
                }
                break;
            case WaitStep w:
                if (_framesInStep >= w.Frames) Advance();
                break;
            case UntilStep u:
                if (u.Done(_host)) Advance();
                else if (_framesInStep > u.MaxFrames) Fail($"{u.What} did not happen in {u.MaxFrames} frames");
                break;
        }
    }

    // A script that cannot go on is a recording that must not be kept: say why at once.
    private void Fail(string why)
    {
        Failure = why;
        throw new InvalidOperationException($"Scripted player, step {_next + 1} of {_steps.Count}: {why} (in scene {_host.Scenes.activeScene?.name})");
    }

    private void ClickAt(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        _host.Input.SetMouse(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        _host.Input.SetKey(KeyCode.Mouse0, true);
        _held = KeyCode.Mouse0;
    }

    private RectTransform? OpenOffer()
    {
        foreach (var go in _host.AllObjects)
        {
            if (!go.activeInHierarchy) continue;
            // The level's offers close with their cross; the coin offer over the menus with "No thanks".
            string? button = go.name.EndsWith("OfferPanel", StringComparison.Ordinal) ? "CloseButton"
                : go.name == "RewardPanel" ? "NoThanks" : null;
            if (button is null) continue;
            var close = go.transform.FindDeep(button);
            if (close is not null && close.gameObject.activeInHierarchy) return close.GetComponent<RectTransform>();
        }
        return null;
    }

    private void Advance()
    {
        _next++;
        _framesInStep = 0;
    }

    private RectTransform? Find(string path)
    {
        var parts = path.Split('/');
        Transform? at = null;
        foreach (var go in _host.AllObjects)
            if (go.name == parts[0] && go.activeInHierarchy) { at = go.transform; break; }
        for (int i = 1; i < parts.Length && at is not null; i++) at = at.FindDeep(parts[i]);
        if (at is null || !at.gameObject.activeInHierarchy) return null;
        return at.GetComponent<RectTransform>();
    }
}
