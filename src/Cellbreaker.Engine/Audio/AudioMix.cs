using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Audio;

/// <summary>The two volumes a player sets apart: the music, and every other sound.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// The host's mixer in front of the sound device: every voice is played at its own volume times
/// its channel's. Voices that an audio source holds (its main clip, looping or not) are followed
/// until they stop, so a change of a channel's volume reaches what is playing at once; a one-shot
/// keeps the volume it started with, which for a short sound is no difference anyone hears.
/// </summary>
public interface IAudioListener
{
    void Played(AudioClip clip, AudioChannel channel, Transform? from);
}

public sealed class AudioMix : IAudioBackend
{
    private readonly IAudioBackend _device;
    // Sized for every source of a busy level at once, so following them never grows it in play.
    private readonly Dictionary<int, (float Volume, AudioChannel Channel)> _held = new(256);
    private float _music = 1f, _effects = 1f;

    public AudioMix(IAudioBackend device) => _device = device;

    /// <summary>Told of every sound started, with the object it comes from when a source played it (captions listen here).</summary>
    public IAudioListener? Listener { get; set; }

    /// <summary>What actually plays the sounds (the window's device, or a silent one).</summary>
    public IAudioBackend Device => _device;

    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Level(value);
            Refresh();
        }
    }

    public float EffectsVolume
    {
        get => _effects;
        set
        {
            _effects = Level(value);
            Refresh();
        }
    }

    public float VolumeOf(AudioChannel channel) => channel == AudioChannel.Music ? _music : _effects;

    /// <summary>Voices followed for a change of volume (those held by a source).</summary>
    public int HeldVoices => _held.Count;

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>A sound of the effects channel, not followed.</summary>
    public int Play(AudioClip clip, float volume, bool loop) => Play(clip, volume, loop, AudioChannel.Effects, hold: loop);

    /// <summary>
    /// Starts a voice on <paramref name="channel"/>; a <paramref name="hold"/> voice is followed
    /// until <see cref="Stop"/>, so the channel's volume can still change it.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop, AudioChannel channel, bool hold) => Play(clip, volume, loop, channel, hold, null);

    /// <summary>As <see cref="Play(AudioClip, float, bool, AudioChannel, bool)"/>, for a sound coming from <paramref name="from"/>.</summary>
    public int Play(AudioClip clip, float volume, bool loop, AudioChannel channel, bool hold, Transform? from)
    {
        Listener?.Played(clip, channel, from);
        volume = Math.Clamp(volume, 0f, 1f);
        int voice = _device.Play(clip, volume * VolumeOf(channel), loop);
        if (hold) _held[voice] = (volume, channel);
        return voice;
    }

    public void Stop(int voice)
    {
        _held.Remove(voice);
        _device.Stop(voice);
    }

    public bool IsPlaying(int voice) => _device.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        var channel = AudioChannel.Effects;
        if (_held.TryGetValue(voice, out var held))
        {
            channel = held.Channel;
            _held[voice] = (volume, channel);
        }
        _device.SetVolume(voice, volume * VolumeOf(channel));
    }

    public void SetPaused(bool paused) => _device.SetPaused(paused);

    public void Update(float unscaledDeltaTime) => _device.Update(unscaledDeltaTime);

    private void Refresh()
    {
        foreach (var (voice, held) in _held) _device.SetVolume(voice, held.Volume * VolumeOf(held.Channel));
    }
}
