namespace Cellbreaker.Engine.Platform.Video;

/// <summary>Turns a movie file into RGBA frames of a fixed size, read from the frame thread.</summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Starts decoding; false (with a reason) when the movie cannot be played.</summary>
    bool Open(string path, int width, int height, float frameRate, out string error);

    /// <summary>Copies the next decoded frame into <paramref name="rgba"/>; false when none is ready yet.</summary>
    bool TryReadFrame(byte[] rgba);

    /// <summary>The decoder has delivered its last frame.</summary>
    bool Ended { get; }

    /// <summary>Set when decoding failed after it started.</summary>
    string? Error { get; }
}
