using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Input;
using Cellbreaker.Game.Menus;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop;

/// <summary>
/// The window as the player set it up: its size and place from the last run, full screen (also
/// F11 and Alt+Enter), anti-aliasing and the render scale, and the frame counter (F3). The
/// command line wins for its run. Screenshot and timing runs open the window as the command line
/// says and keep nothing of it; a replay follows the recorded window and changes no setting.
/// </summary>
public sealed class WindowSettings
{
    private readonly Host _host;
    private readonly PlayerSettings _player;
    private readonly bool _replay;
    private readonly bool _keepWindow;
    private bool _fullscreen;
    private bool _fullscreenSetting;
    private bool _counterForced;
    private float _renderScale = float.NaN;
    private int _settle;

    // Frames after a change into or out of full screen before the window's place is taken again.
    private const int SettleFrames = 30;

    public WindowSettings(Host host, StartupOptions options, Cellbreaker.Engine.Platform.GameSettings settings, bool replay)
    {
        _host = host;
        _replay = replay;
        _keepWindow = !replay && !options.IsFixedRun;
        _player = PlayerSettings.Of(host);
        // A replay's settings come with its recorded preferences, when its first scene loads.
        if (!replay) PlayerSettings.Ensure(host);
        _player.RenderScaleDefault = settings.RenderScale;
        _player.RenderScaleOverride = options.RenderScale;
        _player.AntialiasingOverride = options.Msaa;
        Antialiasing = options.Msaa || (!replay && _player.Antialiasing);
        _player.AntialiasingInUse = Antialiasing;
        (Width, Height) = (options.Width, options.Height);
        if (_keepWindow && !options.SizeGiven && _player.Window is { } w) (Width, Height) = (w.Width, w.Height);
        _fullscreen = options.Fullscreen || (_keepWindow && _player.Fullscreen);
        _fullscreenSetting = _player.Fullscreen;
        _counterForced = options.ShowFps;
    }

    public int Width { get; }
    public int Height { get; }
    public bool Antialiasing { get; }

    /// <summary>The frame counter is on screen (--fps, F3 or the settings).</summary>
    public bool ShowFrameCounter => _counterForced || (!_replay && _player.Loaded && _player.FrameCounter);

    /// <summary>After the window opens: back to its place, and full screen when asked.</summary>
    public void Opened(StartupOptions options)
    {
        if (_keepWindow && !options.SizeGiven && _player.Window is { } w) Place(w.X, w.Y, w.Width, w.Height);
        if (_fullscreen) Raylib.ToggleBorderlessWindowed();
        _settle = SettleFrames;
    }

    /// <summary>Before each frame's input: the window keys, then whatever the settings changed.</summary>
    public void BeforeFrame(DesktopInput input, Rendering.SceneRenderer scene)
    {
        bool alt = Raylib.IsKeyDown(RL.KeyboardKey.LeftAlt) || Raylib.IsKeyDown(RL.KeyboardKey.RightAlt);
        bool altEnter = alt && Raylib.IsKeyPressed(RL.KeyboardKey.Enter);
        // Alt+Enter is the window's: the game does not see an Enter (an action, a button).
        if (altEnter) input.HoldBack(KeyCode.Return);
        // The keys switch the window as it is now (--fullscreen may have filled the screen) and keep the choice.
        if (!_replay && (altEnter || Raylib.IsKeyPressed(RL.KeyboardKey.F11)) && _player.Loaded)
        {
            SetFullscreen(!_fullscreen);
            _player.Fullscreen = _fullscreenSetting = _fullscreen;
        }
        if (Raylib.IsKeyPressed(RL.KeyboardKey.F3))
        {
            bool show = !ShowFrameCounter;
            _counterForced = _replay && show;
            if (!_replay && _player.Loaded) _player.FrameCounter = show;
        }

        if (!_replay && _player.Loaded && _player.Fullscreen != _fullscreenSetting)
        {
            _fullscreenSetting = _player.Fullscreen;
            SetFullscreen(_fullscreenSetting);
        }
        // Only a change: a caller (the window bench) may set the scale itself.
        if (_player.RenderScale != _renderScale)
        {
            _renderScale = _player.RenderScale;
            scene.RenderScale = _renderScale;
        }
        KeepPlace();
    }

    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = on;
        _settle = SettleFrames;
    }

    private void KeepPlace()
    {
        if (!_keepWindow || _fullscreen || !_player.Loaded) return;
        if (_settle > 0)
        {
            _settle--;
            return;
        }
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var pos = Raylib.GetWindowPosition();
        _player.SaveWindow((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Puts the window where it was, when that is still on a screen, and no larger than the screen it is on.</summary>
    private void Place(int x, int y, int width, int height)
    {
        int monitors = Raylib.GetMonitorCount();
        for (int i = 0; i < monitors; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            // Enough of the title bar on this screen to take hold of it.
            bool on = x + 80 > at.X && x < at.X + mw - 80 && y >= at.Y - 8 && y < at.Y + mh - 40;
            if (!on) continue;
            if (mw > 0 && mh > 0 && (width > mw || height > mh))
            {
                Raylib.SetWindowSize(Math.Min(width, mw), Math.Min(height, mh));
                _host.Log.Log($"Window: the saved size {width} x {height} is larger than the screen; opened at {Math.Min(width, mw)} x {Math.Min(height, mh)}");
            }
            Raylib.SetWindowPosition(x, y);
            return;
        }
        if (monitors > 0) _host.Log.Log($"Window: the saved place ({x}, {y}) is on no screen now; the window opens where the system puts it");
    }
}
