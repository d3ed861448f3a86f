using System.Numerics;
using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Input;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Core;

/// <summary>
/// Owns one running game: its clock, scenes, objects, input and services, and steps it a frame at
/// a time, the same way in the window and in tests.
/// </summary>
public sealed class Host
{
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _findBuffer = new();

    /// <summary>What the game keeps for this host, one object per class, indexed by the class's slot.</summary>
    private object?[] _states = new object?[16];

    /// <summary>
    /// This host's one <typeparamref name="T"/>, made the first time it is asked for and kept as long
    /// as the host: the game keeps each subsystem's state this way. After the first call it is an
    /// array look-up that allocates nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T State<T>() where T : class, new()
    {
        int slot = HostStateSlot<T>.Index;
        var states = _states;
        if ((uint)slot < (uint)states.Length && states[slot] is T found) return found;
        return MakeState<T>(slot);
    }

    private T MakeState<T>(int slot) where T : class, new()
    {
        if (slot >= _states.Length)
            Array.Resize(ref _states, Math.Max(slot + 1, Math.Max(HostStateSlots.Count, _states.Length * 2)));
        var made = new T();
        _states[slot] = made;
        return made;
    }

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = Options.Log ?? new LogSink(Options.LogToConsole);
        Random = new global::System.Random(Options.Seed);
        Time = new GameTime();
        Registry = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Resources = new ResourceStore();
        Mix = new AudioMix(Options.Audio ?? new SilentAudioBackend());
        var dataDir = Options.DataDirectory;
        Notices = new PlayerNotices();
        Prefs = dataDir is null ? new PreferenceStore(Log, null) : PreferenceStore.OpenFolder(Log, dataDir, Notices);
        App = new AppServices(Options.AppIdentifier, dataDir ?? global::System.IO.Path.Combine(global::System.IO.Path.GetTempPath(), "cellbreaker-memory"));
        Physics = new PhysicsWorld(this);
    }

    public HostOptions Options { get; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public global::System.Random Random { get; }
    public LogSink Log { get; }
    public ResourceStore Resources { get; }
    /// <summary>Plays the game's sounds: the mixer in front of the device, music and effects at the player's volumes.</summary>
    public IAudioBackend Audio => Mix;

    /// <summary>The music and effects volumes, and the voices they reach while playing.</summary>
    public AudioMix Mix { get; }
    public PreferenceStore Prefs { get; }

    /// <summary>Messages for the player that the window shows over every scene.</summary>
    public PlayerNotices Notices { get; }
    public AppServices App { get; }
    public PhysicsWorld Physics { get; }

    // One slot per declared system; the stepped list holds those in use, in the declared order.
    private readonly IHostSystem?[] _systemSlots = new IHostSystem?[Enum.GetValues<HostSystemOrder>().Length];
    private readonly List<IHostSystem> _systems = new();

    /// <summary>The host's system of type <typeparamref name="T"/>, made on first use and stepped in its declared order.</summary>
    public T System<T>() where T : class, IHostSystem<T>
    {
        int slot = (int)T.Order;
        if (_systemSlots[slot] is T found) return found;
        if (_systemSlots[slot] is { } other)
            throw new InvalidOperationException($"{typeof(T).Name} and {other.GetType().Name} both claim the host system slot {T.Order}.");
        var created = T.Create(this);
        _systemSlots[slot] = created;
        _systems.Clear();
        foreach (var s in _systemSlots)
            if (s is not null) _systems.Add(s);
        return created;
    }

    /// <summary>The systems in use, in the order they step.</summary>
    public IReadOnlyList<IHostSystem> Systems => _systems;

    /// <summary>Exceptions caught inside the frame since start (each is also logged).</summary>
    public int ExceptionCount { get; private set; }

    internal ObjectRegistry Registry { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls DelayedCalls { get; }

    internal bool InFrame { get; private set; }

    /// <summary>True from the start of <see cref="Step"/> to its end, scene loads at the frame's end included.</summary>
    public bool InStep { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// Sees every frame from outside: just before it starts (a recorder takes down what came in,
    /// a player puts the recorded input and frame time in place) and once it has ended.
    /// </summary>
    public Cellbreaker.Engine.Replay.IFrameTap? FrameTap { get; set; }

    /// <summary>When set, each frame's time is added to it phase by phase (the bench's probe; null in play).</summary>
    public FramePhaseTimes? PhaseTimes { get; set; }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        var tap = FrameTap;
        if (tap is not null) dt = tap.BeforeFrame(this, dt);
        InStep = true;
        Input.InHostStep = true;
        InFrame = true;
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = dt;
        t.PreciseUnscaledTime += dt;
        t.FrameDelta = MathF.Min(dt, t.maximumDeltaTime) * t.timeScale;

        var probe = PhaseTimes;
        probe?.Start();
        Input.BeginFrame();
        Lifecycle.RunPendingStarts();

        // Physics steps from the scaled-time accumulator.
        t.Accumulator += t.FrameDelta;
        int guard = 0;
        while (t.timeScale > 0 && t.Accumulator + 1e-7 >= t.fixedDeltaTime && guard++ < 64)
        {
            float fdt = t.fixedDeltaTime;
            t.Accumulator -= fdt;
            t.InFixedStep = true;
            t.fixedTime += fdt;
            probe?.Lap(FramePhaseTimes.Rest);
            Lifecycle.RunFixedUpdate();
            probe?.Lap(FramePhaseTimes.FixedUpdate);
            Physics.Step(fdt);
            probe?.Lap(FramePhaseTimes.PhysicsStep);
            for (int i = 0; i < _systems.Count; i++)
            {
                SafeSystem(_systems[i], 0, fdt);
                probe?.LapSystem(i);
            }
            t.InFixedStep = false;
            Routines.Tick(Routine.WaitKind.FixedUpdate);
        }
        if (guard >= 64) t.Accumulator = 0;

        t.PreciseTime += t.FrameDelta;

        Lifecycle.RunPendingStarts();
        probe?.Lap(FramePhaseTimes.Rest);
        Lifecycle.RunUpdate();
        probe?.Lap(FramePhaseTimes.Update);
        for (int i = 0; i < _systems.Count; i++)
        {
            SafeSystem(_systems[i], 1, t.FrameDelta);
            probe?.LapSystem(i);
        }
        Routines.Tick(Routine.WaitKind.NextFrame);
        DelayedCalls.Tick();
        TickDelayedDestroy();

        probe?.Lap(FramePhaseTimes.Rest);
        Lifecycle.RunLateUpdate();
        probe?.Lap(FramePhaseTimes.LateUpdate);
        for (int i = 0; i < _systems.Count; i++)
        {
            SafeSystem(_systems[i], 2, t.FrameDelta);
            probe?.LapSystem(i);
        }
        Routines.Tick(Routine.WaitKind.EndOfFrame);

        FlushDestroyQueue();
        InFrame = false;
        Scenes.EndOfFrame(dt);
        FlushDestroyQueue();
        Lifecycle.Compact();
        Routines.Compact();
        Audio.Update(dt);
        Prefs.Tick(dt);
        Notices.Tick(dt);
        if (probe is not null)
        {
            probe.Lap(FramePhaseTimes.Rest);
            probe.Frames++;
        }
        InStep = false;
        Input.InHostStep = false;
        tap?.AfterFrame(this);
    }

    /// <summary>
    /// Sizes the physics world and the render world for everything a freshly built scene holds,
    /// the inactive objects too, so what wakes later in play joins them without allocating.
    /// </summary>
    internal void ReserveFor(Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        var bodies = new List<Rigidbody>();
        var colliders = new List<Collider>();
        var renderers = new List<Rendering.MeshRenderer>();
        var scratch = new List<Collider>();
        int bodyCount = 0, colliderCount = 0, moverCount = 0, rendererCount = 0;
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(bodies, true);
            root.GetComponentsInChildren(colliders, true);
            root.GetComponentsInChildren(renderers, true);
            bodyCount += bodies.Count;
            colliderCount += colliders.Count;
            rendererCount += renderers.Count;
            foreach (var body in bodies)
            {
                body.gameObject.GetComponentsInChildren(scratch, true);
                moverCount += scratch.Count;
            }
        }
        Physics.ClearReservation();
        Physics.Reserve(bodyCount, Math.Min(moverCount, colliderCount), colliderCount);
        if (rendererCount > 0) Rendering.RenderWorld.Of(this).Reserve(rendererCount);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    private void SafeSystem(IHostSystem s, int phase, float dt)
    {
        try
        {
            if (phase == 0) s.FixedStep(dt);
            else if (phase == 1) s.Update(dt);
            else s.LateUpdate(dt);
        }
        catch (Exception ex) { ReportException(ex, null, s.GetType().Name); }
    }

    internal void ReportException(Exception ex, Behaviour? where, string what)
    {
        ExceptionCount++;
        var owner = where is null ? "" : $" on {where.GetType().Name} of '{where.name}'";
        Log.Log($"Exception in {what}{owner}: {ex.GetType().Name}: {ex.Message}");
        if (Options.RethrowExceptions) throw new InvalidOperationException($"Exception in {what}{owner}", ex);
    }

    // --- construction ---

    /// <summary>Everything added inside the scope awakens together when it ends, as a scene load does.</summary>
    public ConstructionScope BeginConstruction()
    {
        Lifecycle.BeginConstruction();
        return new ConstructionScope(this);
    }

    internal void EndConstruction() => Lifecycle.EndConstruction();

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Build(template);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.transform.rotation = rotation;
        Lifecycle.EndConstruction();
        return go;
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        var go = Build(template);
        if (parent is not null) go.transform.SetParent(parent, false);
        Lifecycle.EndConstruction();
        return go;
    }

    private GameObject Build(Template template)
    {
        Lifecycle.BeginConstruction();
        try
        {
            var go = template.Build(this);
            if (!go.name.EndsWith("(Clone)", StringComparison.Ordinal)) go.name += "(Clone)";
            return go;
        }
        catch
        {
            Lifecycle.EndConstruction();
            throw;
        }
    }

    // --- finding ---

    public GameObject? Find(string name) => Registry.Find(name);

    public GameObject? FindWithTag(string tag) => Registry.FindWithTag(tag);

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        Registry.FindAllWithTag(tag, _findBuffer);
        var result = _findBuffer.ToArray();
        _findBuffer.Clear();
        return result;
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results) => Registry.FindAllWithTag(tag, results);

    /// <summary>Every live object, active or not (for engine layers and tools, not per-frame rules).</summary>
    public IReadOnlyList<GameObject> AllObjects => Registry.All;

    /// <summary>First live behaviour of type T in any object (active objects only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Registry.All)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Registry.All)
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    // --- destruction ---

    /// <summary>Destroys at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("A transform is destroyed with its object.");
        if (delay > 0f)
        {
            _delayedDestroy.Add((target, Time.PreciseTime + delay));
            return;
        }
        if (target.DestroyQueued) return;
        target.DestroyQueued = true;
        if (InFrame) _destroyQueue.Add(target);
        else DestroyImmediate(target);
    }

    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is GameObject go) DestroyObject(go);
        else if (target is Component c)
        {
            Lifecycle.DestroyComponent(c);
            c.gameObject.RemoveComponent(c);
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Children first, so no child outlives its parent.
        var children = go.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].gameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is not Transform) Lifecycle.DestroyComponent(comps[i]);
        go.transform.IsDestroyed = true;
        if (go.transform.parent is not null)
        {
            go.transform.parent.Children.Remove(go.transform);
        }
        else go.scene.RemoveRoot(go);
        Registry.Remove(go);
        go.IsDestroyed = true;
    }

    private void FlushDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void TickDelayedDestroy()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = Time.PreciseTime + 1e-5;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroy[i];
            if (target.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (due > now) continue;
            _delayedDestroy.RemoveAt(i);
            Destroy(target);
        }
    }

    public void DontDestroyOnLoad(GameObject go) => Scenes.MoveToSurvivors(go);

    // --- application events ---

    /// <summary>The window lost (true) or regained (false) focus, as a phone app is paused and resumed.</summary>
    public void Pause(bool paused)
    {
        IsPaused = paused;
        FrameTap?.Paused(this, paused);
        ForEachBehaviour(b =>
        {
            b.OnApplicationFocus(!paused);
            b.OnApplicationPause(paused);
        });
    }

    /// <summary>The player is leaving: OnApplicationQuit everywhere, then the store writes its last changes and lets the folder go.</summary>
    public void Quit()
    {
        ForEachBehaviour(static b => b.OnApplicationQuit());
        Prefs.Close();
    }

    private void ForEachBehaviour(Action<Behaviour> call)
    {
        var objects = Registry.All.ToArray();
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Behaviour b || !b.isActiveAndEnabled) continue;
                try { call(b); }
                catch (Exception ex) { ReportException(ex, b, "application event"); }
            }
        }
    }
}
