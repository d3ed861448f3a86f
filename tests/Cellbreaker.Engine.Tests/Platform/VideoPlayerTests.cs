using Cellbreaker.Engine.Platform.Video;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Platform;

public class VideoPlayerTests
{
    private sealed class FakeDecoder : IVideoDecoder
    {
        public int Frames = 10;
        public int Delivered;
        public bool OpenResult = true;
        public bool Ended => Delivered >= Frames;
        public string? Error => null;
        public bool Open(string path, int width, int height, float frameRate, out string error)
        {
            error = OpenResult ? "" : "no decoder";
            return OpenResult;
        }
        public bool TryReadFrame(byte[] rgba)
        {
            if (Delivered >= Frames) return false;
            rgba[0] = (byte)++Delivered;
            return true;
        }
        public void Dispose() { }
    }

    private static (Host, VideoPlayer, FakeDecoder) Make()
    {
        var host = TestHost.Create();
        var fake = new FakeDecoder();
        var player = new GameObject(host, "video").AddComponent<VideoPlayer>();
        player.DecoderFactory = () => fake;
        player.url = "VLM.mp4";
        player.width = 4;
        player.height = 2;
        player.frameRate = 10f;
        return (host, player, fake);
    }

    [Fact]
    public void Movie_plays_in_real_time_even_while_the_game_is_stopped_and_then_reports_its_end()
    {
        var (host, player, fake) = Make();
        int ends = 0;
        player.loopPointReached += _ => ends++;
        host.Time.timeScale = 0f;
        player.Play();
        Assert.Single(VideoPlayer.FullScreenPlayers(host));
        host.RunFor(0.5f);
        Assert.InRange(fake.Delivered, 5, 7);
        Assert.Equal(fake.Delivered, player.texture!.Pixels[0]);
        host.RunFor(1f);
        Assert.Equal(1, ends);
        Assert.False(player.isPlaying);
        Assert.Empty(VideoPlayer.FullScreenPlayers(host));
    }

    [Fact]
    public void A_movie_that_cannot_play_logs_once_and_reports_an_error()
    {
        var (host, player, fake) = Make();
        fake.OpenResult = false;
        string? reported = null;
        player.errorReceived += (_, why) => reported = why;
        player.Play();
        Assert.Equal("no decoder", reported);
        Assert.False(player.isPlaying);
        Assert.Single(host.Log.Lines, l => l.StartsWith("Video: cannot play VLM.mp4"));
    }

    [Theory]
    [InlineData("/no/such/movie.mp4", "ffmpeg", "movie file not found")]
    [InlineData(null, "/no/such/ffmpeg-binary", "ffmpeg is not installed")]
    public void Ffmpeg_decoder_refuses_missing_file_or_missing_program(string? path, string exe, string expected)
    {
        path ??= System.IO.Path.GetTempFileName();
        using var decoder = new FfmpegVideoDecoder { ExecutablePath = exe };
        Assert.False(decoder.Open(path, 4, 4, 10, out var error));
        Assert.StartsWith(expected, error);
    }
}
