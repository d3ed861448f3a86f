using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.Platform.Video;

/// <summary>
/// Plays a movie file into a texture in real time (movies ignore the time scale). A movie that
/// cannot be played reports one error and counts as finished, so callers simply move on.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private static readonly ConditionalWeakTable<Host, List<VideoPlayer>> s_fullScreen = new();

    private IVideoDecoder? _decoder;
    private double _clock;
    private int _shown;
    private bool _playing;

    /// <summary>Path of the movie file.</summary>
    public string url { get; set; } = "";

    public bool playOnAwake { get; set; }
    public bool isLooping { get; set; }

    /// <summary>Drawn over the whole window on a black background, as a splash movie is.</summary>
    public bool fullScreen { get; set; } = true;

    public int width { get; set; } = 640;
    public int height { get; set; } = 360;
    public float frameRate { get; set; } = 30f;

    /// <summary>Makes the decoder; tests put a fake one here.</summary>
    public Func<IVideoDecoder> DecoderFactory { get; set; } = static () => new FfmpegVideoDecoder();

    public Texture2D? texture { get; private set; }
    public bool isPlaying => _playing;
    public double time => _clock;
    public long frame => _shown;

    public event Action<VideoPlayer>? loopPointReached;
    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>Full-screen players now playing in a host, newest last (the desktop draws the last).</summary>
    public static IReadOnlyList<VideoPlayer> FullScreenPlayers(Host host) => s_fullScreen.GetOrCreateValue(host);

    public override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (_playing) return;
        _decoder?.Dispose();
        _decoder = DecoderFactory();
        if (!_decoder.Open(url, width, height, frameRate, out var error))
        {
            Fail(error);
            return;
        }
        texture ??= new Texture2D(System.IO.Path.GetFileName(url), width, height, new byte[width * height * 4]);
        _clock = 0;
        _shown = 0;
        _playing = true;
        if (fullScreen) s_fullScreen.GetOrCreateValue(Host).Add(this);
    }

    public void Stop()
    {
        _playing = false;
        s_fullScreen.GetOrCreateValue(Host).Remove(this);
        _decoder?.Dispose();
        _decoder = null;
    }

    public override void Update()
    {
        if (!_playing || _decoder is null || texture is null) return;
        _clock += Time.unscaledDeltaTime;
        long due = (long)(_clock * frameRate) + 1;
        bool changed = false;
        while (_shown < due && _decoder.TryReadFrame(texture.Pixels))
        {
            _shown++;
            changed = true;
        }
        if (changed) texture.MarkChanged();
        if (_decoder.Error is { } err && _shown == 0 && _decoder.Ended)
        {
            Fail(err);
            return;
        }
        if (_decoder.Ended)
        {
            if (isLooping)
            {
                _playing = false;
                Play();
            }
            else Stop();
            loopPointReached?.Invoke(this);
        }
    }

    private void Fail(string reason)
    {
        Debug.Log($"Video: cannot play {System.IO.Path.GetFileName(url)}: {reason}");
        Stop();
        errorReceived?.Invoke(this, reason);
    }

    public override void OnDisable() => Stop();
}
