using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// Simple CPU particles: a rate and bursts per cycle, a start lifetime, speed, size and colour,
/// gravity, a colour and size change over each particle's life, from a cone or a sphere. Stepped
/// by the host's render world with scaled time (or real time with <see cref="useUnscaledTime"/>);
/// particle storage is made for a cycle's bursts and stream when the system starts playing, grows
/// (up to <see cref="maxParticles"/>) only past that, is reused, and goes back to the host's spare
/// arrays when the system is destroyed, so short-lived effects stop allocating.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    private enum State { Stopped, Playing, Paused }

    /// <summary>Particle arrays handed back by destroyed systems of one host, by length.</summary>
    internal sealed class StoragePool
    {
        private readonly Dictionary<int, Stack<Particle[]>> _spare = new();

        public Particle[] Rent(int length)
            => _spare.TryGetValue(length, out var s) && s.Count > 0 ? s.Pop() : new Particle[length];

        public void Return(Particle[] array)
        {
            if (array.Length == 0) return;
            if (!_spare.TryGetValue(array.Length, out var s)) _spare[array.Length] = s = new Stack<Particle[]>();
            s.Push(array);
        }
    }

    private RenderWorld? _world;
    internal int WorldSlot = -1;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private State _state;
    private bool _emitting;
    private float _time;
    private float _cycleTime;
    private float _delayLeft;
    private float _emitAccumulator;
    private uint _rng;
    private int _maxParticles = 1000;

    // --- designer settings ---

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float duration { get; set; } = 5f;
    public bool loop { get; set; } = true;
    public bool playOnAwake { get; set; } = true;
    public float startDelay { get; set; }

    public MinMaxFloat startLifetime { get; set; } = 5f;
    public MinMaxFloat startSpeed { get; set; } = 5f;
    public MinMaxFloat startSize { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;

    /// <summary>Multiple of world gravity (9.81 down) applied to each particle.</summary>
    public float gravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Step with real time, so the effect runs while the time scale is 0.</summary>
    public bool useUnscaledTime { get; set; }

    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;

    public List<ParticleBurst> bursts { get; } = new();

    public ParticleSystemShapeType shape { get; set; } = ParticleSystemShapeType.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float shapeAngle { get; set; } = 25f;
    public float shapeRadius { get; set; } = 1f;

    /// <summary>When set, each particle's colour moves from its start colour to <see cref="endColor"/> over its life.</summary>
    public bool colorOverLifetime { get; set; }
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Size multiple reached at the end of a particle's life (1: unchanged).</summary>
    public float sizeOverLifetime { get; set; } = 1f;

    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Seed of this system's own random sequence; 0 takes one from the host's source when first enabled.</summary>
    public uint randomSeed { get; set; }

    // --- state ---

    public bool isPlaying => _state == State.Playing;
    public bool isPaused => _state == State.Paused;
    public bool isStopped => _state == State.Stopped;
    public bool isEmitting => _state == State.Playing && _emitting;
    public int particleCount => _count;

    /// <summary>Seconds of play since the last start (delay excluded).</summary>
    public float time => _time;

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive() => _state == State.Playing || _count > 0;

    public void AddBurst(float atTime, int count) => bursts.Add(new ParticleBurst(atTime, count));

    // --- control ---

    public void Play(bool withChildren = true)
    {
        if (_state == State.Paused) _state = State.Playing;
        else if (_state != State.Playing || !_emitting) Restart();
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _state = State.Stopped;
        _emitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(static p => p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(static p => p.Stop(false));
        }
    }

    public void Pause(bool withChildren = true)
    {
        if (_state == State.Playing) _state = State.Paused;
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureSeed();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds now, paused or not (real-time effects call this
    /// with the unscaled frame time while the game is frozen).
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = false)
    {
        if (restart)
        {
            _count = 0;
            Restart();
        }
        Step(t, force: true);
        if (withChildren)
        {
            var children = transform;
            for (int i = 0; i < children.childCount; i++) SimulateTree(children.GetChild(i), t, restart);
        }
    }

    private static void SimulateTree(Transform t, float dt, bool restart)
    {
        var p = t.gameObject.GetComponent<ParticleSystem>();
        if (p is not null) p.Simulate(dt, false, restart);
        for (int i = 0; i < t.childCount; i++) SimulateTree(t.GetChild(i), dt, restart);
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) VisitTree(t.GetChild(i), act);
    }

    private static void VisitTree(Transform t, Action<ParticleSystem> act)
    {
        var p = t.gameObject.GetComponent<ParticleSystem>();
        if (p is not null) act(p);
        for (int i = 0; i < t.childCount; i++) VisitTree(t.GetChild(i), act);
    }

    private void Restart()
    {
        _state = State.Playing;
        _emitting = true;
        _time = 0f;
        _cycleTime = 0f;
        _delayLeft = MathF.Max(0f, startDelay);
        _emitAccumulator = 0f;
        Reserve();
    }

    /// <summary>
    /// Makes room, as the system starts playing, for what one cycle keeps alive at once: its bursts
    /// and what its rate makes over a particle's longest life. A pooled effect woken on a hit then
    /// emits into storage it got when the pool was filled, not in the middle of a fight.
    /// </summary>
    private void Reserve()
    {
        long need = (long)MathF.Ceiling(MathF.Min(_maxParticles, MathF.Max(0f, rateOverTime) * MathF.Max(0f, startLifetime.max)));
        for (int i = 0; i < bursts.Count; i++) need += bursts[i].count;
        if (need <= _particles.Length) return;
        int cap = Math.Max(16, _particles.Length);
        while (cap < need && cap < _maxParticles) cap *= 2;
        Grow(Math.Min(_maxParticles, cap));
    }

    private void Grow(int cap)
    {
        if (cap <= _particles.Length) return;
        var pool = Storage;
        var grown = pool.Rent(cap);
        Array.Copy(_particles, grown, _count);
        pool.Return(_particles);
        _particles = grown;
    }

    // --- reading particles (drawing) ---

    /// <summary>World position, size and colour of live particle <paramref name="index"/> (0 .. particleCount-1).</summary>
    public void GetParticle(int index, out Vector3 worldPosition, out float size, out Color color)
    {
        ref var p = ref _particles[index];
        float t = p.lifetime > 0f ? Math.Clamp(p.age / p.lifetime, 0f, 1f) : 1f;
        color = colorOverLifetime ? Color.Lerp(p.color, endColor, t) : p.color;
        size = p.size * (1f + (sizeOverLifetime - 1f) * t);
        worldPosition = simulationSpace == ParticleSystemSimulationSpace.World
            ? p.position
            : transform.position + Vector3.Transform(p.position, transform.rotation);
    }

    // --- simulation ---

    internal void Advance(float dt) => Step(dt, force: false);

    private void Step(float dt, bool force)
    {
        if (!(dt > 0f)) return;
        if (_state == State.Paused && !force) return;
        if (_state != State.Stopped) EmitOver(dt);
        MoveParticles(dt);
        if (_state == State.Playing && !_emitting && _count == 0) _state = State.Stopped;
    }

    private void EmitOver(float dt)
    {
        if (_delayLeft > 0f)
        {
            if (dt <= _delayLeft) { _delayLeft -= dt; return; }
            dt -= _delayLeft;
            _delayLeft = 0f;
        }
        _time += dt;
        if (!_emitting) return;
        EnsureSeed();
        float dur = MathF.Max(0.05f, duration);
        int guard = 0;
        while (dt > 0f && _emitting && guard++ < 64)
        {
            float step = MathF.Min(dt, dur - _cycleTime);
            float from = _cycleTime, to = _cycleTime + step;
            bool endsCycle = to >= dur - 1e-6f;
            for (int i = 0; i < bursts.Count; i++)
            {
                var b = bursts[i];
                if (b.time >= from && (b.time < to || (endsCycle && b.time <= dur)))
                    for (int k = 0; k < b.count; k++) Spawn();
            }
            _emitAccumulator += MathF.Max(0f, rateOverTime) * step;
            int n = (int)_emitAccumulator;
            _emitAccumulator -= n;
            for (int k = 0; k < n; k++) Spawn();
            _cycleTime = to;
            dt -= step;
            if (endsCycle)
            {
                if (loop) _cycleTime = 0f;
                else _emitting = false;
            }
        }
    }

    private void MoveParticles(float dt)
    {
        if (_count == 0) return;
        var g = new Vector3(0f, -9.81f * gravityModifier, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && g.Y != 0f)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
        }
    }

    private void Spawn()
    {
        if (_count >= _maxParticles) return;
        if (_count == _particles.Length) Grow(Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        Vector3 pos, dir;
        float u1 = NextFloat(), u2 = NextFloat() * MathF.PI * 2f, u3 = NextFloat();
        if (shape == ParticleSystemShapeType.Sphere)
        {
            float z = u1 * 2f - 1f, rxy = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            dir = new Vector3(rxy * MathF.Cos(u2), rxy * MathF.Sin(u2), z);
            pos = dir * (MathF.Max(0f, shapeRadius) * MathF.Cbrt(u3));
        }
        else
        {
            float f = MathF.Sqrt(u1);
            float cos = MathF.Cos(u2), sin = MathF.Sin(u2);
            pos = new Vector3(cos * f * MathF.Max(0f, shapeRadius), sin * f * MathF.Max(0f, shapeRadius), 0f);
            float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * MathUtil.Deg2Rad) * f;
            dir = Vector3.Normalize(new Vector3(cos * spread, sin * spread, 1f));
        }
        float speed = startSpeed.Evaluate(NextFloat());
        ref var p = ref _particles[_count++];
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var rot = transform.rotation;
            p.position = transform.position + Vector3.Transform(pos, rot);
            p.velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.position = pos;
            p.velocity = dir * speed;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(0.001f, startLifetime.Evaluate(NextFloat()));
        p.size = MathF.Max(0f, startSize.Evaluate(NextFloat()));
        p.color = startColor;
    }

    private void EnsureSeed()
    {
        if (_rng != 0) return;
        _rng = randomSeed != 0 ? randomSeed : (uint)Host.Random.Next(1, int.MaxValue);
    }

    private float NextFloat()
    {
        // xorshift32: each system keeps its own sequence, so effects never shift the game's random draws.
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal override void InternalEnable()
    {
        (_world ??= RenderWorld.Of(Host)).Add(this);
        EnsureSeed();
        if (playOnAwake)
        {
            _count = 0;
            Restart();
        }
    }

    internal override void InternalDisable()
    {
        _world?.Remove(this);
        _state = State.Stopped;
        _emitting = false;
        _count = 0;
    }

    internal override void InternalDestroy()
    {
        _world?.Remove(this);
        _count = 0;
        Storage.Return(_particles);
        _particles = Array.Empty<Particle>();
    }

    private StoragePool Storage => (_world ??= RenderWorld.Of(Host)).ParticleStorage;
}
