using System.Collections.Immutable;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Platform.Ads;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;
using Cellbreaker.Game.Scenes.Parts;

namespace Cellbreaker.Game.Autoplay;

/// <summary>
/// Plays a city level as a person at the keyboard could. It knows only what such a player knows:
/// what its <see cref="PlayerSight"/> has seen (the camera's view and the mini-map, each thing
/// acted on no sooner than a reaction after it came into view), the objective list, the panels on
/// screen and the city's streets, which a player learns; a target it has not seen yet is looked
/// for by walking the streets. Every input goes through <see cref="HumanHands"/>, which hold keys,
/// space presses and turn the view at a person's pace. It takes no video: every offer is declined,
/// and a fall ends in "Restart". It fights with fists and feet, the gun against gunmen, grenades
/// into a crowd, the monster's form and its clap when it has them. Call <see cref="Drive"/> before
/// each step of the host.
/// </summary>
public sealed class HumanAutoPlayer
{
    private const float LookEvery = 0.1f;
    private const float RetargetEvery = 0.5f;
    private const float ReplanEvery = 0.3f;
    private const float StuckAfter = 2.5f;
    private const float SideStep = 0.6f;
    private const float WaypointReached = 8f;
    private const float GunRange = 14f;
    private const float GunCone = 12f;
    private const float GunmanFirst = 12f;
    private const float CrowdRadius = 4f;
    private const float GrenadeMargin = 2f;

    private const int Punch = 0, Kick = 1, Grenade = 2, Gun = 3, Clap = 7;

    private static readonly ImmutableArray<ObjectiveKind> s_kinds =
    [
        ObjectiveKinds.Police, ObjectiveKinds.Army, ObjectiveKinds.Civilian,
        ObjectiveKinds.Car, ObjectiveKinds.SpecialCar, ObjectiveKinds.PoliceCar,
        ObjectiveKinds.Bench, ObjectiveKinds.Bin, ObjectiveKinds.WaterHose, ObjectiveKinds.PostBox,
    ];

    private readonly Host _host;
    private readonly System.Random _random;
    private readonly PilotPath _path = new();
    private readonly List<GameObject> _found = new();
    private readonly int[] _used = new int[MasterControls.ActionCount];
    private readonly (HealthManager? Target, float Bar, int Tries)[] _trial = new (HealthManager?, float, int)[MasterControls.ActionCount];
    private readonly bool[] _works = new bool[MasterControls.ActionCount];
    private readonly bool[] _givenUp = new bool[MasterControls.ActionCount];
    private readonly List<GameObject> _candidates = new();
    private readonly List<Vector3> _waypoints = new();
    private readonly List<bool> _visited = new();
    private readonly Dictionary<GameObject, float> _panelSince = new();
    private GameSetup? _run;
    private GameObject? _player;
    private MasterControls? _controls;
    private RobotTransformation? _form;
    private float _nextLook;
    private float _nextTarget;
    private float _nextPlan;
    private GameObject? _target;
    private bool _targetIsPerson;
    private Vector3 _goal;
    private int _waypoint = -1;
    private Vector3 _progressAt;
    private float _progressTime;
    private float _sideStepUntil;
    private Vector3 _sideStep;
    private bool _wasDead;
    private bool _monsterTried;
    private bool _pushing;
    private readonly List<GrenadeFunctionality> _grenades = new();
    private float _lookForGrenadesUntil;
    private float _nextGrenadeLook;
    private Vector3 _stillAt;
    private float _stillSince;
    private readonly Dictionary<GameObject, float> _aside = new();
    private readonly List<GameObject> _beams = new();
    private float _nextBeamLook;
    private GameObject? _struck;
    private GameObject? _blocked;
    private int _blockedTries;
    private float _blockedGap;
    private GameObject? _nearing;
    private float _nearestGap;
    private float _nearingSince;

    /// <summary>Seconds of walking at one target without coming a metre nearer before it is left for a while.</summary>
    private const float NoNearerFor = 12f;

    /// <summary>Side steps on the way to one target, none bringing it nearer, before it is left for a while.</summary>
    private const int BlockedTries = 4;
    private int _strikes;
    private float _cueSince = float.NaN;
    private bool _formTaken;

    /// <summary>How near a hostile in sight must be to be fought though his kind is done with.</summary>
    private const float FightBackRange = 35f;

    /// <summary>Blows at one prop that leaves it standing before it is left for a while.</summary>
    private const int PropStrikes = 10;

    private const float AsideFor = 20f;
    private Vector3 _formAt;

    /// <summary>How far a body must have walked in the monster's form to show it answers the stick.</summary>
    private const float FormWalked = 2f;

    public HumanAutoPlayer(Host host, int seed = 1)
    {
        _host = host;
        _random = new System.Random(seed);
        Hands = new HumanHands(host.Input);
        Sight = new PlayerSight(host);
    }

    /// <summary>The hands every input goes through.</summary>
    public HumanHands Hands { get; }

    /// <summary>What the player has seen in this run of the level.</summary>
    public PlayerSight Sight { get; }

    /// <summary>Falls so far (each ends in a restart: no video is taken).</summary>
    public int Deaths { get; private set; }

    /// <summary>Runs of the level started (the first, and one after each restart).</summary>
    public int Runs { get; private set; }

    /// <summary>Videos watched: none, since every offer is declined.</summary>
    public int VideosWatched { get; private set; }

    /// <summary>What stood around the player when it last fell.</summary>
    public string LastDeath { get; private set; } = "";

    /// <summary>The monster's form was given up because the body would not move in it.</summary>
    public bool FormAbandoned { get; private set; }

    /// <summary>The person or prop being gone for, if any.</summary>
    public GameObject? Target => _target;

    /// <summary>Whether it is walking the streets for targets it has not seen.</summary>
    public bool Exploring => _target is null && _waypoint >= 0;

    /// <summary>Writes the inputs of the coming frame.</summary>
    public void Drive()
    {
        float now = _host.Time.unscaledTime;
        var cam = Cameras.Main(_host);
        float? yaw = cam is not null && !cam.IsDestroyed ? Yaw(cam.transform.forward) : null;
        Hands.Begin(now, yaw);
        Decide(now, cam);
        Hands.End();
    }

    private void Decide(float now, Camera? cam)
    {
        var setup = _host.Find("GameManager")?.GetComponent<GameSetup>();
        if (setup is null) return;
        if (setup != _run) NewRun(setup);
        if (Panels(setup, now)) return;

        _player = setup.ActiveCharacter;
        var health = _player?.GetComponent<HealthManager>();
        if (_player is null || health is null) return;
        if (health.playerDead)
        {
            if (!_wasDead) NoteDeath(_player.transform.position);
            _wasDead = true;
            return;
        }
        _wasDead = false;
        if (_host.Time.timeScale == 0f || LevelState.Of(_host).isLevelFinish) return;

        var me = _player.transform;
        if (now >= _nextLook)
        {
            _nextLook = now + LookEvery;
            Gather();
            var eye = me.position + new Vector3(0f, 1.6f, 0f);
            Sight.Look(now, cam, eye, _player, _candidates, MiniMap.For(_host));
        }
        if (_controls is null || _controls.IsDestroyed) _controls = _host.FindObjectOfType<MasterControls>();
        var controls = _controls;
        if (TryMonster(setup)) return;
        if (Frozen(me, now)) return;
        Play(me, cam?.transform, controls, now);
        TurnToTheHurt(me.position, now);
        _pushing = Hands.MoveWanted.Length() >= 0.5f;
    }

    private void NewRun(GameSetup setup)
    {
        _run = setup;
        Runs++;
        Sight.Clear();
        _panelSince.Clear();
        _target = null;
        _player = null;
        _controls = null;
        _form = null;
        _waypoint = -1;
        _path.Clear();
        _monsterTried = FormAbandoned;
        _formTaken = false;
        _aside.Clear();
        _nextBeamLook = 0f;
        _struck = null;
        _strikes = 0;
        _blocked = null;
        _cueSince = float.NaN;
        _pushing = false;
        _grenades.Clear();
        _lookForGrenadesUntil = 0f;
        _wasDead = false;
        Hands.ReleaseAll();
        BuildWaypoints();
    }

    // --- panels ---

    /// <summary>The panels a person answers before playing on; true while one is up.</summary>
    private bool Panels(GameSetup setup, float now)
    {
        var network = _host.Resources.Load<AdNetwork>(AdNetwork.ResourceName);
        if (network?.Presented is { } ad)
        {
            // Not asked for; closed as soon as it lets itself be.
            if (ad.CanClose) network.RequestClose();
            return true;
        }
        var dialogues = setup.Panels.Dialogues?.transform;
        if (Answer(setup.EndFlow.video_not_available, "OkButton", now)) return true;
        if (Answer(setup.Panels.PlayButton, null, now)) return true;
        if (Answer(setup.EndFlow.RateUs, "LaterButton", now)) return true;
        if (Answer(dialogues?.Find("LaserLightPanel")?.gameObject, "OkButton", now)) return true;
        if (Answer(dialogues?.Find("GernadePanel")?.gameObject, "CloseButton", now)) return true;
        if (Answer(dialogues?.Find("MonsterPowersPanel")?.gameObject, "CloseButton", now)) return true;
        if (Answer(setup.EndFlow.GotoNextLevelPanel, "CrossButton", now)) return true;
        if (dialogues is not null)
        {
            for (int i = 0; i < dialogues.childCount; i++)
            {
                var panel = dialogues.GetChild(i).gameObject;
                if (!panel.activeInHierarchy) continue;
                if (panel.name.EndsWith("OfferPanel", StringComparison.Ordinal) || panel.name.StartsWith("Unlock", StringComparison.Ordinal))
                {
                    var close = panel.transform.FindDeep("CloseButton") ?? panel.transform.FindDeep("NoThanksButton") ?? panel.transform.FindDeep("CrossButton");
                    if (close is not null) { Answer(panel, close.name, now); return true; }
                }
            }
        }
        if (Answer(setup.EndFlow.RevivePanel, "NoThanksButton", now)) return true;
        if (Answer(setup.EndFlow.gameOverDialogue, "RestartButton", now)) return true;
        if (setup.EndFlow.successDialogue is { } won && won.activeInHierarchy) return true;
        // Another modal panel this player has no answer for: wait on it rather than walk blind.
        return false;
    }

    /// <summary>
    /// Clicks <paramref name="button"/> of <paramref name="panel"/> (the panel itself when no name)
    /// once the panel has been on screen a reaction's time; true while the panel shows.
    /// </summary>
    private bool Answer(GameObject? panel, string? button, float now)
    {
        if (panel is null || panel.IsDestroyed || !panel.activeInHierarchy)
        {
            if (panel is not null) _panelSince.Remove(panel);
            return false;
        }
        var target = button is null ? panel : panel.transform.FindDeep(button)?.gameObject;
        if (target is null || !target.activeInHierarchy) return false;
        if (!_panelSince.TryGetValue(panel, out float since))
        {
            _panelSince[panel] = now;
            return true;
        }
        if (now - since + 1e-4f < HumanLimits.ReactionDelay) return true;
        var rect = target.GetComponent<RectTransform>();
        if (rect is null) return false;
        var r = rect.GetScreenRect();
        Hands.Click(new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
        return true;
    }

    // --- the monster ---

    /// <summary>Takes the monster's form once, when its button shows (the strong form wins more).</summary>
    private bool TryMonster(GameSetup setup)
    {
        if (_monsterTried || PlayerState.Of(_host).isTransformed) return false;
        var form = Form();
        if (form is null || form.transformationBtn is not { } button || !button.activeInHierarchy) return false;
        if (!Hands.Press(_host.Input.Bindings[BoundAction.Transform])) return true;
        _monsterTried = true;
        return true;
    }

    /// <summary>
    /// A body that has not stirred from where it took the monster's form, for seconds under a full
    /// push of the stick, will not answer: a person switches back and does not try the form again.
    /// One that walked in the form and is now held up is only pressed against something (a wall, a
    /// car, the one it fights), which the walk steps round.
    /// </summary>
    private bool Frozen(Transform me, float now)
    {
        var here = me.position;
        if (!PlayerState.Of(_host).isTransformed)
        {
            _formTaken = false;
            return false;
        }
        if (!_formTaken)
        {
            _formTaken = true;
            _formAt = here;
        }
        if (PilotKit.Flat(here - _formAt).Length() > FormWalked) return false;
        if (!_pushing || PilotKit.Flat(here - _stillAt).Length() > 0.3f)
        {
            _stillAt = here;
            _stillSince = now;
            return false;
        }
        if (now - _stillSince < 3f) return false;
        var form = Form();
        if (form?.prisonertransformationBtn is not { } back || !back.activeInHierarchy) return false;
        if (Hands.Press(_host.Input.Bindings[BoundAction.Transform]))
        {
            _monsterTried = true;
            _stillSince = now;
            FormAbandoned = true;
        }
        return true;
    }

    private RobotTransformation? Form()
    {
        if (_form is null || _form.IsDestroyed) _form = _host.FindObjectOfType<RobotTransformation>();
        return _form;
    }

    // --- playing ---

    private void Play(Transform me, Transform? cam, MasterControls? controls, float now)
    {
        var here = me.position;
        var tracker = TrackerState.Of(_host).Tracker;
        if (tracker is null) return;

        bool engaged = _target is not null && _targetIsPerson && Sight.InSight(_target) && PilotKit.Live(_target)
            && PilotKit.Flat(_target.transform.position - here).Length() <= AutoPlayer.Threat + 1f;
        if (!engaged && (_target is null || !Sight.Knows(_target, out _) || now >= _nextTarget))
        {
            var next = Choose(here, tracker, out bool person, now);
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

        if (ClearOfGrenades(me, cam, now)) return;
        if (_target is not null && Sight.InSight(_target) && !PilotKit.Live(_target))
        {
            Sight.Forget(_target);
            _target = null;
        }
        if (_target is null)
        {
            Explore(me, cam, now);
            return;
        }
        _waypoint = -1;
        var target = _target;
        Sight.Knows(target, out var seenAt);
        bool inSight = Sight.InSight(target);
        var goal = inSight ? (_targetIsPerson ? target.transform.position : PilotKit.SurfacePoint(target, here)) : seenAt;
        var to = PilotKit.Flat(goal - here);
        float gap = to.Length();
        float reach = PilotKit.Reach(me, _targetIsPerson);

        if (inSight && controls is not null && Ranged(me, target, to, gap, controls, cam)) return;

        if (inSight && gap <= reach)
        {
            float off = PilotKit.AngleTo(me.forward, to);
            if (MathF.Abs(off) > (_targetIsPerson ? 60f : 25f) && gap > 1e-3f)
                Hands.Move(PilotKit.StickFor(to / gap * 0.2f, cam));
            else if (controls is not null)
            {
                int action = target.CompareTag(Tags.WaterHose) ? Kick : (controls.CurrentAction == Clap && CrowdAround(here) >= 3 ? Clap : Punch);
                if (PlayerState.Of(_host).isTransformed && action == Punch && CrowdAround(here) >= 3 && !controls.IsGreyed(Clap)) action = Clap;
                Perform(controls, action);
            }
            Hands.Look(cam is null ? 0f : PilotKit.AngleTo(cam.forward, to));
            _progressAt = here;
            _progressTime = now;
            return;
        }
        // Held off a step short of him (wedged between cars, say): the monster's clap reaches where a fist does not.
        if (inSight && _targetIsPerson && PlayerState.Of(_host).isTransformed && controls is not null && gap <= reach + ClapReach
            && now - _progressTime > StuckAfter * 0.5f && !controls.IsGreyed(Clap))
        {
            Perform(controls, Clap);
            return;
        }
        Walk(me, cam, goal, gap, reach, now, _targetIsPerson && target.GetComponent<Pedestrian>() is { panicked: true });
    }

    private const float ClapReach = 2f;

    /// <summary>Gun at a person in front a little way off, a grenade into a crowd; true when it acted.</summary>
    private bool Ranged(Transform me, GameObject target, Vector3 to, float gap, MasterControls controls, Transform? cam)
    {
        if (!_targetIsPerson || gap < 2.5f) return false;
        float off = PilotKit.AngleTo(me.forward, to);
        bool gunman = target.GetComponent<EnemyAI2>() is { enemyBehaviour: EnemyAI2.EnemyBehaviour.Shooting };
        int crowd = CrowdAround(target.transform.position);
        int action = -1;
        if (!PlayerState.Of(_host).isTransformed && crowd >= 3 && gap is > 7f and < 11f && _grenades.Count == 0 && _host.Time.time >= _lookForGrenadesUntil && FightState.Of(_host).GernadeCount > 0 && !controls.IsGreyed(Grenade) && Shown(controls.Gernade) && !Useless(Grenade))
            action = Grenade;
        else if (!PlayerState.Of(_host).isTransformed && gunman && gap < GunRange && !controls.IsGreyed(Gun) && Shown(controls.Gun) && !Useless(Gun))
            action = Gun;
        if (action < 0) return false;
        if (MathF.Abs(off) > GunCone)
        {
            // Turn the body toward them where it stands, then let fly.
            Hands.Move(PilotKit.StickFor(Vector3.Normalize(to) * 0.2f, cam));
            Hands.Look(cam is null ? 0f : PilotKit.AngleTo(cam.forward, to));
            return true;
        }
        Perform(controls, action);
        Hands.Look(cam is null ? 0f : PilotKit.AngleTo(cam.forward, to));
        return true;
    }

    /// <summary>
    /// A grenade on its fuse kills everyone near it, the thrower too: one seen flying is watched
    /// till it goes off, and while it is near the player runs clear of it. True while running.
    /// </summary>
    private bool ClearOfGrenades(Transform me, Transform? cam, float now)
    {
        // Just thrown: it is in the air in front of the player, in plain view.
        if (_host.Time.time < _lookForGrenadesUntil && now >= _nextGrenadeLook)
        {
            _nextGrenadeLook = now + LookEvery;
            foreach (var g in _host.FindObjectsOfType<GrenadeFunctionality>())
                if (!g.HasExploded && !_grenades.Contains(g)) _grenades.Add(g);
        }
        _grenades.RemoveAll(g => g.IsDestroyed || !g.isActiveAndEnabled || g.HasExploded);
        var here = me.position;
        var away = Vector3.Zero;
        foreach (var g in _grenades)
        {
            var d = PilotKit.Flat(here - g.transform.position);
            if (d.Length() < g.radius + GrenadeMargin) away += d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : PilotKit.Flat(-me.forward);
        }
        if (away.LengthSquared() < 1e-6f) return false;
        away = Vector3.Normalize(away);
        Hands.Move(PilotKit.StickFor(away, cam));
        Hands.Look(cam is null ? 0f : PilotKit.AngleTo(cam.forward, away));
        return true;
    }

    private static bool Shown(GameObject? button) => button is not null && !button.IsDestroyed && button.activeInHierarchy;

    /// <summary>Picks <paramref name="action"/> on the bar if it is not the one lit, else presses the action key.</summary>
    private void Perform(MasterControls controls, int action)
    {
        if (controls.CurrentAction != action)
        {
            Hands.Press(_host.Input.Bindings[BoundAction.Action1 + action]);
            return;
        }
        if (!Hands.Press(_host.Input.Bindings[BoundAction.Perform])) return;
        _used[action]++;
        if (_target is { } struck && !_targetIsPerson)
        {
            if (struck != _struck) { _struck = struck; _strikes = 0; }
            // A prop that takes blow after blow and stands is left for now and come back to, from another side.
            if (++_strikes >= PropStrikes)
            {
                _aside[struck] = _host.Time.unscaledTime + AsideFor;
                _struck = null;
                _target = null;
                _nextTarget = 0f;
            }
        }
        if (action == Grenade) _lookForGrenadesUntil = _host.Time.time + 2f;
        if ((action == Gun || action == Grenade) && _target?.GetComponent<HealthManager>() is { } aimed)
        {
            // Watched on its floating bar: does the shot or the grenade hurt at all?
            if (_trial[action].Target != aimed) _trial[action] = (aimed, aimed.currentHealth2, 0);
            _trial[action] = (aimed, _trial[action].Bar, _trial[action].Tries + 1);
        }
    }

    /// <summary>
    /// What a person learns from the bars over the heads: a ranged action that has not once taken
    /// anything off its target's bar after a fair number of tries is given up for the fists.
    /// </summary>
    private bool Useless(int action)
    {
        if (_works[action]) return false;
        var (aimed, bar, tries) = _trial[action];
        if (aimed is not null && !aimed.IsDestroyed && aimed.currentHealth2 < bar - 0.01f)
        {
            _works[action] = true;
            return false;
        }
        return _givenUp[action] || (_givenUp[action] = tries >= (action == Gun ? 12 : 3));
    }

    /// <summary>How often each action of the bar (punch 0 … clap 7) was performed.</summary>
    public IReadOnlyList<int> ActionsUsed => _used;

    private int CrowdAround(Vector3 point)
    {
        int n = 0;
        foreach (var go in Sight.Remembered)
        {
            if (!Sight.InSight(go) || !IsPerson(go) || !PilotKit.Live(go)) continue;
            if (PilotKit.Flat(go.transform.position - point).Length() <= CrowdRadius) n++;
        }
        return n;
    }

    private void Walk(Transform me, Transform? cam, Vector3 goal, float gap, float reach, float now, bool flat_out)
    {
        var here = me.position;
        if (now >= _nextPlan || PilotKit.Flat(goal - _goal).Length() > 2f)
        {
            _path.Plan(_host, here, goal);
            _goal = goal;
            _nextPlan = now + ReplanEvery;
        }
        var heading = AroundBeams(here, _path.Heading(here, goal), goal);
        // Pacing to and fro (along a beam with him beyond it, say) and coming no nearer is as
        // stuck as standing still: he is left for a while.
        if (_target is not null)
        {
            if (_target != _nearing || gap < _nearestGap - 1f)
            {
                _nearing = _target;
                _nearestGap = gap;
                _nearingSince = now;
            }
            else if (now - _nearingSince > NoNearerFor)
            {
                _aside[_target] = now + AsideFor;
                _target = null;
                _nearing = null;
                _nextTarget = 0f;
            }
        }
        if (PilotKit.Flat(here - _progressAt).Length() > 1f)
        {
            _progressAt = here;
            _progressTime = now;
        }
        if (now < _sideStepUntil) heading = _sideStep;
        else if (now - _progressTime > StuckAfter)
        {
            var side = new Vector3(heading.Z, 0f, -heading.X);
            if (_random.Next(0, 2) == 0) side = -side;
            _sideStep = Vector3.Normalize(side + 0.3f * heading);
            _sideStepUntil = now + SideStep;
            _progressAt = here;
            _progressTime = now;
            _nextPlan = 0f;
            // A target that cannot be got at from here is put aside for another.
            if (_target is not null)
            {
                _nextTarget = 0f;
                // Tries count while it comes no nearer.
                if (_target != _blocked || gap < _blockedGap - 1.5f) { _blocked = _target; _blockedTries = 0; _blockedGap = gap; }
                if (++_blockedTries >= BlockedTries)
                {
                    _aside[_target] = now + AsideFor;
                    _blocked = null;
                    _target = null;
                }
            }
        }
        heading = KeepOffBeams(here, heading);
        float speed = flat_out ? 1f : Math.Clamp((gap - reach) / 0.5f, 0.6f, 1f);
        Hands.Move(PilotKit.StickFor(heading * speed, cam));
        Hands.Look(cam is null ? 0f : PilotKit.AngleTo(cam.forward, heading));
    }

    /// <summary>
    /// Hurt by someone out of view, a person turns the way the screen's damage arrow (or an
    /// off-screen shooter's marker) points, a reaction after it shows, and so comes to see him.
    /// </summary>
    private void TurnToTheHurt(Vector3 here, float now)
    {
        var cues = FightCues.Of(_host);
        if (cues is null || (cues.arrowCount == 0 && cues.markerCount == 0))
        {
            _cueSince = float.NaN;
            return;
        }
        if (float.IsNaN(_cueSince)) _cueSince = now;
        if (now - _cueSince + 1e-4f < HumanLimits.ReactionDelay) return;
        foreach (var go in Sight.Remembered)
            if (Sight.InSight(go) && Fighting(go) && PilotKit.Live(go) && PilotKit.Flat(go.transform.position - here).Length() <= FightBackRange) return;
        float turn = 0f, strongest = 0f;
        for (int i = 0; i < cues.arrowCount; i++)
        {
            var a = cues.GetArrow(i);
            if (a.alpha > strongest) { strongest = a.alpha; turn = a.degrees; }
        }
        if (strongest <= 0f)
        {
            for (int i = 0; i < cues.markerCount; i++)
            {
                var m = cues.GetMarker(i);
                if (m.alpha > strongest) { strongest = m.alpha; turn = m.degrees; }
            }
        }
        if (strongest > 0f && MathF.Abs(turn) > 15f) Hands.Look(turn);
    }

    /// <summary>
    /// The red beams across a street hurt whoever walks through them and stop at the kerbs: a
    /// person who sees one across his way walks round its end over the sidewalk.
    /// </summary>
    private Vector3 AroundBeams(Vector3 here, Vector3 heading, Vector3 goal)
    {
        if (heading.LengthSquared() < 1e-6f) return heading;
        // Beams blink on and off: the ones lit are looked for now and then.
        if (_host.Time.unscaledTime >= _nextBeamLook)
        {
            _nextBeamLook = _host.Time.unscaledTime + RetargetEvery;
            _host.FindGameObjectsWithTag(Tags.HealthLight, _beams);
        }
        var p = PilotKit.Flat(here);
        var g = PilotKit.Flat(goal);
        float clear = BodyRadius() + BeamMargin;
        float ahead = MathF.Min(BeamLookAhead, Vector3.Distance(g, p));
        var q = p + heading * ahead;
        foreach (var beam in _beams)
        {
            if (beam.IsDestroyed || !beam.activeInHierarchy || beam.GetComponent<BoxCollider>() is not { } box) continue;
            var t = beam.transform;
            var axis = PilotKit.Flat(t.TransformDirection(Vector3.UnitZ));
            if (axis.LengthSquared() < 1e-6f) continue;
            axis = Vector3.Normalize(axis);
            var mid = PilotKit.Flat(t.TransformPoint(box.center));
            float half = box.size.Z * 0.5f;
            var normal = new Vector3(axis.Z, 0f, -axis.X);
            float sp = Vector3.Dot(p - mid, normal), sq = Vector3.Dot(q - mid, normal), sg = Vector3.Dot(g - mid, normal);
            float ap = Vector3.Dot(p - mid, axis), aq = Vector3.Dot(q - mid, axis);
            // Clear of it: both ends of this stretch past its end, or far to one side.
            bool beyond = (ap > half + clear && aq > half + clear) || (ap < -half - clear && aq < -half - clear);
            if (beyond || (sp * sq > 0f && MathF.Min(MathF.Abs(sp), MathF.Abs(sq)) >= clear)) continue;
            float side = sp >= 0f ? 1f : -1f;
            float end = ap >= 0f ? 1f : -1f;
            if (sp * sg > 0f)
            {
                // The goal is on this side: walk along the beam, a body's width off it.
                var along = axis * Vector3.Dot(heading, axis);
                var away = normal * side * MathF.Max(0f, clear - MathF.Abs(sp)) * 2f;
                var keep = along + away + normal * side * MathF.Max(0f, Vector3.Dot(heading, normal * side));
                return keep.LengthSquared() > 1e-6f ? Vector3.Normalize(keep) : normal * side;
            }
            // It must be crossed: round its nearer end, then cross beyond it; round the other
            // end when something solid (a bench on the kerb, a parked car) fills the way round.
            if (MathF.Abs(ap) >= half + clear) return -normal * side;
            var corner = mid + axis * end * (half + clear + 0.3f) + normal * side * MathF.Max(MathF.Abs(sp), clear);
            if (Filled(mid + axis * end * (half + clear + 0.3f), clear))
                corner = mid - axis * end * (half + clear + 0.3f) + normal * side * MathF.Max(MathF.Abs(sp), clear);
            var to = corner - p;
            return to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : -normal * side;
        }
        return heading;
    }

    /// <summary>
    /// Close beside a lit beam, along its length, a person does not press toward it, whatever
    /// he is walking round (a car he slides along would carry him into it).
    /// </summary>
    private Vector3 KeepOffBeams(Vector3 here, Vector3 heading)
    {
        if (heading.LengthSquared() < 1e-6f) return heading;
        var p = PilotKit.Flat(here);
        float clear = BodyRadius() + BeamMargin;
        foreach (var beam in _beams)
        {
            if (beam.IsDestroyed || !beam.activeInHierarchy || beam.GetComponent<BoxCollider>() is not { } box) continue;
            var t = beam.transform;
            var axis = PilotKit.Flat(t.TransformDirection(Vector3.UnitZ));
            if (axis.LengthSquared() < 1e-6f) continue;
            axis = Vector3.Normalize(axis);
            var mid = PilotKit.Flat(t.TransformPoint(box.center));
            var normal = new Vector3(axis.Z, 0f, -axis.X);
            float sp = Vector3.Dot(p - mid, normal), ap = Vector3.Dot(p - mid, axis);
            if (MathF.Abs(ap) > box.size.Z * 0.5f + clear || MathF.Abs(sp) > clear + KeepOff) continue;
            var outward = normal * (sp >= 0f ? 1f : -1f);
            float toward = -Vector3.Dot(heading, outward);
            if (toward > 0f) heading += outward * toward;
        }
        return heading;
    }

    private const float KeepOff = 1.2f;

    private readonly Collider[] _round = new Collider[8];

    /// <summary>Whether a body standing at <paramref name="at"/> would stand in something solid.</summary>
    private bool Filled(Vector3 at, float radius)
    {
        var low = new Vector3(at.X, _player?.transform.position.Y ?? 0f, at.Z) + new Vector3(0f, radius + 0.3f, 0f);
        int n = _host.Physics.OverlapCapsuleNonAlloc(low, low + new Vector3(0f, 1f, 0f), radius, _round, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        bool filled = false;
        for (int i = 0; i < n; i++)
        {
            var c = _round[i];
            _round[i] = null!;
            if (c is null || c.IsDestroyed || c.isTrigger || (_player is not null && c.transform.IsChildOf(_player.transform))) continue;
            // People step aside; props, walls and cars do not.
            if (c.attachedRigidbody is { isKinematic: false } && c.GetComponentInParent<HealthManager>() is not null) continue;
            filled = true;
        }
        return filled;
    }

    private float BodyRadius() => _player?.GetComponent<CapsuleCollider>() is { } body ? body.radius : 0.3f;

    private const float BeamMargin = 0.6f;
    private const float BeamLookAhead = 5f;

    // --- finding targets ---

    /// <summary>The candidates the eyes are tested on: every person and prop of a kind in the level.</summary>
    private void Gather()
    {
        _candidates.Clear();
        foreach (var kind in s_kinds)
        {
            for (int t = 0; t < kind.Tags.Count; t++)
            {
                _host.FindGameObjectsWithTag(kind.Tags[t], _found);
                _candidates.AddRange(_found);
            }
        }
        _found.Clear();
    }

    /// <summary>A known person close enough to be hitting back; else the nearest known target of a kind still asked for.</summary>
    private GameObject? Choose(Vector3 here, GamePlay tracker, out bool person, float now)
    {
        person = false;
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var go in Sight.Remembered)
        {
            if (!Sight.Knows(go, out var at)) continue;
            if (Sight.InSight(go) && !PilotKit.Live(go)) continue;
            var kind = KindOf(go);
            if (kind is null) continue;
            bool isPerson = kind.Target == ObjectiveTarget.Person;
            float d = PilotKit.Flat(at - here).Length();
            bool threat = isPerson && d <= AutoPlayer.Threat && Sight.InSight(go) && Hostile(go);
            // One still fighting once his kind is done with keeps hurting: he is fought all the same.
            bool fightsOn = isPerson && d <= FightBackRange && Sight.InSight(go) && Fighting(go);
            if (!threat && !fightsOn && kind.Total(tracker) - kind.Count(tracker) <= 0) continue;
            if (_aside.TryGetValue(go, out float until) && now < until && go != _target) continue;
            float score = threat ? d - 1000f : d;
            if (go == _target) score -= 1.5f;
            if (go.GetComponent<EnemyAI2>() is { enemyBehaviour: EnemyAI2.EnemyBehaviour.Shooting }) score -= GunmanFirst;
            if (score >= bestScore) continue;
            bestScore = score;
            best = go;
            person = isPerson;
        }
        return best;
    }

    private static ObjectiveKind? KindOf(GameObject go)
    {
        foreach (var kind in s_kinds)
            for (int t = 0; t < kind.Tags.Count; t++)
                if (go.CompareTag(kind.Tags[t])) return kind;
        return null;
    }

    private static bool IsPerson(GameObject go) => KindOf(go) is { Target: ObjectiveTarget.Person };

    private static bool Hostile(GameObject go) => go.GetComponent<EnemyAI2>() is not null || go.GetComponent<EnemyAI>() is not null;

    /// <summary>A hostile who has taken up the fight (not one still standing at his post).</summary>
    private static bool Fighting(GameObject go) =>
        go.GetComponent<EnemyAI2>() is not null || go.GetComponent<EnemyAI>() is { enemyBehaviour: not EnemyAI.EnemyBehaviour.Idle };

    // --- exploring ---

    /// <summary>The city's streets as a player learns them: every crossing and the middle of every street between two.</summary>
    private void BuildWaypoints()
    {
        _waypoints.Clear();
        _visited.Clear();
        float half = CityStreets.HalfSize, pitch = CityStreets.Pitch;
        for (int i = 0; i <= CityStreets.Blocks; i++)
        {
            for (int j = 0; j <= CityStreets.Blocks; j++)
            {
                var crossing = new Vector3(-half + i * pitch, 0f, -half + j * pitch);
                _waypoints.Add(crossing);
                if (i < CityStreets.Blocks) _waypoints.Add(crossing + new Vector3(pitch / 2f, 0f, 0f));
                if (j < CityStreets.Blocks) _waypoints.Add(crossing + new Vector3(0f, 0f, pitch / 2f));
            }
        }
        for (int i = 0; i < _waypoints.Count; i++) _visited.Add(false);
    }

    private void Explore(Transform me, Transform? cam, float now)
    {
        var here = me.position;
        for (int i = 0; i < _waypoints.Count; i++)
            if (!_visited[i] && PilotKit.Flat(_waypoints[i] - here).Length() < WaypointReached) _visited[i] = true;
        if (_waypoint < 0 || _visited[_waypoint])
        {
            _waypoint = NextWaypoint(here, me.forward);
            _nextPlan = 0f;
            _progressAt = here;
            _progressTime = now;
        }
        if (_waypoint < 0) return;
        var goal = _waypoints[_waypoint];
        Walk(me, cam, goal, PilotKit.Flat(goal - here).Length(), 0f, now, false);
        // Stuck on the way to a street point: count it as walked and take the next.
        if (now < _sideStepUntil && now + SideStep - 0.05f < _sideStepUntil) _visited[_waypoint] = true;
    }

    private int NextWaypoint(Vector3 here, Vector3 facing)
    {
        int best = -1;
        float bestScore = float.MaxValue;
        var ahead = PilotKit.Flat(facing);
        if (ahead.LengthSquared() > 1e-6f) ahead = Vector3.Normalize(ahead);
        for (int pass = 0; pass < 2 && best < 0; pass++)
        {
            for (int i = 0; i < _waypoints.Count; i++)
            {
                if (_visited[i]) continue;
                var d = PilotKit.Flat(_waypoints[i] - here);
                float length = d.Length();
                // Nearest first, ahead before behind: no turning back and forth along a street.
                float score = length - (length > 1e-3f ? 10f * Vector3.Dot(ahead, d / length) : 0f);
                if (score >= bestScore) continue;
                bestScore = score;
                best = i;
            }
            // Every street walked and a target still missing: walk them again.
            if (best < 0) for (int i = 0; i < _visited.Count; i++) _visited[i] = false;
        }
        return best;
    }

    // --- falls ---

    private void NoteDeath(Vector3 here)
    {
        Deaths++;
        int police = 0, gunmen = 0, cars = 0;
        foreach (var go in Sight.Remembered)
        {
            if (!Sight.Knows(go, out var at) || PilotKit.Flat(at - here).Length() > 15f) continue;
            if (go.GetComponent<EnemyAI2>() is { } enemy)
            {
                police++;
                if (enemy.enemyBehaviour == EnemyAI2.EnemyBehaviour.Shooting) gunmen++;
            }
            else if (go.GetComponent<EnemyCarAI>() is not null) cars++;
        }
        LastDeath = $"fell at {_host.Time.time:0} s with {police} fighters ({gunmen} gunmen) and {cars} police cars known within 15 m";
    }

    // --- moving (as the other autoplayer) ---

    private static float Yaw(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

}
