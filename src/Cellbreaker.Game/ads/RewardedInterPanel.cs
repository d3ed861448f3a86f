using System.Collections;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Ads;

/// <summary>
/// The offer panel: counts 3, 2, 1 in real seconds (it runs while the game is paused), then shows
/// the rewarded interstitial for 100 coins. Declining shows an ordinary interstitial instead.
/// </summary>
public sealed class RewardedInterPanel : Behaviour
{
    private const int StartSeconds = 3;

    /// <summary>The countdown line.</summary>
    public Text? msg;

    /// <summary>Seconds left.</summary>
    public int i = StartSeconds;

    private readonly WaitForSecondsRealtime _second = new(1f);
    private Routine? _timer;

    public override void OnEnable() => _timer = StartCoroutine(StartTimer());

    public IEnumerator StartTimer()
    {
        while (i > 0)
        {
            if (IsAlive(msg)) msg!.text = "Ads Starting in " + i + " sec";
            yield return _second;
            i -= 1;
        }
        AdsManagerWrapper.Instance?.ShowRewardedInterStitial(Reward);
        i = StartSeconds;
        gameObject.SetActive(false);
    }

    public void Nothanks()
    {
        StopCoroutine(_timer);
        _timer = null;
        i = StartSeconds;
        AdsManagerWrapper.Instance?.ShowInterstitial();
        gameObject.SetActive(false);
    }

    public void Reward() => Prefs.SetInt("CashPref", Prefs.GetInt("CashPref", 0) + 100);
}
