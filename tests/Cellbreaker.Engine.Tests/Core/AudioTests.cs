using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Engine.Tests.Core;

public class AudioTests
{
    [Fact]
    public void Silent_voices_play_for_the_clip_length_loops_go_on_and_stop_ends_them()
    {
        var host = TestHost.Create();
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
        Assert.Equal(new[] { "beep", "beep" }, ((SilentAudioBackend)host.Mix.Device).Played);
    }
}
