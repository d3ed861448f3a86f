namespace Cellbreaker.Game.Ads;

/// <summary>The ads facade of one game, which lives across scenes.</summary>
public sealed class AdsState
{
    public static AdsState Of(Host host) => host.State<AdsState>();

    public AdsManagerWrapper? Ads;
}
