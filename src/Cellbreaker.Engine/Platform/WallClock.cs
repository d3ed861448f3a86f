using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Platform;

/// <summary>
/// The calendar clock of a host: the system's by default, a fixed or moving one in tests and
/// when a developer plays on another day.
/// </summary>
public static class WallClock
{
    public const string ResourceName = "WallClock";

    public static TimeProvider For(Host host) => host.Resources.Load<TimeProvider>(ResourceName) ?? TimeProvider.System;

    public static void Install(Host host, TimeProvider clock) => host.Resources.Register(ResourceName, clock);

    /// <summary>Today's date on the host's clock, in its local time zone.</summary>
    public static DateOnly Today(Host host) => DateOnly.FromDateTime(For(host).GetLocalNow().DateTime);
}
