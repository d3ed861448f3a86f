using System.Collections.Immutable;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Autoplay;

/// <summary>
/// Plays a city level with the player's own controls, as a person's hands would: it presses the
/// mission statement's Play button with the pointer, picks punch on the action bar, pushes the
/// movement stick along the walkable mesh toward the nearest person or prop the objective list
/// still asks for, turns the view that way with the look stick, and presses the action button
/// once the target is within reach; after a win it passes the rate-us page with "Later". It reads the screen's worth of the scene (who stands where,
/// who is still up, the objective counts) and writes only into the input state, the way the
/// window's keyboard, mouse and gamepad do; nothing in the level is set or called by it.
/// Call <see cref="Drive"/> before each step of the host.
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>From this far (centre to centre) a punch reaches a person.</summary>
    public const float PersonReach = 0.85f;

    /// <summary>From this far from a prop's surface a punch reaches it.</summary>
    public const float PropReach = 0.45f;

    /// <summary>Anyone standing this close is fought first, asked for or not: they are the ones hitting back.</summary>
    public const float Threat = 2.5f;

    private const float ReplanEvery = 0.25f;
    private const float GunmanFirst = 12f;
    private const float RetargetEvery = 0.5f;
    private const float PressEvery = 0.2f;
    // Off by more than this a person is turned to first; the punch itself turns the last part.
    private const float PersonFacing = 60f;
    private const float PropFacing = 25f;
    private const float StuckAfter = 2.5f;
    private const float SideStep = 0.6f;
    private const float LookDeadAngle = 8f;
    private const float StickTouch = 0.2f;

    // Actions on the bar, as its keys 1 to 8 pick them.
    private const int Punch = 0;
    private const int Kick = 1;

    // People first, then cars (they halt once touched), then props.
    private static readonly ImmutableArray<ObjectiveKind> s_kinds =
    [
        ObjectiveKinds.Police, ObjectiveKinds.Army, ObjectiveKinds.Civilian,
        ObjectiveKinds.Car, ObjectiveKinds.SpecialCar, ObjectiveKinds.PoliceCar,
        ObjectiveKinds.Bench, ObjectiveKinds.Bin, ObjectiveKinds.WaterHose, ObjectiveKinds.PostBox,
    ];

    private readonly Host _host;
    private readonly InputState _input;
    private readonly System.Random _random;
    private readonly PilotPath _path = new();
    private readonly List<GameObject> _found = new();
    private readonly List<KeyCode> _tapped = new();
    private float _nextPlan;
    private float _nextTarget;
    private float _nextPress;
    private bool _clickHeld;
    private float _nextWatch;
    private Vector2 _clickAt;
    private bool _punchPicked;
    // The network had no video when one was asked for: offers are declined from then on.
    private bool _noVideo;
    private int _selected;
    private GameObject? _target;
    private bool _targetIsPerson;
    private Vector3 _progressAt;
    private float _progressTime;
    private float _sideStepUntil;
    private Vector3 _sideStep;

    public AutoPlayer(Host host, int seed = 1)
    {
        _host = host;
        _input = host.Input;
        _random = new System.Random(seed);
    }

    /// <summary>Times the player was brought back with a watched video.</summary>
    public int Revives { get; private set; }

    /// <summary>The person or prop being gone for, if any.</summary>
    public GameObject? Target => _target;

    /// <summary>Presses of the action button so far.</summary>
    public int ActionPresses { get; private set; }

    /// <summary>Clicks on on-screen buttons (Play) so far.</summary>
    public int ButtonClicks { get; private set; }

    /// <summary>Writes the inputs of the coming frame.</summary>
    public void Drive()
    {
        for (int i = 0; i < _tapped.Count; i++) _input.SetKey(_tapped[i], false);
        _tapped.Clear();
        if (_clickHeld)
        {
            // Released where it was pressed, whatever the window's own pointer says, or it is no click.
            _input.SetMouse(_clickAt);
            _input.SetKey(KeyCode.Mouse0, false);
            _clickHeld = false;
            Rest();
            return;
        }

        var setup = _host.Find("GameManager")?.GetComponent<GameSetup>();
        // The mission statement's Play, and after a win the rate-us page's "Later" on to the reward.
        if (setup is null || Click(setup.Panels.PlayButton) || Click(setup.EndFlow.RateUs?.transform.FindDeep("LaterButton")?.gameObject))
        {
            Rest();
            return;
        }
        if (GetBackUp(setup))
        {
            Rest();
            return;
        }
        var player = _host.FindWithTag(Tags.Player);
        var health = player?.GetComponent<HealthManager>();
        if (player is null || health is null || health.playerDead || _host.Time.timeScale == 0f || LevelState.Of(_host).isLevelFinish)
        {
            Rest();
            return;
        }
        if (!_punchPicked)
        {
            Tap(_host.Input.Bindings[BoundAction.Action1]);
            _punchPicked = true;
            _selected = Punch;
        }
        Play(player.transform);
    }

    private void Play(Transform me)
    {
        float now = _host.Time.time;
        var here = me.position;

        // One at a time: a fighter in hand is finished before the next, so blows are not spread thin.
        bool engaged = _target is not null && _targetIsPerson && PilotKit.Live(_target) && PilotKit.Flat(_target.transform.position - here).Length() <= Threat + 1f;
        if (!engaged && (_target is null || !PilotKit.Live(_target) || now >= _nextTarget))
        {
            var next = Nearest(here, out bool person);
            if (next != _target)
            {
                _target = next;
                _targetIsPerson = person;
                _nextPlan = 0f;
                _progressAt = here;
                _progressTime = now;
            }
            _nextTarget = now + RetargetEvery;
        }
        var target = _target;
        var cam = Cameras.Main(_host)?.transform;
        if (target is null)
        {
            Rest();
            return;
        }

        var goal = target.transform.position;
        var to = PilotKit.Flat((_targetIsPerson ? goal : PilotKit.SurfacePoint(target, here)) - here);
        float gap = to.Length();
        float reach = PilotKit.Reach(me, _targetIsPerson);

        if (gap <= reach)
        {
            _input.Virtual.moveStick = Vector2.Zero;
            float off = PilotKit.AngleTo(me.forward, to);
            if (MathF.Abs(off) > (_targetIsPerson ? PersonFacing : PropFacing) && gap > 1e-3f)
            {
                // A light touch of the stick toward the target turns the body where it stands.
                _input.Virtual.moveStick = PilotKit.StickFor(to / gap * StickTouch, cam);
            }
            else if (now >= _nextPress)
            {
                // A hose stands below a punch's line: it is kicked.
                if (Pick(target.CompareTag(Tags.WaterHose) ? Kick : Punch)) return;
                Tap(_host.Input.Bindings[BoundAction.Perform]);
                ActionPresses++;
                _nextPress = now + PressEvery;
            }
            Look(cam, to);
            _progressAt = here;
            _progressTime = now;
            return;
        }

        if (now >= _nextPlan)
        {
            _path.Plan(_host, here, goal);
            _nextPlan = now + ReplanEvery;
        }
        var heading = _path.Heading(here, goal);
        if (PilotKit.Flat(here - _progressAt).Length() > 1f)
        {
            _progressAt = here;
            _progressTime = now;
        }
        if (now < _sideStepUntil) heading = _sideStep;
        else if (now - _progressTime > StuckAfter)
        {
            // Pressed against something: a step to one side, as a person would, then on again.
            var side = new Vector3(heading.Z, 0f, -heading.X);
            if (_random.Next(0, 2) == 0) side = -side;
            _sideStep = Vector3.Normalize(side + 0.3f * heading);
            _sideStepUntil = now + SideStep;
            _progressAt = here;
            _progressTime = now;
            _nextPlan = 0f;
        }

        // Ease off only over the last half metre, so a walking target is still caught up with; one
        // running away is run after flat out, or the last metre is never closed.
        bool flees = _targetIsPerson && target.GetComponent<Pedestrian>() is { panicked: true };
        float speed = flees ? 1f : Math.Clamp((gap - reach) / 0.5f, 0.6f, 1f);
        _input.Virtual.moveStick = PilotKit.StickFor(heading * speed, cam);
        Look(cam, heading);
    }

    /// <summary>Turns the view toward <paramref name="direction"/> with the look stick.</summary>
    private void Look(Transform? cam, Vector3 direction)
    {
        var look = Vector2.Zero;
        if (cam is not null && !cam.IsDestroyed && direction.LengthSquared() > 1e-6f)
        {
            float off = PilotKit.AngleTo(cam.forward, direction);
            // A stick barely pushed reads as nothing: past the dead angle push it at least a fifth.
            if (MathF.Abs(off) > LookDeadAngle) look.X = MathF.CopySign(Math.Clamp(MathF.Abs(off) / 30f, 0.2f, 1f), off);
        }
        _input.Virtual.lookStick = look;
    }

    /// <summary>Someone within arm's length if anyone is; else the nearest target of a kind still asked for.</summary>
    private GameObject? Nearest(Vector3 here, out bool person)
    {
        person = false;
        var tracker = TrackerState.Of(_host).Tracker;
        if (tracker is null) return null;
        var best = Closest(here, tracker, threatsOnly: true, out person);
        return best ?? Closest(here, tracker, threatsOnly: false, out person);
    }

    private GameObject? Closest(Vector3 here, GamePlay tracker, bool threatsOnly, out bool person)
    {
        person = false;
        GameObject? best = null;
        float bestDistance = threatsOnly ? Threat : float.MaxValue;
        foreach (var kind in s_kinds)
        {
            if (threatsOnly ? !Person(kind) : Left(kind, tracker) <= 0) continue;
            for (int t = 0; t < kind.Tags.Count; t++)
            {
                _host.FindGameObjectsWithTag(kind.Tags[t], _found);
                foreach (var go in _found)
                {
                    if (!PilotKit.Live(go)) continue;
                    float d = PilotKit.Flat(go.transform.position - here).Length();
                    // Stay with the one in hand unless another is clearly nearer.
                    if (go == _target) d -= 1.5f;
                    // A gunman hurts from anywhere: he is gone for before fists and props a little nearer.
                    if (!threatsOnly && go.GetComponent<EnemyAI2>() is { enemyBehaviour: EnemyAI2.EnemyBehaviour.Shooting }) d -= GunmanFirst;
                    if (d > bestDistance) continue;
                    bestDistance = d;
                    best = go;
                    person = Person(kind);
                }
            }
        }
        _found.Clear();
        return best;
    }

    /// <summary>
    /// After a fall, as a person who wants to finish the level: no skipping, the game-over
    /// dialogue's Revive, the offer's video watched to the end and its close button pressed. When
    /// the network has no video ("NO VIDEO RIGHT NOW"), the offer is declined with "No thanks" and
    /// the level restarted. True while any of that is under way.
    /// </summary>
    private bool GetBackUp(GameSetup setup)
    {
        var network = _host.Resources.Load<AdNetwork>(AdNetwork.ResourceName);
        if (network?.Presented is { } ad)
        {
            if (ad.CanClose && ad.WatchedToEnd && network.RequestClose()) Revives++;
            return true;
        }
        if (setup.EndFlow.video_not_available is { } notice && notice.activeInHierarchy)
        {
            // No video to be had: the offer it came from is declined next, and the level played again.
            _noVideo = true;
            Click(notice.transform.FindDeep("OkButton")?.gameObject);
            return true;
        }
        // The laser's warning and the grenade offer stop the game until they are closed.
        var dialogues = setup.Panels.Dialogues?.transform;
        if (Click(dialogues?.Find("LaserLightPanel")?.FindDeep("OkButton")?.gameObject)) return true;
        if (Click(dialogues?.Find("GernadePanel")?.FindDeep("CloseButton")?.gameObject)) return true;
        if (Click(setup.EndFlow.GotoNextLevelPanel?.transform.FindDeep("CrossButton")?.gameObject)) return true;
        if (VideoOffers(dialogues)) return true;
        if (setup.EndFlow.RevivePanel is { } revive && revive.activeInHierarchy)
        {
            if (_noVideo)
            {
                Click(revive.transform.FindDeep("NoThanksButton")?.gameObject);
                return true;
            }
            // The video comes when the network has one ready; until then, wait on the offer.
            if (_host.Time.unscaledTime >= _nextWatch)
            {
                _nextWatch = _host.Time.unscaledTime + 1f;
                Click(revive.transform.FindDeep("WatchButton")?.gameObject);
            }
            return true;
        }
        var gameOver = setup.EndFlow.gameOverDialogue?.transform;
        // With no video to get back up through, the level starts over.
        if (_noVideo) return Click(gameOver?.FindDeep("RestartButton")?.gameObject);
        return Click(gameOver?.FindDeep("ReviveButton")?.gameObject);
    }

    /// <summary>
    /// The in-level video offers stop the game while they show: low health is worth a video, as a
    /// player who wants to finish would take it; any other offer (or one with no video ready) is closed.
    /// </summary>
    private bool VideoOffers(Transform? dialogues)
    {
        if (dialogues is null) return false;
        for (int i = 0; i < dialogues.childCount; i++)
        {
            var offer = dialogues.GetChild(i);
            if (!offer.gameObject.activeInHierarchy || !offer.name.EndsWith("OfferPanel", StringComparison.Ordinal)) continue;
            var noVideo = offer.FindDeep("NoVideo");
            bool worthIt = offer.name == "HealthOfferPanel" && noVideo is not { gameObject.activeInHierarchy: true } && !_noVideo;
            if (!worthIt) return Click(offer.FindDeep("CloseButton")?.gameObject);
            if (_host.Time.unscaledTime >= _nextWatch)
            {
                _nextWatch = _host.Time.unscaledTime + 1f;
                Click(offer.FindDeep("WatchButton")?.gameObject);
            }
            return true;
        }
        return false;
    }

    /// <summary>Clicks an on-screen button with the pointer when it shows; true when it did.</summary>
    private bool Click(GameObject? button)
    {
        if (button is null || button.IsDestroyed || !button.activeInHierarchy) return false;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return false;
        var r = rect.GetScreenRect();
        _clickAt = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        _input.SetMouse(_clickAt);
        _input.SetKey(KeyCode.Mouse0, true);
        _clickHeld = true;
        ButtonClicks++;
        return true;
    }

    /// <summary>Selects action <paramref name="action"/> on the bar when it is not the one selected; true when it pressed.</summary>
    private bool Pick(int action)
    {
        if (_selected == action) return false;
        Tap(_host.Input.Bindings[BoundAction.Action1 + action]);
        _selected = action;
        return true;
    }

    private void Tap(KeyCode key)
    {
        _input.SetKey(key, true);
        _tapped.Add(key);
    }

    private void Rest()
    {
        _input.Virtual.moveStick = Vector2.Zero;
        _input.Virtual.lookStick = Vector2.Zero;
    }

    private static bool Person(ObjectiveKind kind) => kind.Target == ObjectiveTarget.Person;

    private static int Left(ObjectiveKind kind, GamePlay tracker) => kind.Total(tracker) - kind.Count(tracker);
}
