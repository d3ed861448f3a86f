using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Tests.soak;

/// <summary>
/// A seeded stand-in for a person at the keyboard and mouse. Between frames it writes the host's
/// input the way the desktop window does (keys, the pointer with origin bottom-left, the left
/// button also as finger 0, the mouse axes, the screen size), and it picks what to do next as a
/// player would: walk with the keys, drag the stick or the look pad, pick an action, perform it,
/// jump, click a control or anywhere, press back, leave and return to the window, resize it.
/// While a full-screen ad is up it only waits, presses back or clicks the ad's close button.
/// </summary>
internal sealed class SoakPlayer
{
    private enum Intent { Idle, Stick, Look, LookMouse, Select, Act, ClickWorld, Click, Back, Away, Resize, Hunt }

    private static readonly (Intent Intent, int Weight)[] s_weights =
    {
        (Intent.Idle, 8), (Intent.Stick, 10), (Intent.Look, 12), (Intent.LookMouse, 4), (Intent.Select, 8),
        (Intent.Act, 12), (Intent.ClickWorld, 5), (Intent.Click, 24), (Intent.Back, 3), (Intent.Away, 2), (Intent.Resize, 2),
        (Intent.Hunt, 14),
    };

    private static readonly KeyCode[] s_moveKeys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D };

    // People worth a fight, by the tags the game gives them.
    private static readonly string[] s_foeTags = { "Enemy", "army", "guards", "police", "civilian", "Civillian" };

    // Keys this player ever presses; each is written every frame, as the window writes its keys.
    private static readonly KeyCode[] s_keys =
    {
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.LeftShift, KeyCode.Space, KeyCode.Return, KeyCode.Escape,
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8,
    };

    private readonly Random _rng;
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly List<Touch> _touches = new(1);
    private readonly List<Graphic> _targets = new();
    private readonly List<GameObject> _found = new();
    private GameObject? _foe;

    private Intent _intent = Intent.Idle;
    private int _intentFrames;
    private int _walkFrames;
    private KeyCode _tapKey = KeyCode.None;
    private int _tapFrames;
    private int _clickHold;

    private Vector2 _screen = new(1280, 720);
    private Vector2 _mouse = new(640, 360);
    private Vector2 _lastMouse = new(640, 360);
    private Vector2 _drift;
    private Vector2 _resizeTo;
    private bool _left, _right, _fingerDown;
    private Vector2 _lastFinger;
    private bool _away;

    public SoakPlayer(int seed) => _rng = new Random(seed);

    /// <summary>What the player set out to do most recently, for failure reports.</summary>
    public string LastAction { get; private set; } = "nothing yet";

    public bool IsAway => _away;

    /// <summary>Lets go of everything and comes back to the window, as after a fresh start of a scene.</summary>
    public void Reset(Host host)
    {
        Array.Clear(_held);
        _left = _right = false;
        _tapKey = KeyCode.None;
        _intent = Intent.Idle;
        _intentFrames = 0;
        _walkFrames = 0;
        if (_away) host.Pause(false);
        _away = false;
        ReleaseInput(host.Input);
    }

    /// <summary>Decides this frame's input and writes it, as the window does before a host step.</summary>
    public void BeforeFrame(Host host, AdNetwork? network)
    {
        var input = host.Input;
        _screen = input.ScreenSize;

        if (network?.Presented is { } ad && !_away)
        {
            // The ad covers the game: the game sees no presses until it closes.
            ReleaseInput(input);
            Array.Clear(_held);
            _left = _right = false;
            if (ad.CanClose && _rng.Next(90) == 0) Do("close the ad", () => network.RequestClose());
            else if (_rng.Next(240) == 0) Do("press back on the ad", () => { if (ad.CanClose) network.RequestClose(); else network.Dismiss(); });
            return;
        }

        if (_intent != Intent.Hunt) Walk();
        if (_intentFrames <= 0) Choose(host);
        Continue(host);
        _intentFrames--;
        if (_tapFrames > 0 && --_tapFrames == 0 && _tapKey != KeyCode.None)
        {
            _held[(int)_tapKey] = false;
            _tapKey = KeyCode.None;
        }
        if (!_away) Write(input);
    }

    // --- the keyboard hand: walks on its own clock, under whatever the mouse hand does ---

    private void Walk()
    {
        if (--_walkFrames > 0 || _away) return;
        _walkFrames = _rng.Next(20, 180);
        foreach (var k in s_moveKeys) _held[(int)k] = false;
        _held[(int)KeyCode.LeftShift] = false;
        if (_rng.Next(10) < 4) return;
        _held[(int)s_moveKeys[_rng.Next(4)]] = true;
        if (_rng.Next(3) == 0) _held[(int)s_moveKeys[_rng.Next(4)]] = true;
        if (_rng.Next(6) == 0) _held[(int)KeyCode.LeftShift] = true;
        if (_rng.Next(8) == 0) Tap(KeyCode.Space);
    }

    // --- the mouse hand ---

    private void Choose(Host host)
    {
        _left = _right = false;
        _foe = null;
        int total = 0;
        foreach (var (_, w) in s_weights) total += w;
        int pick = _rng.Next(total);
        foreach (var (intent, w) in s_weights)
        {
            if (pick < w) { _intent = intent; break; }
            pick -= w;
        }

        switch (_intent)
        {
            case Intent.Idle:
                _intentFrames = _rng.Next(10, 90);
                LastAction = "wait";
                break;
            case Intent.Stick:
                // Presses the stick (lower left by default) and drags it one way.
                var stick = StickRect(host);
                _mouse = stick.width > 0 ? Jitter(stick.center, stick.width * 0.3f) : new Vector2(_screen.X * 0.15f, _screen.Y * 0.25f);
                _drift = RandomDirection() * _rng.Next(2, 8);
                _left = true;
                _intentFrames = _rng.Next(20, 120);
                LastAction = $"drag the stick from {Show(_mouse)}";
                break;
            case Intent.Look:
                _mouse = new Vector2(_screen.X * (0.55f + 0.4f * _rng.NextSingle()), _screen.Y * (0.1f + 0.8f * _rng.NextSingle()));
                _drift = RandomDirection() * _rng.Next(1, 14);
                _left = true;
                _intentFrames = _rng.Next(15, 90);
                LastAction = $"drag the look pad from {Show(_mouse)}";
                break;
            case Intent.LookMouse:
                _drift = RandomDirection() * _rng.Next(1, 10);
                _right = true;
                _intentFrames = _rng.Next(15, 90);
                LastAction = "hold the right button and turn";
                break;
            case Intent.Select:
                Tap(KeyCode.Alpha1 + _rng.Next(MasterControls.ActionCount));
                _intentFrames = _rng.Next(4, 30);
                LastAction = "pick action key " + (_tapKey - KeyCode.Alpha1 + 1);
                break;
            case Intent.Act:
                Tap(KeyCode.Return);
                _intentFrames = _rng.Next(4, 40);
                LastAction = "press the action key";
                break;
            case Intent.ClickWorld:
            case Intent.Click:
                string what = "";
                if (_intent == Intent.Click && _rng.Next(10) < 7 && PickControl(host) is { } target)
                {
                    _mouse = Jitter(target.layoutRect.center, 4f);
                    what = $" '{target.name}'";
                }
                else _mouse = new Vector2(_rng.NextSingle() * _screen.X, _rng.NextSingle() * _screen.Y);
                _left = true;
                _drift = Vector2.Zero;
                // Held a few frames, then let go for a few: a click, not a drag.
                _intentFrames = _rng.Next(6, 24);
                _clickHold = _rng.Next(1, 5);
                LastAction = $"click{what} at {Show(_mouse)}";
                break;
            case Intent.Back:
                Tap(KeyCode.Escape);
                _intentFrames = _rng.Next(10, 40);
                LastAction = "press back";
                break;
            case Intent.Away:
                _away = true;
                ReleaseInput(host.Input);
                Array.Clear(_held);
                host.Audio.SetPaused(true);
                host.Pause(true);
                _intentFrames = _rng.Next(10, 120);
                LastAction = "leave the window";
                break;
            case Intent.Hunt:
                _foe = NearestFoe(host);
                _intentFrames = _foe is null ? 1 : _rng.Next(120, 480);
                LastAction = _foe is null ? "look for someone to fight" : $"go for '{_foe.name}' and strike";
                break;
            case Intent.Resize:
                _resizeTo = new Vector2(_rng.Next(320, 2561), _rng.Next(240, 1441));
                _intentFrames = _rng.Next(1, 30);
                LastAction = $"resize the window to {Show(_resizeTo)}";
                break;
        }
    }

    private void Continue(Host host)
    {
        switch (_intent)
        {
            case Intent.Stick:
            case Intent.Look:
            case Intent.LookMouse:
                _mouse += _drift + new Vector2(_rng.NextSingle() - 0.5f, _rng.NextSingle() - 0.5f) * 2f;
                if (_intentFrames == 1) _left = _right = false;
                break;
            case Intent.ClickWorld:
            case Intent.Click:
                if (--_clickHold < 0) _left = false;
                break;
            case Intent.Away:
                if (_intentFrames == 1)
                {
                    _away = false;
                    host.Audio.SetPaused(false);
                    host.Pause(false);
                }
                break;
            case Intent.Hunt:
                Hunt(host);
                break;
            case Intent.Resize:
                // Dragging the window's edge: the size moves towards the new one over a few frames.
                var now = _screen + (_resizeTo - _screen) / MathF.Max(1, _intentFrames);
                host.Input.ScreenSize = new Vector2(MathF.Round(now.X), MathF.Round(now.Y));
                _screen = host.Input.ScreenSize;
                break;
        }
        _mouse = Vector2.Clamp(_mouse, Vector2.Zero, _screen - Vector2.One);
    }

    /// <summary>Walks at the foe with the keys, relative to the camera as the game reads them, and strikes up close.</summary>
    private void Hunt(Host host)
    {
        foreach (var k in s_moveKeys) _held[(int)k] = false;
        var me = host.FindWithTag("Player");
        var camera = Cellbreaker.Engine.Rendering.Cameras.Main(host);
        if (_foe is null || _foe.IsDestroyed || !_foe.activeInHierarchy || me is null || camera is null)
        {
            _intentFrames = 0;
            return;
        }
        var to = _foe.transform.position - me.transform.position;
        to.Y = 0;
        float distance = to.Length();
        if (distance < 1.6f)
        {
            if (_tapFrames == 0 && _rng.Next(12) == 0) Tap(_rng.Next(5) == 0 ? KeyCode.Alpha1 + _rng.Next(MasterControls.ActionCount) : KeyCode.Return);
            return;
        }
        var forward = camera.transform.forward;
        var right = camera.transform.right;
        forward.Y = right.Y = 0;
        if (forward.LengthSquared() < 1e-4f || right.LengthSquared() < 1e-4f) return;
        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        float f = Vector3.Dot(to, forward) / distance, r = Vector3.Dot(to, right) / distance;
        if (f > 0.35f) _held[(int)KeyCode.W] = true;
        if (f < -0.35f) _held[(int)KeyCode.S] = true;
        if (r > 0.35f) _held[(int)KeyCode.D] = true;
        if (r < -0.35f) _held[(int)KeyCode.A] = true;
    }

    private GameObject? NearestFoe(Host host)
    {
        var me = host.FindWithTag("Player");
        if (me is null) return null;
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var tag in s_foeTags)
        {
            _found.Clear();
            host.FindGameObjectsWithTag(tag, _found);
            foreach (var go in _found)
            {
                if (!go.activeInHierarchy) continue;
                float d = Vector3.DistanceSquared(go.transform.position, me.transform.position);
                if (d < bestDistance) { bestDistance = d; best = go; }
            }
        }
        _found.Clear();
        return best;
    }

    private void Tap(KeyCode key)
    {
        if (_tapKey != KeyCode.None) _held[(int)_tapKey] = false;
        _tapKey = key;
        _tapFrames = _rng.Next(1, 5);
        _held[(int)key] = true;
    }

    private void Do(string what, Action action)
    {
        LastAction = what;
        action();
    }

    // --- targets on screen ---

    private Rect StickRect(Host host)
    {
        var stick = host.FindObjectOfType<Joystick>();
        if (stick is null || !stick.isActiveAndEnabled || stick.uiRect is not { } rt) return default;
        return rt.GetScreenRect();
    }

    /// <summary>A random control a person could press now (topmost or not), or null.</summary>
    private Graphic? PickControl(Host host)
    {
        _targets.Clear();
        var draw = EventSystem.For(host).DrawList;
        for (int i = 0; i < draw.Count; i++)
        {
            var g = draw[i];
            if (g.IsDestroyed || !g.isActiveAndEnabled || g.LayoutCanvas is not { renderMode: not RenderMode.WorldSpace }) continue;
            var s = g.gameObject.GetComponent<Selectable>();
            if (s is null || !s.isActiveAndEnabled || !s.IsInteractable()) continue;
            var r = g.layoutRect;
            if (r.width <= 0 || r.height <= 0 || !new Rect(0, 0, _screen.X, _screen.Y).Overlaps(r)) continue;
            _targets.Add(g);
        }
        if (_targets.Count == 0) return null;
        var pick = _targets[_rng.Next(_targets.Count)];
        // Held no longer than the pick: a kept list would keep old scenes (and hosts) alive.
        _targets.Clear();
        return pick;
    }

    private Vector2 Jitter(Vector2 at, float by) => at + new Vector2(_rng.NextSingle() - 0.5f, _rng.NextSingle() - 0.5f) * 2f * by;

    private Vector2 RandomDirection()
    {
        float a = _rng.NextSingle() * MathF.Tau;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static string Show(Vector2 v) => $"({v.X:0},{v.Y:0})";

    // --- writing the input, as the window's feeder does ---

    private void Write(InputState input)
    {
        for (int i = 0; i < s_keys.Length; i++) input.SetKey(s_keys[i], _held[(int)s_keys[i]]);
        input.SetKey(KeyCode.Mouse0, _left);
        input.SetKey(KeyCode.Mouse1, _right);
        input.SetMouse(_mouse);
        var d = _mouse - _lastMouse;
        input.SetAxis("Mouse X", d.X * 0.1f);
        input.SetAxis("Mouse Y", d.Y * 0.1f);
        _lastMouse = _mouse;

        // The left button is finger 0, so touch-driven controls work with a mouse.
        _touches.Clear();
        if (_left && !_fingerDown)
        {
            _touches.Add(new Touch { fingerId = 0, position = _mouse, phase = TouchPhase.Began });
            _fingerDown = true;
        }
        else if (_left)
        {
            var delta = _mouse - _lastFinger;
            _touches.Add(new Touch
            {
                fingerId = 0,
                position = _mouse,
                deltaPosition = delta,
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            });
        }
        else if (_fingerDown)
        {
            _touches.Add(new Touch { fingerId = 0, position = _mouse, deltaPosition = _mouse - _lastFinger, phase = TouchPhase.Ended });
            _fingerDown = false;
        }
        _lastFinger = _mouse;
        input.SetTouches(_touches);
    }

    private void ReleaseInput(InputState input)
    {
        input.ReleaseAll();
        _fingerDown = false;
        _touches.Clear();
    }
}
