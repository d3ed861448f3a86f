using System.Collections;
using Cellbreaker.Engine.Animation;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The prisoner's grenade: selecting it puts the held weapons away; a throw plays the throw
/// animation, whose release event sends the grenade on its arc.
/// </summary>
public sealed class GernadeAttack : Behaviour
{
    public Animator? anim;
    public ThrowGrenade? TG;
    public float grenadeThrowDuration = 1.1f;
    public GameObject? gun;
    public GameObject? rifle;
    public GameObject? knife;
    public GameObject? gernadePanel;
    public Cellbreaker.Engine.UI.Text? GrenadePanelText;
    public GameObject? GameManager;

    private GameSetup? _setup;
    private bool _throwing;

    /// <summary>Grenades are not the player's yet in this level: the grenade button opens the locked panel.</summary>
    public bool locked => gernadePanel is not null && WeaponLocks.GrenadesLocked(Host);

    public override void Start()
    {
        anim ??= GetComponent<Animator>();
        TG ??= GetComponent<ThrowGrenade>();
        GameManager ??= Find("GameManager");
        _setup = GameManager?.GetComponent<GameSetup>();
        if (GrenadePanelText is not null)
        {
            if (MenuState.Of(Host).LevelSelect == 1) GrenadePanelText.text = "Play next levels to unlock Grenade";
            else if (MenuState.Of(Host).LevelSelect == 2) GrenadePanelText.text = "Play level 3 to unlock Grenade";
        }
    }

    public void GrenadeAttacktrue()
    {
        Hide(gun);
        Hide(rifle);
        Hide(knife);
    }

    /// <summary>The throw starts; the animation's release event lets the grenade go.</summary>
    public void gernadeAnim_true()
    {
        if (anim is null) return;
        _throwing = true;
        anim.SetBool(AnimParams.GrenadeThrow, true);
        anim.applyRootMotion = false;
        StartCoroutine(EndThrow());
    }

    private IEnumerator EndThrow()
    {
        yield return new WaitForSeconds(grenadeThrowDuration);
        anim?.SetBool(AnimParams.GrenadeThrow, false);
        // An interrupted throw (a blow, a fall) still lets its grenade go: the stock was spent.
        if (_throwing) throwgrenade();
    }

    /// <summary>Raised by the throw animation at the release.</summary>
    public void throwgrenade()
    {
        if (!_throwing) return;
        _throwing = false;
        TG?.throwgrenade();
        Debug.Log("Animation is played");
    }

    public void GernadeAttacklevel3()
    {
        if (gernadePanel is null || !HealthRewardedVideo.OfferMayOpen(Host)) return;
        Time.timeScale = 0f;
        gernadePanel.SetActive(true);
        _setup?.ClearUI();
        // Pressed in the middle of play: the key that opened it must not close it at once.
        KeyboardFocus.PanelOpenedInPlay(Host);
    }

    public void GernadeAttacklevel3backBtn()
    {
        Time.timeScale = 1f;
        gernadePanel?.SetActive(false);
        _setup?.ShowUI();
    }

    private static void Hide(GameObject? o)
    {
        if (o is not null && o.activeSelf) o.SetActive(false);
    }
}
