using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// The slow-motion kill camera that follows a killing shot: once the shot's ray finds an enemy in
/// range, time slows to 0.3 and the view rides with the shot; on the hit it cuts to the enemy, whose
/// death hands back time and the controls. One runs at a time; enemies hold their attacks meanwhile.
/// </summary>
public sealed class killShot : Behaviour
{
    private FightState? _fightState;
    private FightState FightState => _fightState ??= FightState.Of(Host);
    private PlayerState? _playerState;
    private PlayerState PlayerState => _playerState ??= PlayerState.Of(Host);

    public const float SlowScale = 0.3f;

    public float maxCheckDistance = 30f;

    /// <summary>This projectile runs the kill camera.</summary>
    public bool isKillShot;

    private bool _handedOver;
    private GameObject? _player;

    public override void OnEnable()
    {
        isKillShot = false;
        _handedOver = false;
        ActionCamera(gameObject, false);
    }

    public override void Start() => Look();

    public override void Update()
    {
        if (isKillShot)
        {
            Debug.LogDebug("Kil SHot going");
            return;
        }
        Look();
    }

    private void Look()
    {
        if (Time.timeScale == 0f || PlayerState.isTransforming) return;
        if (!Physics.Raycast(transform.position, transform.forward, out RaycastHit hit, maxCheckDistance)) return;
        var struck = hit.collider?.gameObject;
        var ai = struck?.GetComponentInParent<EnemyAI>();
        if (ai is null || !ai.CompareTag(Tags.Enemy) || ai.gotKillShot) return;
        ai.gotKillShot = true;
        _player ??= Host.FindWithTag(Tags.Player);
        float distance = _player is null ? 0f : Vector3.Distance(transform.position, _player.transform.position);
        Debug.Log("Distance from player " + distance.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        if (distance > maxCheckDistance) return;
        Debug.Log("Surpassed Distance");
        if (FightState.KillShotGoing) return;
        isKillShot = true;
        StartKillCam();
    }

    private void StartKillCam()
    {
        FightState.KillShotGoing = true;
        Time.timeScale = SlowScale;
        Host.Find("GameManager")?.GetComponent<GameSetup>()?.ClearUI();
        PlayerView(false);
        ActionCamera(gameObject, true);
    }

    /// <summary>The shot struck an enemy: the view cuts to it, and its death gives time back.</summary>
    public void SwitchCamera(GameObject enemy)
    {
        if (!isKillShot) return;
        _handedOver = true;
        isKillShot = false;
        ActionCamera(gameObject, false);
        var cam = enemy.transform.Find("ActionCamera") ?? EnemyCamera(enemy);
        cam.gameObject.SetActive(true);
    }

    /// <summary>The shot struck something else, or went out, with its camera running: the normal view comes back.</summary>
    public void Restore()
    {
        if (!isKillShot) return;
        isKillShot = false;
        // Cleared here too, or no later kill shot could ever start.
        FightState.KillShotGoing = false;
        Time.timeScale = 1f;
        ActionCamera(gameObject, false);
        Host.Find("GameManager")?.GetComponent<GameSetup>()?.ShowUI();
        PlayerView(true);
    }

    public override void OnDisable()
    {
        if (!_handedOver) Restore();
    }

    public override void OnDestroy()
    {
        if (!_handedOver) Restore();
    }

    private void PlayerView(bool on)
    {
        var view = Host.Find("PlayerCamera");
        if (view is not null && view.transform.childCount > 0) view.transform.GetChild(0).gameObject.SetActive(on);
    }

    private static void ActionCamera(GameObject go, bool on) => go.transform.Find("ActionCamera")?.gameObject.SetActive(on);

    // An enemy built without its own close camera gets one the first time a kill shot reaches it.
    private Transform EnemyCamera(GameObject enemy)
    {
        var go = new GameObject(Host, "ActionCamera");
        go.transform.SetParent(enemy.transform, false);
        go.transform.localPosition = new Vector3(1.6f, 1.7f, 2.8f);
        go.transform.localEulerAngles = new Vector3(12f, 210f, 0f);
        var lens = go.AddComponent<Camera>();
        lens.depth = 5f;
        lens.fieldOfView = 60f;
        lens.nearClipPlane = 0.1f;
        go.SetActive(false);
        return go.transform;
    }
}
