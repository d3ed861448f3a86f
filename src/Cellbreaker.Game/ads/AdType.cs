namespace Cellbreaker.Game.Ads;

/// <summary>What an <see cref="Ads_Handler"/> panel asks for while it is open.</summary>
public enum AdType
{
    Banner = 0,
    Interstitial = 1,
}
