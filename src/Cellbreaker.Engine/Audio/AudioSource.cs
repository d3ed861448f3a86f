using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Audio;

/// <summary>
/// Plays clips from an object: one main clip (looping or not), on its channel of the host's mix,
/// and any number of one-shots, which are effects whatever the channel (a level's music source
/// also plays its button clicks).
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// 0 means no main voice. A clip that has run out leaves its old handle here until the next
    /// Play or Stop, so isPlaying also asks the backend.
    /// </summary>
    private int _voice;
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }

    /// <summary>The volume of the mix the main clip follows: music or effects.</summary>
    public AudioChannel channel { get; set; } = AudioChannel.Effects;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Host.Audio.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) Host.Audio.SetVolume(_voice, EffectiveVolume);
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    public bool isPlaying => _voice != 0 && Host.Audio.IsPlaying(_voice);

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    public override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (clip is null) return;
        _voice = Host.Mix.Play(clip, EffectiveVolume, loop, channel, true, transform);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        Host.Mix.Play(oneShot, EffectiveVolume * volumeScale, false, AudioChannel.Effects, false, transform);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        Host.Audio.Stop(_voice);
        _voice = 0;
    }

    public override void OnDestroy() => Stop();
}
