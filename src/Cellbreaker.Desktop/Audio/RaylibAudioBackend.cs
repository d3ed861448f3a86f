/*
 * Plays clips by lazily converting each one to a device sound and giving every playing voice its
 * own alias of that sound. Play hands out an id that the other voice calls take. Update must run
 * regularly, because only it restarts loops and retires voices that have ended. An alias is either
 * held by a live voice or parked in its clip's idle stack, and moves between the two through
 * TakeAlias and Release.
 */
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Core;
using RL = Raylib_cs;
using Raylib = Raylib_cs.Raylib;

namespace Cellbreaker.Desktop.Audio;

/// <summary>
/// Plays engine clips on raylib's sound device. Each clip is turned into a sound once; every
/// voice plays an alias of it, so one-shots of the same clip overlap. Looping voices restart
/// when they finish.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public RL.Sound Alias;
        public AudioClip Clip = null!;
        public bool Loop;
    }

    /// <summary>
    /// Keyed by clip instance, so two clips with equal content get separate sounds.
    /// </summary>
    private readonly Dictionary<AudioClip, RL.Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<RL.Sound>> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _finished = new();
    /// <summary>
    /// Clips that failed once; remembering them keeps conversion and its log line from repeating on
    /// every play.
    /// </summary>
    private readonly HashSet<AudioClip> _unplayable = new(ReferenceEqualityComparer.Instance);
    private LogSink? _log;
    private int _next;
    private bool _paused;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; null (after closing it again) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        return null;
    }

    /// <summary>Where the backend reports clips it cannot play (the host's log, once it exists).</summary>
    public void AttachLog(LogSink log) => _log = log;

    /// <summary>
    /// An unplayable clip still gets an id, but no voice is stored under it, so IsPlaying is false
    /// and Stop and SetVolume do nothing.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = NextId();
        if (!TryGetSound(clip, out var sound)) return id;
        var alias = TakeAlias(clip, sound);
        var v = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        v.Alias = alias;
        v.Clip = clip;
        v.Loop = loop;
        // Set on every play, since a reused alias still carries the volume of its last voice.
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        // A voice begun during a pause is held at its start, so SetPaused(false) resumes it with
        // the others.
        if (_paused) Raylib.PauseSound(alias);
        _voices[id] = v;
        return id;
    }

    private int NextId()
    {
        // Ids run from 1 and return to 1 after int.MaxValue, so none is zero or negative.
        _next = _next == int.MaxValue ? 1 : _next + 1;
        return _next;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Release(v);
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        // raylib reports a paused sound as not playing, so without this check a pause would retire
        // one-shots and restart loops.
        if (_paused || _voices.Count == 0) return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        // Removal waits until the enumeration of the voices is over.
        for (int i = 0; i < _finished.Count; i++)
        {
            if (_voices.Remove(_finished[i], out var v)) Release(v);
        }
    }

    private bool TryGetSound(AudioClip clip, out RL.Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return true;
        if (_unplayable.Contains(clip)) return false;
        if (clip.Samples.Length == 0)
        {
            _unplayable.Add(clip);
            return false;
        }
        var wav = WavEncoder.Encode(clip.Samples, clip.frequency);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            _unplayable.Add(clip);
            _log?.Log($"Audio: clip '{clip.name}' could not be decoded; it plays silently");
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _unplayable.Add(clip);
            _log?.Log($"Audio: clip '{clip.name}' could not be loaded; it plays silently");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    private RL.Sound TakeAlias(AudioClip clip, RL.Sound sound)
    {
        // Aliases grow only to a clip's peak overlap: three plays at once make three, and a fourth
        // after one has ended reuses that one.
        if (_idle.TryGetValue(clip, out var stack) && stack.Count > 0) return stack.Pop();
        return Raylib.LoadSoundAlias(sound);
    }

    /// <summary>
    /// The caller must already have taken the voice out of the table. The alias goes back under its
    /// own clip, whose samples it is bound to, so Clip is cleared only after the lookup.
    /// </summary>
    private void Release(Voice v)
    {
        if (!_idle.TryGetValue(v.Clip, out var stack))
        {
            stack = new Stack<RL.Sound>();
            _idle[v.Clip] = stack;
        }
        stack.Push(v.Alias);
        v.Clip = null!;
        _spareVoices.Push(v);
    }

    public void Dispose()
    {
        // Aliases share their source sound's samples, so they are unloaded first, then the sounds,
        // and the device last.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        _voices.Clear();
        foreach (var stack in _idle.Values)
            while (stack.Count > 0) Raylib.UnloadSoundAlias(stack.Pop());
        _idle.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
