using Cellbreaker.Engine.Audio;

namespace Cellbreaker.Engine.Core;

/// <summary>How a host is set up: the seed of its random source, where it stores data, its audio.</summary>
public sealed class HostOptions
{
    public int Seed { get; set; } = 12345;

    /// <summary>Folder of the preference store and log file; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; set; }

    public IAudioBackend? Audio { get; set; }

    public bool LogToConsole { get; set; }

    /// <summary>A log the caller made before the host (so early lines reach the same file).</summary>
    public LogSink? Log { get; set; }

    /// <summary>Tests want a failing rule to fail the test; the game logs it and goes on.</summary>
    public bool RethrowExceptions { get; set; }

    public string AppIdentifier { get; set; } = "com.cellbreaker.game";
}
