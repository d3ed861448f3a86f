namespace Cellbreaker.Game.LevelFlow;

/// <summary>
/// The last level's win: when its last target falls, the camera flies out over the city and back
/// before the level ends. The level is won from that moment (nothing that still reaches the player
/// can hurt him or lose it), the player stands still with his controls held off and the HUD makes
/// way; when the flight is over the win cutscene object comes alive and ends the level as any win
/// does. A kill camera running on the last target is let finish first.
/// </summary>
public sealed class CityWinCutscene : Behaviour
{
    public enum Stage { Idle, Waiting, Flying, Done }

    /// <summary>The city level it plays on.</summary>
    public int level = GameSetup.LastLevel;

    public GameSetup? GS;
    public CutsceneController? cutscene;
    public CinematicCamera? cinematic;

    /// <summary>Inactive until the flight is over; its <see cref="GameWinCutscene"/> ends the level.</summary>
    public GameObject? winCutscene;

    /// <summary>What reads the player's keys and buttons (his moves, the fight, the gun, the flight): held off while it runs.</summary>
    public Behaviour?[] acting = Array.Empty<Behaviour?>();

    /// <summary>Scaled seconds of the flight.</summary>
    public float duration = 7f;

    /// <summary>At most this long (scaled seconds) a kill camera still running is waited for.</summary>
    public float killCamWait = 4f;

    public Stage stage { get; private set; }

    public bool IsRunning => stage == Stage.Waiting || stage == Stage.Flying;

    private readonly List<Behaviour> _heldOff = new();
    private readonly Vector3[] _path = new Vector3[PathPoints];
    private float _waited;
    private Vector3 _hero, _across;
    private GameObject? _body;
    private ThirdPersonCharacter? _motor;
    private FightState? _fight;
    private PlayerState? _player;
    private FightState Fight => _fight ??= FightState.Of(Host);
    private PlayerState Player => _player ??= PlayerState.Of(Host);

    private const float NormalFixedStep = 0.02f;

    /// <summary>
    /// The objectives hand a win over: on this level the cutscene takes it and true is returned;
    /// anywhere else, or with a piece missing, false, and the win goes on as usual.
    /// </summary>
    public bool Play()
    {
        if (stage != Stage.Idle) return IsRunning;
        if (MenuState.Of(Host).LevelSelect != level) return false;
        if (GS is null || GS.IsDestroyed || cutscene is null || cinematic is null || winCutscene is null)
        {
            Debug.Log("Win cutscene: not wired; the level ends without it");
            return false;
        }

        stage = Stage.Waiting;
        _waited = 0f;
        Debug.Log("Win cutscene");
        LevelState.Of(Host).isLevelFinish = true;
        GS.ClearUI();
        GS.SetJoystick(false);
        var control = GS.ActiveCharacter?.GetComponent<ThirdPersonUserControl>();
        if (control is not null)
        {
            control.h = 0f;
            control.v = 0f;
        }
        for (int i = 0; i < acting.Length; i++)
        {
            var b = acting[i];
            if (b is null || b.IsDestroyed || !b.enabled) continue;
            b.enabled = false;
            _heldOff.Add(b);
        }
        return true;
    }

    public override void Update()
    {
        if (!IsRunning) return;
        HoldStill();
        if (stage == Stage.Waiting)
        {
            if (Fight.KillShotGoing && _waited < killCamWait)
            {
                _waited += Time.deltaTime;
                return;
            }
            Fly();
        }
        else if (cutscene is null || cutscene.IsDestroyed || !cutscene.IsPlaying)
        {
            Finish();
        }
        else if (cinematic is { IsDestroyed: false } cam)
        {
            float w = LookAcross(cam.duration > 0f ? cam.elapsed / cam.duration : 1f);
            cam.focus = Vector3.Lerp(_hero, _across, w);
        }
    }

    /// <summary>Whatever brings the controls back meanwhile (a kill camera ending, a closed panel) is undone before the frame is drawn.</summary>
    public override void LateUpdate()
    {
        if (!IsRunning || GS is null) return;
        var hud = GS.Hud.GamePlayObjects;
        for (int i = 0; i < hud.Length; i++)
            if (hud[i] is { activeSelf: true } shown) shown.SetActive(false);
    }

    /// <summary>The body stands where it is: its own controls are off, so it is told to stand each frame.</summary>
    private void HoldStill()
    {
        if (Player.m_isFlying) return;
        var body = GS?.ActiveCharacter;
        if (body is null || body.IsDestroyed) return;
        // Looked up again only when the body in play changes (a change of form under way).
        if (body != _body)
        {
            _body = body;
            _motor = body.GetComponent<ThirdPersonCharacter>();
        }
        if (_motor is null || _motor.IsDestroyed) return;
        var t = body.transform;
        _motor.Move(Vector3.Zero, false, false, t.position + 100f * t.forward);
    }

    private void Fly()
    {
        if (Fight.KillShotGoing) EndKillCam();
        // Slow motion left over from a power or a kill camera does not slow the flight.
        if (Time.timeScale > 0f && Time.timeScale < 1f)
        {
            Time.timeScale = 1f;
            Time.fixedDeltaTime = NormalFixedStep;
        }

        var cam = cinematic!;
        var body = GS!.ActiveCharacter;
        var player = body is null || body.IsDestroyed ? cam.transform.position : body.transform.position;
        FlightPath(player, cam.transform.position, _path);
        cam.path = _path;
        _hero = player + new Vector3(0f, 2f, 0f);
        _across = AcrossTheCity(player, cam.transform.position);
        cam.focus = _hero;
        cam.duration = duration;
        cam.controller = cutscene;
        stage = Stage.Flying;
        cutscene!.StartCutScene(1);
    }

    /// <summary>A kill camera that did not end by itself: normal time and the player's view back.</summary>
    private void EndKillCam()
    {
        Fight.KillShotGoing = false;
        Find("ActionCamera")?.SetActive(false);
        var view = Find("PlayerCamera");
        if (view is not null && view.transform.childCount > 0) view.transform.GetChild(0).gameObject.SetActive(true);
    }

    private void Finish()
    {
        stage = Stage.Done;
        for (int i = 0; i < _heldOff.Count; i++)
            if (!_heldOff[i].IsDestroyed) _heldOff[i].enabled = true;
        _heldOff.Clear();
        // The finish sequence marks the level won again as it starts.
        LevelState.Of(Host).isLevelFinish = false;
        winCutscene!.SetActive(true);
        Debug.Log("Level Finished");
    }

    /// <summary>Points of the flight: up from the camera, high over the player, out over the rooftops and back.</summary>
    public const int PathPoints = 8;

    /// <summary>
    /// From the camera straight up over the rooftops, over the player, then across the city on the
    /// side towards its middle, and back the same way down to where the camera began. The low
    /// parts rise and fall over the camera's own spot, which the rig keeps clear of walls.
    /// </summary>
    public static void FlightPath(Vector3 player, Vector3 camera, Vector3[] path)
    {
        var toward = Inward(player, camera);
        var side = new Vector3(toward.Z, 0f, -toward.X);
        var up = Vector3.UnitY;
        path[0] = camera;
        path[1] = camera + 42f * up;
        path[2] = player + 52f * up + 6f * toward;
        path[3] = player + 50f * up + 22f * toward + 36f * side;
        path[4] = player + 50f * up + 22f * toward - 36f * side;
        path[5] = path[2];
        path[6] = path[1];
        path[7] = camera;
    }

    /// <summary>Where the camera looks while it crosses the city: over its rooftops, beyond the middle.</summary>
    public static Vector3 AcrossTheCity(Vector3 player, Vector3 camera)
    {
        float reach = MathF.Max(60f, new Vector2(player.X, player.Z).Length() + 14f);
        return new Vector3(player.X, 5f, player.Z) + reach * Inward(player, camera);
    }

    /// <summary>Level with the ground, from the player towards the middle of the city; in the middle, the way the camera looks.</summary>
    private static Vector3 Inward(Vector3 player, Vector3 camera)
    {
        var flat = new Vector3(-player.X, 0f, -player.Z);
        if (flat.LengthSquared() < 100f) flat = new Vector3(player.X - camera.X, 0f, player.Z - camera.Z);
        return flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }

    /// <summary>How far the camera's look has turned from the player to the city at <paramref name="t"/> (0..1) of the flight.</summary>
    public static float LookAcross(float t) => Smooth(0.12f, 0.38f, t) * (1f - Smooth(0.62f, 0.88f, t));

    private static float Smooth(float from, float to, float t)
    {
        float u = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
