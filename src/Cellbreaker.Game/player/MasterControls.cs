using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The action bar of the in-play controls: eight selection buttons (punch, kick, grenade, gun,
/// knife, jump, fireball, clap) and the action button that performs the selected one. Keeps the
/// grenade stock. The shown buttons (one form's set) sit side by side with no gap, and a button
/// whose action cannot run now is greyed; pressing it gives a dull knock instead.
/// </summary>
public sealed class MasterControls : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private OfferState? _offerState;
    private OfferState OfferState => _offerState ??= OfferState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

    public const int ActionCount = 8;
    public const int DefaultGrenades = 10;

    public GameObject? Punch;
    public GameObject? Kick;
    public GameObject? Gernade;
    public GameObject? Gun;
    public GameObject? Knife;
    public GameObject? Jump;
    public GameObject? FireBall;
    public GameObject? Clap;

    /// <summary>The selected action, 0 to 7 in the order of the buttons above.</summary>
    public int CurrentAction;

    public Text? GernadesCountText;
    public GameObject? GernadePanel;

    public FightingSystem? FightingSystem;
    public KnifeAttack? knifeAttack;
    public GernadeAttack? gernadeAttack;
    public GameSetup? gameSetup;
    public Hulk_rewarded_video? hulkjump;
    public Additional_monster_powers? HulkPowers;
    public Shockwave? HulkClap;

    /// <summary>The panel of the monster's powers, brought up by the first pick of one in the early levels.</summary>
    public MonsterPowersIntro? powersIntro;

    /// <summary>Knocked when the selected action cannot run.</summary>
    public AudioClip? refusedSound;

    /// <summary>Where the bar lays out its shown buttons: the right-most centre and the step leftward; a zero step leaves them where they stand.</summary>
    public Vector2 barRight;
    public float barStep;

    /// <summary>Buttons outside the bar that grey with their action: the form switch and flight.</summary>
    public GameObject? TransformButton;
    public GameObject? FlyButton;
    public FlyingControl? flight;

    private const byte FullAlpha = 255;
    private const byte SelectedAlpha = 150;
    private static readonly Color Greyed = new(0.28f, 0.28f, 0.3f, 1f);

    private readonly int[] _usable = new int[ActionCount + 2];
    private readonly Color[] _base = new Color[ActionCount + 2];
    private readonly bool[] _baseKnown = new bool[ActionCount + 2];
    private int _shownMask = -1;

    public override void OnEnable()
    {
        CurrentAction = 0;
        // The bar comes back with punch selected, so the highlight has to say so too.
        CurrentButton(Punch);
        FightState.GernadeCount = Prefs.HasKey(ProgressKeys.GernadeCount) ? Prefs.GetInt(ProgressKeys.GernadeCount) : DefaultGrenades;
        // The label shows the stock the bar starts with, not the default it was built with.
        ShowGrenades();
        FindPerformers();
    }

    /// <summary>Selection button <paramref name="i"/> pressed.</summary>
    public void ActionButton(int i)
    {
        // An action of the other form (its button hidden) cannot be picked by key either.
        var button = ButtonOf(i);
        if (button is not null && !button.activeSelf) return;
        switch (i)
        {
            case 0: Select(0, Punch); break;
            case 1: Select(1, Kick); break;
            case 2:
                // Not his yet in this level: the panel says where grenades come, and nothing is picked.
                if (Locked(2))
                {
                    gernadeAttack!.GernadeAttacklevel3();
                    return;
                }
                Alive(gernadeAttack)?.GrenadeAttacktrue();
                Select(2, Gernade);
                break;
            case 3:
                gameSetup?.lvl1_2_gun_panel_opened();
                Select(3, Gun);
                break;
            case 4:
                if (Locked(4))
                {
                    knifeAttack!.playLevel2tounlockKnife();
                    return;
                }
                Alive(knifeAttack)?.ButtonFunction_CollectedKnife();
                Select(4, Knife);
                break;
            case 5:
            case 6:
            case 7:
                // The first pick of a power in the early levels tells what the powers do.
                Alive(powersIntro)?.PowerPicked();
                Select(i, ButtonOf(i));
                break;
        }
    }

    /// <summary>
    /// The next action from the current one, <paramref name="step"/> at a time, whose button is
    /// shown; a weapon not yet the player's is passed over, so paging never stops the game on its panel.
    /// </summary>
    public int NextShown(int step)
    {
        for (int k = 1; k <= ActionCount; k++)
        {
            int i = ((CurrentAction + step * k) % ActionCount + ActionCount) % ActionCount;
            var button = ButtonOf(i);
            if ((button is null || button.activeSelf) && !Locked(i)) return i;
        }
        return CurrentAction;
    }

    /// <summary>Action <paramref name="i"/> is a weapon the player has not earned in this level yet.</summary>
    public bool Locked(int i) => i switch
    {
        2 => gernadeAttack is { IsDestroyed: false, locked: true },
        4 => knifeAttack is { IsDestroyed: false, locked: true },
        _ => false,
    };

    private void Select(int action, GameObject? button)
    {
        CurrentAction = action;
        CurrentButton(button);
    }

    private GameObject? ButtonOf(int i) => i switch
    {
        0 => Punch, 1 => Kick, 2 => Gernade, 3 => Gun, 4 => Knife, 5 => Jump, 6 => FireBall, 7 => Clap,
        ActionCount => TransformButton, ActionCount + 1 => FlyButton, _ => null,
    };

    /// <summary>Whether action <paramref name="action"/> can run now: stock, rounds, a knife in hand, no switch of form under way.</summary>
    public bool CanPerform(int action)
    {
        if (PlayerState.isTransforming) return false;
        switch (action)
        {
            case 2: return FightState.GernadeCount > 0 && gernadeAttack is { IsDestroyed: false, locked: false };
            case 3: return gameSetup?.gunhandler is GunHanddle { IsDestroyed: false } gun && gun.CanFire;
            case 4: return knifeAttack is KnifeAttack { IsDestroyed: false, locked: false } knife && (knife.hasKnife || OfferState.KnifeVideoBool);
            case 5: return hulkjump is Hulk_rewarded_video { IsDestroyed: false } smash && !smash.smashing && !FightState.KillShotGoing;
            case 6: return HulkPowers is { IsDestroyed: false } && !FightState.KillShotGoing;
            case 7: return HulkClap is Shockwave { IsDestroyed: false } clap && !clap.isClapping && !clap.ReduceTimeScale && !FightState.KillShotGoing;
            case ActionCount: return !FightState.KillShotGoing;
            case ActionCount + 1: return flight is null || flight.IsDestroyed || flight.StaminaBar is null || flight.StaminaBar.fillAmount > 0f;
            default: return true;
        }
    }

    /// <summary>The action button pressed: the selected action is performed by whoever owns it.</summary>
    public void PerfromAction()
    {
        if (!CanPerform(CurrentAction))
        {
            Refuse();
            // Out of grenades and without a knife the offers still open, as they always have.
            if (CurrentAction == 2 && gernadeAttack is { IsDestroyed: false, locked: false } && !PlayerState.isTransforming) GernadePanel?.SetActive(true);
            else if (CurrentAction == 4 && !PlayerState.isTransforming) Alive(knifeAttack)?.knifeAttackAnim();
            return;
        }
        switch (CurrentAction)
        {
            case 0: FightingSystem?.TriggerBtn("punch"); break;
            case 1: FightingSystem?.TriggerBtn("kick"); break;
            case 2:
                // Without a thrower no grenade leaves the stock.
                if (gernadeAttack is null || gernadeAttack.IsDestroyed) break;
                if (FightState.GernadeCount <= 0) GernadePanel?.SetActive(true);
                else ConsumeGernade();
                break;
            case 3: gameSetup?.Firing(); break;
            case 4: Alive(knifeAttack)?.knifeAttackAnim(); break;
            case 5: Alive(hulkjump)?.jump_and_destroy(); break;
            case 6: Alive(HulkPowers)?.Monster_panel_open_level1_2(); break;
            case 7: Alive(HulkClap)?.ClapActionHulk(); break;
        }
    }

    /// <summary>The dull knock of an action that cannot run.</summary>
    public void Refuse()
    {
        if (refusedSound is not null) Host.Audio.Play(refusedSound, 0.8f, false);
    }

    public override void LateUpdate()
    {
        PackShown();
        ShadeUsable();
    }

    /// <summary>Lays the shown buttons side by side from the right, once each time the set changes.</summary>
    private void PackShown()
    {
        if (barStep == 0f) return;
        int mask = 0;
        for (int i = 0; i < ActionCount; i++)
            if (ButtonOf(i) is { activeSelf: true }) mask |= 1 << i;
        if (mask == _shownMask) return;
        _shownMask = mask;
        int slot = 0;
        for (int i = ActionCount - 1; i >= 0; i--)
        {
            if ((mask & (1 << i)) == 0) continue;
            var rect = ButtonOf(i)!.GetComponent<RectTransform>();
            if (rect is not null) rect.anchoredPosition = new Vector2(barRight.X - barStep * slot, barRight.Y);
            slot++;
        }
    }

    /// <summary>Greys each shown button whose action cannot run; a picture is touched only when its state changes.</summary>
    private void ShadeUsable()
    {
        for (int i = 0; i < _usable.Length; i++)
        {
            var button = ButtonOf(i);
            if (button is null || !button.activeInHierarchy) continue;
            int usable = CanPerform(i) ? 1 : 2;
            if (_usable[i] == usable) continue;
            _usable[i] = usable;
            Shade(i, button, usable == 1);
        }
    }

    private void Shade(int i, GameObject button, bool usable)
    {
        var back = button.transform.Find("Icon")?.GetComponent<Image>();
        if (back is not null)
        {
            if (!_baseKnown[i])
            {
                _base[i] = back.color;
                _baseKnown[i] = true;
            }
            back.color = usable ? _base[i] : Greyed;
        }
        var picture = button.transform.Find("Picture")?.GetComponent<Image>();
        if (picture is not null) picture.color = new Color(1f, 1f, 1f, usable ? 1f : 0.3f);
    }

    /// <summary>Whether button <paramref name="i"/> is drawn greyed now (after the last frame's refresh).</summary>
    public bool IsGreyed(int i) => (uint)i < (uint)_usable.Length && _usable[i] == 2;

    /// <summary>Every button at full strength, then the chosen one faded: the faded one is selected.</summary>
    public void CurrentButton(GameObject? Btn)
    {
        Tint(Punch, FullAlpha);
        Tint(Kick, FullAlpha);
        Tint(Gernade, FullAlpha);
        Tint(Gun, FullAlpha);
        Tint(Knife, FullAlpha);
        Tint(Jump, FullAlpha);
        Tint(FireBall, FullAlpha);
        Tint(Clap, FullAlpha);
        Tint(Btn, SelectedAlpha);
    }

    private static void Tint(GameObject? button, byte alpha)
    {
        var image = button?.GetComponent<Image>();
        if (image is not null) image.color = new Color(1f, 1f, 1f, alpha / 255f);
    }

    // --- grenades ---

    public void ConsumeGernade()
    {
        FightState.GernadeCount--;
        Alive(gernadeAttack)?.gernadeAnim_true();
        StoreGrenades();
    }

    public void RewardGet()
    {
        FightState.GernadeCount += 5;
        StoreGrenades();
        HideGernadePanel();
    }

    private void StoreGrenades()
    {
        Prefs.SetInt(ProgressKeys.GernadeCount, FightState.GernadeCount);
        ShowGrenades();
    }

    private void ShowGrenades()
    {
        if (GernadesCountText is not null) GernadesCountText.text = FightState.GernadeCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowGernadePanel()
    {
        Time.timeScale = 0f;
        GernadePanel?.SetActive(true);
    }

    public void HideGernadePanel()
    {
        Time.timeScale = 1f;
        GernadePanel?.SetActive(false);
    }

    public void showGetgernades() => GernadePanel?.SetActive(true);

    public void ShowRewardGernadesGet() { }

    /// <summary>
    /// Weapons and powers live on the bodies and the level's "GameManager"; any the scene left unset
    /// are taken from there, so each starts working as soon as the game has it.
    /// </summary>
    private void FindPerformers()
    {
        var manager = gameSetup?.gameObject ?? FightingSystem?.gameObject ?? Find("GameManager");
        FightingSystem ??= manager?.GetComponent<FightingSystem>();
        gameSetup ??= manager?.GetComponent<GameSetup>();
        var prisoner = FightingSystem?.player1 ?? gameSetup?.player;
        var monster = FightingSystem?.player2 ?? gameSetup?.Playerhulk;
        knifeAttack ??= Among<KnifeAttack>(prisoner, monster, manager);
        gernadeAttack ??= Among<GernadeAttack>(prisoner, monster, manager);
        hulkjump ??= Among<Hulk_rewarded_video>(monster, manager, prisoner);
        HulkPowers ??= Among<Additional_monster_powers>(monster, manager, prisoner);
        HulkClap ??= Among<Shockwave>(monster, manager, prisoner);
    }

    /// <summary>The first <typeparamref name="T"/> on <paramref name="a"/>, <paramref name="b"/> or <paramref name="c"/>, in that order.</summary>
    private static T? Among<T>(GameObject? a, GameObject? b, GameObject? c) where T : Behaviour
        => On<T>(a) ?? On<T>(b) ?? On<T>(c);

    private static T? On<T>(GameObject? go) where T : Behaviour
        => go is null || go.IsDestroyed ? null : go.GetComponent<T>();

    /// <summary>The part, while it is set and not destroyed: a part the bar has lost is skipped.</summary>
    private static T? Alive<T>(T? part) where T : Behaviour => part is { IsDestroyed: false } ? part : null;
}
