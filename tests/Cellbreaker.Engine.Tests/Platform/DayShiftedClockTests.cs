using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

public sealed class DayShiftedClockTests
{
    /// <summary>A clock that stands at one moment, in a zone ahead of UTC.</summary>
    private sealed class StandingClock : TimeProvider
    {
        private readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("plus9", TimeSpan.FromHours(9), "plus9", "plus9");
        public DateTimeOffset Now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => _zone;
    }

    [Theory]
    [InlineData("2027-01-03")]   // ahead, across a year end
    [InlineData("2026-02-28")]   // back
    [InlineData("2026-03-10")]   // today itself
    public void The_local_date_is_the_one_asked_for_and_the_time_of_day_runs_on(string day)
    {
        // 20:30 UTC is already the next day, 05:30, at +9: the shift follows the local date.
        var under = new StandingClock { Now = new DateTimeOffset(2026, 3, 9, 20, 30, 0, TimeSpan.Zero) };
        var clock = new DayShiftedClock(DateOnly.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), under);

        var local = clock.GetLocalNow();
        Assert.Equal(DateOnly.ParseExact(day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), DateOnly.FromDateTime(local.DateTime));
        Assert.Equal(new TimeOnly(5, 30), TimeOnly.FromDateTime(local.DateTime));

        under.Now = under.Now.AddMinutes(90);
        Assert.Equal(new TimeOnly(7, 0), TimeOnly.FromDateTime(clock.GetLocalNow().DateTime));
    }
}
