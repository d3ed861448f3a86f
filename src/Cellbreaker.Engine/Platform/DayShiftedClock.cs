namespace Cellbreaker.Engine.Platform;

/// <summary>
/// The system clock moved to another calendar day: the time of day runs on as usual, only the
/// date is the one asked for. Lets a developer play on any day without touching the machine.
/// </summary>
public sealed class DayShiftedClock : TimeProvider
{
    private readonly TimeSpan _shift;

    public DayShiftedClock(DateOnly day, TimeProvider? underlying = null)
    {
        Underlying = underlying ?? System;
        var today = DateOnly.FromDateTime(Underlying.GetLocalNow().DateTime);
        _shift = TimeSpan.FromDays(day.DayNumber - today.DayNumber);
    }

    public TimeProvider Underlying { get; }

    public override DateTimeOffset GetUtcNow() => Underlying.GetUtcNow() + _shift;

    public override TimeZoneInfo LocalTimeZone => Underlying.LocalTimeZone;
}
