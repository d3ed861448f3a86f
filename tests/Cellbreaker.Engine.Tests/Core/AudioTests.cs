/*
 * Checks how long voices last and which volume reaches them. The first test runs time forward on a
 * silent device; the second swaps in a device that records volumes, then changes the channel and
 * source volumes and reads back what each voice was given. Voices are told apart there by their
 * numbers, so the order in which sounds start matters.
 */
using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Engine.Tests.Core;

public class AudioTests
{
    [Fact]
    public void Silent_voices_play_for_the_clip_length_loops_go_on_and_stop_ends_them()
    {
        var host = TestHost.Create();
        // 11025 samples at 22050 a second last half a second, so the checks at 0.4 and 0.6 seconds
        // fall on either side of the end.
        var clip = new AudioClip("beep", new float[22050 / 2], 22050);
        var source = new GameObject(host, "speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
        var looping = new GameObject(host, "music").AddComponent<AudioSource>();
        looping.clip = clip;
        looping.loop = true;
        looping.Play();

        host.RunFor(0.4f);
        Assert.True(source.isPlaying);
        host.RunFor(0.2f);
        Assert.False(source.isPlaying);
        Assert.True(looping.isPlaying);
        looping.Stop();
        Assert.False(looping.isPlaying);
        // One entry per start, not per pass: the loop has gone round once by now and still counts
        // once.
        Assert.Equal(new[] { "beep", "beep" }, ((SilentAudioBackend)host.Mix.Device).Played);
    }

    /// <summary>A device that remembers each voice's volume as last set.</summary>
    private sealed class VolumeDevice : IAudioBackend
    {
        private int _next;
        public readonly Dictionary<int, float> Volume = new();
        /// <summary>
        /// Numbers rise from 1, so the highest key is the newest voice. An entry means the voice is
        /// playing, and only Stop removes it.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { Volume[++_next] = volume; return _next; }
        public void Stop(int voice) => Volume.Remove(voice);
        public bool IsPlaying(int voice) => Volume.ContainsKey(voice);
        /// <summary>
        /// Skips unknown voices, since writing the entry would make a stopped voice count as
        /// playing again.
        /// </summary>
        public void SetVolume(int voice, float volume) { if (Volume.ContainsKey(voice)) Volume[voice] = volume; }
        public void Update(float unscaledDeltaTime) { }
    }

    [Fact]
    public void Music_and_effects_volumes_reach_what_plays_at_once_and_what_starts_later()
    {
        var device = new VolumeDevice();
        var host = new Host(new HostOptions { Audio = device });
        var clip = new AudioClip("tone", new float[1000], 1000);
        var music = new GameObject(host, "music").AddComponent<AudioSource>();
        music.clip = clip;
        music.loop = true;
        music.channel = AudioChannel.Music;
        music.volume = 0.5f;
        music.Play();
        var engine = new GameObject(host, "engine").AddComponent<AudioSource>();
        engine.clip = clip;
        engine.loop = true;
        engine.Play();
        // The music started first, so it has the lower number.
        int musicVoice = device.Volume.Keys.Min(), engineVoice = device.Volume.Keys.Max();

        host.Mix.MusicVolume = 0.4f;
        // The source's 0.5 times the channel's 0.4; the engine, on the other channel, stays at 1.
        Assert.Equal(0.2f, device.Volume[musicVoice], 4);
        Assert.Equal(1f, device.Volume[engineVoice], 4);

        host.Mix.EffectsVolume = 0.25f;
        Assert.Equal(0.25f, device.Volume[engineVoice], 4);
        // The source's own volume still counts, under the channel's.
        music.volume = 1f;
        Assert.Equal(0.4f, device.Volume[musicVoice], 4);

        // A one-shot, even from the music's source, and a sound played straight on the host are effects.
        music.PlayOneShot(clip, 0.8f);
        // Following the music channel would give 0.4 * 0.8 = 0.32 instead of 0.2.
        Assert.Equal(0.25f * 0.8f, device.Volume[device.Volume.Keys.Max()], 4);
        host.Audio.Play(clip, 1f, false);
        Assert.Equal(0.25f, device.Volume[device.Volume.Keys.Max()], 4);

        // A stopped voice is no longer followed.
        int held = host.Mix.HeldVoices;
        engine.Stop();
        Assert.Equal(held - 1, host.Mix.HeldVoices);
        host.Mix.MusicVolume = 0f;
        Assert.Equal(0f, device.Volume[musicVoice]);
    }
}
