namespace Cellbreaker.Engine.Platform.Ads;

/// <summary>Screen orientation an app-open ad is prepared for.</summary>
public enum AdOrientation
{
    Portrait,
    LandscapeLeft,
    LandscapeRight,
}
