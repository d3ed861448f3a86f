namespace Cellbreaker.Game.LevelFlow;

/// <summary>The in-level video offers of one game: which benefit the pending rewarded video grants.</summary>
public sealed class OfferState
{
    public static OfferState Of(Host host) => host.State<OfferState>();

    /// <summary>The pending rewarded video is the transformation offer.</summary>
    public bool transformationbool;
    /// <summary>The pending rewarded video is the jump offer.</summary>
    public bool hulkrewardedbool;
    /// <summary>The pending rewarded video is the laser offer.</summary>
    public bool LASERRewardedVideobool;
    /// <summary>The pending rewarded video is the health offer.</summary>
    public bool healthincreasebool;
    /// <summary>The pending rewarded video is the time offer.</summary>
    public bool timer_rewarded_video_bool;
    /// <summary>The pending rewarded video collects the knife.</summary>
    public bool KnifeAttckbool;
    /// <summary>The pending rewarded video lets the player use the knife.</summary>
    public bool KnifeVideoBool;
}
