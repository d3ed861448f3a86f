namespace Cellbreaker.Game.Ads;

/// <summary>The ads facade of one game, which lives across scenes, and what holds its offers back.</summary>
public sealed class AdsState
{
    public static AdsState Of(Host host) => host.State<AdsState>();

    public AdsManagerWrapper? Ads;

    /// <summary>This launch's number (1 for the first), once <see cref="AppLaunches.Count"/> has counted it; 0 before.</summary>
    public int Launch;

    // What is playing that no offer may interrupt: the tutorial, a cutscene. Two at most.
    private readonly List<Behaviour> _offerHolds = new(2);

    /// <summary><paramref name="by"/> runs something no full-screen offer may interrupt; offers wait until it lets go.</summary>
    public void HoldOffers(Behaviour by)
    {
        if (!_offerHolds.Contains(by)) _offerHolds.Add(by);
    }

    public void ReleaseOffers(Behaviour by) => _offerHolds.Remove(by);

    /// <summary>True while a tutorial or cutscene runs. A holder destroyed without letting go holds nothing.</summary>
    public bool OffersHeld
    {
        get
        {
            for (int i = _offerHolds.Count - 1; i >= 0; i--)
                if (_offerHolds[i].IsDestroyed) _offerHolds.RemoveAt(i);
            return _offerHolds.Count > 0;
        }
    }
}
