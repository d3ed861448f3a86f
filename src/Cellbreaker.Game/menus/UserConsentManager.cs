using System.Collections;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The first scene: asks once for consent to personalised advertising, starts the ads with the
/// answer, shows an app-open ad and moves on to the next scene. Placed in a later scene it only
/// offers the question again (through <see cref="PrivacyButton"/>) and never changes the scene.
/// </summary>
public sealed class UserConsentManager : Behaviour
{
    public const float AppOpenDelay = 12f;
    public const float AfterAppOpenDelay = 2f;

    public GameObject? TermsPanel;
    public GameObject? PrivacyButton;
    public GameObject? Background;
    public bool userConsent;

    private readonly WaitForSeconds _beforeAd = new(AppOpenDelay);
    private readonly WaitForSeconds _afterAd = new(AfterAppOpenDelay);
    private Routine? _loading;

    private bool IsStartScene => Scenes.activeScene.buildIndex == 0;

    public override void Start()
    {
        Time.timeScale = 1f;
        if (!IsStartScene)
        {
            Background?.SetActive(false);
            PrivacyButton?.SetActive(true);
            return;
        }
        if (Prefs.GetInt(ProgressKeys.TermsShown, 0) != 0)
        {
            userConsent = Prefs.GetInt(ProgressKeys.UserConsent) != 0;
            InitialiseAds();
            StartLoading();
            return;
        }
        TermsPanel?.SetActive(true);
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    private void Answer(bool agree)
    {
        Prefs.SetInt(ProgressKeys.UserConsent, agree ? 1 : 0);
        Prefs.SetInt(ProgressKeys.TermsShown, 1);
        userConsent = agree;
        TermsPanel?.SetActive(false);
        InitialiseAds();
        if (IsStartScene) StartLoading();
    }

    private void InitialiseAds()
    {
        // The first scene builds the facade; without one the game still starts, only without ads.
        var ads = AdsState.Of(Host).Ads;
        if (!IsAlive(ads))
        {
            Debug.Log("Consent: no ads manager in this game; starting without ads");
            return;
        }
        ads!.initialize(userConsent);
    }

    // A second answer (a double click) must not queue a second scene change.
    private void StartLoading() => _loading ??= StartCoroutine(LoadNextScene());

    public IEnumerator LoadNextScene()
    {
        // A new player's first launches show no app-open ad, so they do not wait for one either:
        // the city comes after the short beat that follows the ad.
        if (AppLaunches.AppOpenAllowed(Host))
        {
            yield return _beforeAd;
            var ads = AdsState.Of(Host).Ads;
            if (IsAlive(ads)) ads!.ShowAppOpen();
        }
        yield return _afterAd;
        Scenes.LoadScene(Scenes.activeScene.buildIndex + 1);
    }
}
