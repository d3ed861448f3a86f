using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Replay;

/// <summary>
/// The calendar of a recorded run: the moment it began plus the host's real seconds since, in
/// the time zone it was recorded in. Read the same way while recording and replaying, so the
/// daily bonus and anything else that asks the date sees the same day at the same frame.
/// </summary>
public sealed class ReplayClock : TimeProvider
{
    private readonly Host _host;
    private readonly DateTimeOffset _start;
    private readonly double _startSeconds;
    private readonly TimeZoneInfo _zone;

    public ReplayClock(Host host, long startUtcTicks, int utcOffsetMinutes)
    {
        _host = host;
        _start = new DateTimeOffset(startUtcTicks, TimeSpan.Zero);
        _startSeconds = host.Time.PreciseUnscaledTime;
        _zone = TimeZoneInfo.CreateCustomTimeZone("Recorded", TimeSpan.FromMinutes(utcOffsetMinutes), "Recorded", "Recorded");
    }

    public override DateTimeOffset GetUtcNow() => _start + TimeSpan.FromSeconds(_host.Time.PreciseUnscaledTime - _startSeconds);

    public override TimeZoneInfo LocalTimeZone => _zone;
}
