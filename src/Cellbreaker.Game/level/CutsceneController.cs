namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// Switches the level into a cutscene: the listed objects go, the cinematic camera takes over from
/// the free-look rig and the cutscene's objects appear. When the camera's path ends it hands
/// back: the rig follows the player again and everything hidden comes back.
/// </summary>
public sealed class CutsceneController : Behaviour
{
    public GameObject?[] ObjectsToOff = Array.Empty<GameObject?>();
    public GameObject? CutScene;
    public GameObject? Camera;
    public GameObject? Freelook;
    public GameObject? PlayerAbleHulk;

    /// <summary>Scene wiring: when not 0, the cutscene starts as the scene starts.</summary>
    public int playOnStart;

    public bool IsPlaying { get; private set; }

    public override void OnEnable()
    {
        if (IsPlaying) AdsState.Of(Host).HoldOffers(this);
    }

    public override void OnDisable() => AdsState.Of(Host).ReleaseOffers(this);

    public override void Start()
    {
        if (playOnStart != 0) StartCutScene(playOnStart);
    }

    public void StartCutScene(int start)
    {
        if (start == 0) return;
        foreach (var go in ObjectsToOff) go?.SetActive(false);
        var cinematic = Camera?.GetComponent<CinematicCamera>();
        if (cinematic is not null)
        {
            cinematic.controller ??= this;
            cinematic.enabled = true;
        }
        SetRig(false);
        CutScene?.SetActive(true);
        PlayerAbleHulk?.SetActive(true);
        IsPlaying = true;
        AdsState.Of(Host).HoldOffers(this);
        // Nothing the player does while the camera flies counts as a tutorial action.
        if (TrackerState.Of(Host).isTutorialMode) TrackerState.Of(Host).canCheckStatus = false;
    }

    /// <summary>Back to play: called by the cinematic camera when its path is done.</summary>
    public void EndCutScene()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        AdsState.Of(Host).ReleaseOffers(this);
        var cinematic = Camera?.GetComponent<CinematicCamera>();
        if (cinematic is not null) cinematic.enabled = false;
        CutScene?.SetActive(false);
        SetRig(true);
        foreach (var go in ObjectsToOff) go?.SetActive(true);
        if (TrackerState.Of(Host).isTutorialMode) TrackerState.Of(Host).canCheckStatus = true;
    }

    private void SetRig(bool on)
    {
        if (Freelook is null) return;
        var look = Freelook.GetComponent<FreeLookCam>();
        if (look is not null) look.enabled = on;
        var guard = Freelook.GetComponent<CameraWallGuard>();
        if (guard is not null) guard.enabled = on;
    }
}
