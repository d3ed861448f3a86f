namespace Cellbreaker.Game.City;

/// <summary>The city traffic of one game: the traffic movers' shared go-ahead.</summary>
public sealed class TrafficState
{
    public static TrafficState Of(Host host) => host.State<TrafficState>();

    /// <summary>Shared by every traffic mover of the level.</summary>
    public bool TrafficCanMove = true;
}
