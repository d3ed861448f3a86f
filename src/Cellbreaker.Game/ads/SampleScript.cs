/*
 * Turns button presses and number keys into calls on the host's ads facade. Update polls the keys
 * and runs the same public methods buttons can bind to, and each looks the facade up afresh, so a
 * press does nothing while there is none.
 */
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Platform.Ads;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The ads test panel: one operation per facade call, for buttons; the number keys 1–9 press
/// them in that order when no buttons are drawn.
/// </summary>
public sealed class SampleScript : Behaviour
{
    private AdsManagerWrapper? Ads => AdsState.Of(Host).Ads;

    /// <summary>
    /// A consent key that was never saved reads as 0 and passes false; any other number passes
    /// true.
    /// </summary>
    public void Initialize() => Ads?.initialize(Prefs.GetInt(ProgressKeys.UserConsent, 0) != 0);
    public void ShowInterstitial() => Ads?.ShowInterstitial();
    /// <summary>
    /// With a null callback, this panel itself grants nothing for the video.
    /// </summary>
    public void ShowRewardedVideo() => Ads?.ShowRewardedVideo(null);
    public void ShowRewardedInterStitialHandler() => Ads?.ShowRewardedInterStitialHandler();
    public void ShowBanner() { if (Ads is { } a) a.ShowBanner(AdPosition.Top, a.adaptiveSize); }
    public void ShowRectBanner() => Ads?.ShowRectBanner(AdPosition.BottomRight, AdSize.MediumRectangle);
    public void HideRectBanner() => Ads?.HideRectBanner();
    public void HideBanner() => Ads?.HideBanner();
    public void ShowAppOpen() => Ads?.ShowAppOpen();

    /// <summary>
    /// The checks are independent, so keys pressed in one frame all act, in ascending order: 5 with
    /// 8 asks for the banner, then hides it.
    /// </summary>
    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1)) Initialize();
        if (Input.GetKeyDown(KeyCode.Alpha2)) ShowInterstitial();
        if (Input.GetKeyDown(KeyCode.Alpha3)) ShowRewardedVideo();
        if (Input.GetKeyDown(KeyCode.Alpha4)) ShowRewardedInterStitialHandler();
        if (Input.GetKeyDown(KeyCode.Alpha5)) ShowBanner();
        if (Input.GetKeyDown(KeyCode.Alpha6)) ShowRectBanner();
        if (Input.GetKeyDown(KeyCode.Alpha7)) HideRectBanner();
        if (Input.GetKeyDown(KeyCode.Alpha8)) HideBanner();
        if (Input.GetKeyDown(KeyCode.Alpha9)) ShowAppOpen();
    }
}
