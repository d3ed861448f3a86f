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

    public const int RewardCoins = Economy.RewardedInterstitialReward;
    public const string DeclineCaption = "No thanks";

    // Above every screen's own UI: the panel is kept across scene loads and may open over any of them.
    public const int SortingOrder = 1000;

    /// <summary>The countdown line.</summary>
    public Text? msg;

    /// <summary>Seconds left.</summary>
    public int i = StartSeconds;

    private readonly WaitForSecondsRealtime _second = new(1f);
    private Routine? _timer;

    public override void OnEnable()
    {
        // The offer pays coins: a copy that cannot save says so before the countdown.
        ProgressKeeping.TellIfNotKept(Host, "a coin offer");
        _timer = StartCoroutine(StartTimer());
    }

    // Closed by anything else (a cutscene that began under it), it counts from the start next time.
    public override void OnDisable() => i = StartSeconds;

    public IEnumerator StartTimer()
    {
        while (i > 0)
        {
            if (IsAlive(msg)) msg!.text = "Ads Starting in " + i + " sec";
            yield return _second;
            i -= 1;
        }
        AdsState.Of(Host).Ads?.ShowRewardedInterStitial(Reward);
        i = StartSeconds;
        gameObject.SetActive(false);
    }

    public void Nothanks()
    {
        StopCoroutine(_timer);
        _timer = null;
        i = StartSeconds;
        AdsState.Of(Host).Ads?.ShowInterstitial();
        gameObject.SetActive(false);
    }

    public void Reward() => Wallet.Of(Host).Add(RewardCoins);

    /// <summary>
    /// The panel under <paramref name="parent"/>, hidden: its own canvas over every screen, a dimmed
    /// backdrop that keeps presses off the screen below, what the video pays, the countdown line
    /// and the decline button.
    /// </summary>
    public static RewardedInterPanel Build(Transform parent)
    {
        var host = parent.Host;
        var root = MenuUi.Canvas(host, "RewardPanel", SortingOrder);
        root.transform.SetParent(parent, false);
        var panel = root.AddComponent<RewardedInterPanel>();

        MenuUi.Modal(root.transform, "Offer", new Vector2(660f, 380f), "FREE COINS", out var card);
        MenuUi.Picture(card, "Coin", MenuArt.Get(host, MenuArt.Coin), MenuUi.Center, new Vector2(-70f, 62f), new Vector2(64f, 64f));
        MenuUi.Label(card, "Amount", "+" + RewardCoins, 46, MenuUi.Center, new Vector2(40f, 62f), new Vector2(160f, 64f),
            TextAnchor.MiddleLeft, MenuUi.Accent, bold: true);
        MenuUi.Label(card, "Message", "Watch the video to the end to collect them.", 24, MenuUi.Center, new Vector2(0f, 2f),
            new Vector2(600f, 40f), colour: MenuUi.Muted, shadow: false);
        panel.msg = MenuUi.Label(card, "Countdown", "Ads Starting in " + StartSeconds + " sec", 30, MenuUi.Center, new Vector2(0f, -50f),
            new Vector2(600f, 46f), bold: true);
        MenuUi.Button(card, "NoThanks", DeclineCaption, MenuUi.Bottom, new Vector2(0f, 28f), new Vector2(280f, 70f), MenuButtonStyle.Secondary, 28)
            .Bind(panel, nameof(Nothanks));
        root.SetActive(false);
        return panel;
    }
}
