using System.Collections;
using System.Collections.Immutable;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Menus;

/// <summary>
/// The first-time controls guide: a dark cover over the level, and on top of it a copy of one
/// control after another (the stick, the look area, an action-selection button, the action
/// button) that moves in, settles and pulses beside a hint. Pressing the copy does what the
/// control does and moves on. The guide is shown once: the first counted press stores that it
/// has been seen. While it walks a newcomer through the controls in play (for up to
/// <see cref="GuardSeconds"/>), no enemy hurts him (the body blinks, as it does in the safe
/// seconds after Play), and the safe seconds run on from the guide's end.
/// </summary>
public sealed class MainMenuFTUE : Behaviour
{
    public const float ClickGuardSeconds = 0.8f;
    public const float PlaceDelay = 0.5f;
    public const int PulseLoops = 10000;

    /// <summary>
    /// Seconds of play the guide keeps enemies off a newcomer at most: time to read its hints, not a
    /// shield for one who fights on and never answers it.
    /// </summary>
    public const float GuardSeconds = 30f;
    public const string CameraHint = "Touch to rotate camera!";
    public const string FeatureHint = "Press this to active feature!";
    public const string ActionHint = "Press this to perform action!";

    public RectTransform? JoyStick;
    public RectTransform? CameraRotate_;
    public RectTransform? ActionButtonClick;
    public RectTransform? PerformActionButtob;
    public Image? tutorialImage;
    public Text? tutorialText;
    public GameObject? tutorialPanel;
    public int tutorialButtonCounter;
    public bool isClicked;
    public Canvas? cameraCanvas;

    private Button? _lentFrom;

    // The highlight once it is laid over a control and can be pressed.
    private Button? _pressable;
    private bool _wasShowing;
    private Sequence? _tween;

    // From the guide's first placing to its last press or the back key.
    private bool _guiding;
    private GameSetup? _setup;
    private GameObject? _guarded;
    private HealthManager? _guardedHealth;
    private float _guardedFor;

    public override void Start()
    {
        if (Prefs.GetInt(ProgressKeys.MainMenuFTUComplet, 0) != 0)
        {
            ToOverlay();
            Child(0)?.SetActive(true);
            Child(2)?.SetActive(false);
            tutorialPanel?.SetActive(false);
            return;
        }
        tutorialPanel?.SetActive(true);
        _guiding = true;
        _setup = Host.Find("GameManager")?.GetComponent<GameSetup>();
        StartCoroutine(StartTutorial("", JoyStick));
        Child(0)?.SetActive(false);
        Child(2)?.SetActive(true);
    }

    /// <summary>
    /// Keys that press the highlight for a keyboard or gamepad player, who has no finger to tap
    /// it with: Enter, Space and the gamepad's A.
    /// </summary>
    private static readonly ImmutableArray<KeyCode> NextKeys = [KeyCode.Return, KeyCode.Space, KeyCode.JoystickButton0];

    public override void Update()
    {
        GuardThePlayer();
        // Not in the frame the cover comes up: the key that brought it (Enter on Play or Resume)
        // is not a press of the highlight.
        bool wasShowing = _wasShowing;
        _wasShowing = IsShowing;
        if (!_wasShowing || !wasShowing || _pressable is null) return;
        for (int i = 0; i < NextKeys.Length; i++)
        {
            if (!Input.GetKeyDown(NextKeys[i])) continue;
            // The keys do their own work in play (Enter performs the action, Space jumps), so the
            // key only moves the guide on; the control's own action is not run a second time.
            HidePanel();
            OnTurorialButtonClick();
            return;
        }
    }

    /// <summary>Keeps the body in play safe while the guide runs over the controls in play.</summary>
    private void GuardThePlayer()
    {
        if (!_guiding || _guardedFor >= GuardSeconds || tutorialPanel is null || tutorialPanel.IsDestroyed) return;
        // The controls are hidden (the mission statement, a panel): the game is not running for him.
        var cover = tutorialPanel.transform.parent;
        if (cover is not null && !cover.gameObject.activeInHierarchy) return;
        var body = _setup is not null && !_setup.IsDestroyed ? _setup.ActiveCharacter : null;
        if (body is null) return;
        if (body != _guarded)
        {
            _guarded = body;
            _guardedHealth = body.GetComponent<HealthManager>();
        }
        _guardedFor += Time.deltaTime;
        // Quietly: a body blinking all through the guide would hide what the hints teach.
        _guardedHealth?.Protect(HealthManager.SafeSeconds, blink: false);
    }

    /// <summary>The guide is over: the safe seconds that follow it show, as they do after Play.</summary>
    private void EndGuide()
    {
        if (_guiding && _guardedFor > 0f && _guardedFor < GuardSeconds && _guardedHealth is { IsDestroyed: false } health)
            health.Protect(HealthManager.SafeSeconds);
        _guiding = false;
    }

    /// <summary>The cover is up over the controls in play, with a control highlighted.</summary>
    public bool IsShowing => tutorialPanel is not null && !tutorialPanel.IsDestroyed && tutorialPanel.activeInHierarchy;

    /// <summary>The back key while the guide is up: the guide is put away for good.</summary>
    public void Dismiss()
    {
        _tween?.Kill();
        GiveBack();
        _pressable = null;
        tutorialPanel?.SetActive(false);
        ToOverlay();
        StopAllCoroutines();
        EndGuide();
        Prefs.SetInt(ProgressKeys.MainMenuFTUComplet, 1);
        Debug.Log("Controls guide: dismissed");
    }

    public override void OnDestroy()
    {
        _tween?.Kill();
        GiveBack();
    }

    /// <summary>Lays the highlight over <paramref name="target"/> with its hint.</summary>
    public IEnumerator StartTutorial(string tutorialName, RectTransform? target)
    {
        yield return new WaitForSeconds(PlaceDelay);
        if (tutorialText is not null)
        {
            tutorialText.gameObject.SetActive(false);
            tutorialText.text = tutorialName;
        }
        var image = tutorialImage;
        if (image is null || target is null || target.IsDestroyed)
        {
            // Nothing to point at: the guide gets out of the way rather than cover the screen.
            Debug.Log("Controls guide: no control to show; the guide ends");
            tutorialPanel?.SetActive(false);
            ToOverlay();
            EndGuide();
            yield break;
        }

        var highlight = image.rectTransform;
        var size = target.rect;
        highlight.sizeDelta = new Vector2(size.width, size.height);
        highlight.position = target.position;

        var button = image.GetComponent<Button>();
        var targetButton = target.gameObject.GetComponent<Button>();
        if (button is not null && targetButton is not null)
        {
            // The highlight shares the control's own click list, so a press does what the control does.
            GiveBack();
            button.onClick = targetButton.onClick;
            targetButton.interactable = false;
            _lentFrom = targetButton;
            var picture = target.gameObject.GetComponent<Image>();
            if (picture is not null) image.sprite = picture.sprite;
        }
        if (button is not null)
        {
            if (tutorialPanel is not null) button.onClick.AddListener(HidePanel);
            button.onClick.AddListener(OnTurorialButtonClick);
        }

        tutorialPanel?.SetActive(true);
        _pressable = button;
        CreateSequenceTween(highlight, target, 0.3f);
        yield return null;
    }

    /// <summary>Move onto the control, show the hint, settle, then a long slow pulse.</summary>
    public Sequence CreateSequenceTween(RectTransform t, RectTransform toMoveTransform, float timeToComplete)
    {
        _tween?.Kill();
        var sequence = Tween.Sequence(Host);
        sequence.Append(Tween.Move(t, toMoveTransform.position, timeToComplete));
        sequence.AppendCallback(ShowTutorialText);
        sequence.Append(Tween.Scale(t.transform, new Vector3(1f, 1f, 0f), 0.3f));
        sequence.Append(Tween.Scale(t.transform, new Vector3(1.2f, 1.2f, 0f), 1.2f).SetEase(Ease.Linear).SetLoops(PulseLoops, LoopType.Yoyo));
        sequence.SetTarget(t.transform);
        _tween = sequence;
        return sequence;
    }

    public void ShowTutorialText() => tutorialText?.gameObject.SetActive(true);

    /// <summary>A counted press of the highlight: the next control, or the end of the guide.</summary>
    public void OnTurorialButtonClick()
    {
        if (isClicked) return;
        isClicked = true;
        tutorialButtonCounter++;
        StartCoroutine(WaitfornextTask());

        switch (tutorialButtonCounter)
        {
            case 1:
                StartCoroutine(StartTutorial(" ", CameraRotate_));
                Child(2)?.SetActive(false);
                Child(0)?.SetActive(false);
                var hint = Child(1);
                if (hint is not null)
                {
                    hint.SetActive(true);
                    var text = hint.GetComponent<Text>() ?? hint.GetComponentInChildren<Text>();
                    if (text is not null) text.text = CameraHint;
                }
                break;
            case 2:
                StartCoroutine(StartTutorial(FeatureHint, ActionButtonClick));
                Child(2)?.SetActive(false);
                Child(0)?.SetActive(true);
                Child(1)?.SetActive(false);
                break;
            case 3:
                StartCoroutine(StartTutorial(ActionHint, PerformActionButtob));
                break;
            default:
                _tween?.Kill();
                GiveBack();
                _pressable = null;
                tutorialPanel?.SetActive(false);
                ToOverlay();
                EndGuide();
                break;
        }
        Prefs.SetInt(ProgressKeys.MainMenuFTUComplet, 1);
    }

    public IEnumerator WaitfornextTask()
    {
        yield return new WaitForSeconds(ClickGuardSeconds);
        isClicked = false;
    }

    public bool IsRunning => tutorialPanel is not null && tutorialPanel.activeSelf;

    private void HidePanel() => tutorialPanel?.SetActive(false);

    /// <summary>The control whose click list the highlight borrowed takes presses again.</summary>
    private void GiveBack()
    {
        if (_lentFrom is not null && !_lentFrom.IsDestroyed) _lentFrom.interactable = true;
        _lentFrom = null;
    }

    private void ToOverlay()
    {
        if (cameraCanvas is not null) cameraCanvas.renderMode = RenderMode.ScreenSpaceOverlay;
    }

    private GameObject? Child(int index)
    {
        if (tutorialImage is null) return null;
        var t = tutorialImage.transform;
        return index < t.childCount ? t.GetChild(index).gameObject : null;
    }
}
