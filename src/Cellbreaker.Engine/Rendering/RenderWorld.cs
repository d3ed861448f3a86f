using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// The drawable parts of one host: renderers, cameras, lights, particles and lines of active
/// objects join here as they come alive and leave as they go, so drawing never searches the
/// scene. Stepped by the host: particles advance after Update, visibility is decided after
/// LateUpdate (once cameras have followed their targets).
/// </summary>
public sealed class RenderWorld : IHostSystem
{
    private static readonly ConditionalWeakTable<Host, RenderWorld> s_worlds = new();

    private readonly Host _host;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private Frustum[] _frustums = new Frustum[4];
    private int[] _masks = new int[4];

    private RenderWorld(Host host)
    {
        _host = host;
        host.Systems.Add(this);
    }

    /// <summary>The render world of a host, created (and added to its systems) on first use.</summary>
    public static RenderWorld Of(Host host) => s_worlds.GetValue(host, static h => new RenderWorld(h));

    public Host host => _host;

    internal RenderSettings settings { get; } = new();

    internal ParticleSystem.StoragePool ParticleStorage { get; } = new();

    public RenderSettings Settings => settings;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> Particles => _particles;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Bumped whenever a renderer leaves, so a drawing backend knows to drop what it kept for it.</summary>
    public int RemovalVersion { get; private set; }

    // --- joining and leaving (swap-remove; each member remembers its slot) ---

    internal void Add(MeshRenderer r) { if (r.WorldSlot < 0) { r.WorldSlot = _renderers.Count; _renderers.Add(r); } }
    internal void Remove(MeshRenderer r)
    {
        int i = r.WorldSlot;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.WorldSlot = i;
        _renderers.RemoveAt(last);
        r.WorldSlot = -1;
        RemovalVersion++;
    }

    internal void Add(Camera c) { if (c.WorldSlot < 0) { c.WorldSlot = _cameras.Count; _cameras.Add(c); } }
    internal void Remove(Camera c)
    {
        int i = c.WorldSlot;
        if (i < 0) return;
        int last = _cameras.Count - 1;
        var moved = _cameras[last];
        _cameras[i] = moved;
        moved.WorldSlot = i;
        _cameras.RemoveAt(last);
        c.WorldSlot = -1;
    }

    internal void Add(Light l) { if (l.WorldSlot < 0) { l.WorldSlot = _lights.Count; _lights.Add(l); } }
    internal void Remove(Light l)
    {
        int i = l.WorldSlot;
        if (i < 0) return;
        int last = _lights.Count - 1;
        var moved = _lights[last];
        _lights[i] = moved;
        moved.WorldSlot = i;
        _lights.RemoveAt(last);
        l.WorldSlot = -1;
    }

    internal void Add(ParticleSystem p) { if (p.WorldSlot < 0) { p.WorldSlot = _particles.Count; _particles.Add(p); } }
    internal void Remove(ParticleSystem p)
    {
        int i = p.WorldSlot;
        if (i < 0) return;
        int last = _particles.Count - 1;
        var moved = _particles[last];
        _particles[i] = moved;
        moved.WorldSlot = i;
        _particles.RemoveAt(last);
        p.WorldSlot = -1;
    }

    internal void Add(LineRenderer l) { if (l.WorldSlot < 0) { l.WorldSlot = _lines.Count; _lines.Add(l); } }
    internal void Remove(LineRenderer l)
    {
        int i = l.WorldSlot;
        if (i < 0) return;
        int last = _lines.Count - 1;
        var moved = _lines[last];
        _lines[i] = moved;
        moved.WorldSlot = i;
        _lines.RemoveAt(last);
        l.WorldSlot = -1;
    }

    internal void Add(TrailRenderer t) { if (t.WorldSlot < 0) { t.WorldSlot = _trails.Count; _trails.Add(t); } }
    internal void Remove(TrailRenderer t)
    {
        int i = t.WorldSlot;
        if (i < 0) return;
        int last = _trails.Count - 1;
        var moved = _trails[last];
        _trails[i] = moved;
        moved.WorldSlot = i;
        _trails.RemoveAt(last);
        t.WorldSlot = -1;
    }

    // --- queries ---

    /// <summary>The enabled camera tagged "MainCamera" with the highest depth (first joined wins a tie).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.isMainCandidate) continue;
                if (best is null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The enabled directional light with the most intensity, the one the sun shader uses.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (!l.enabled || l.type != LightType.Directional) continue;
                if (best is null || l.intensity > best.intensity) best = l;
            }
            return best;
        }
    }

    /// <summary>Enabled cameras, in drawing order (increasing depth), into a caller's list.</summary>
    public void GetEnabledCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].enabled) into.Add(_cameras[i]);
        // Insertion sort: a handful of cameras, stable for equal depths.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].depth > c.depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    /// <summary>Whether any enabled camera that draws the renderer's layer has its box in view now.</summary>
    public bool IsSeenByAnyCamera(Renderer r)
    {
        var b = r.bounds;
        int layerBit = 1 << (r.gameObject.layer & 31);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.enabled && (c.cullingMask & layerBit) != 0 && c.frustum.Intersects(b)) return true;
        }
        return false;
    }

    // --- host steps ---

    void IHostSystem.Update(float deltaTime)
    {
        float unscaled = MathF.Min(_host.Time.unscaledDeltaTime, _host.Time.maximumDeltaTime);
        // A system may destroy or spawn others' objects only through the host, so the list is stable here.
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Advance(p.useUnscaledTime ? unscaled : deltaTime);
        }
        for (int i = 0; i < _trails.Count; i++) _trails[i].Sample(deltaTime);
    }

    void IHostSystem.LateUpdate(float deltaTime) => UpdateVisibility();

    private bool Seen(Renderer r, int cameras)
    {
        if (!r.enabled || cameras == 0) return false;
        var b = r.bounds;
        int layerBit = 1 << (r.gameObject.layer & 31);
        for (int k = 0; k < cameras; k++)
            if ((_masks[k] & layerBit) != 0 && _frustums[k].Intersects(b)) return true;
        return false;
    }

    /// <summary>Sets <see cref="Renderer.isVisible"/> of every renderer from the cameras as they stand now.</summary>
    public void UpdateVisibility()
    {
        int n = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.enabled) continue;
            if (n == _frustums.Length)
            {
                Array.Resize(ref _frustums, n * 2);
                Array.Resize(ref _masks, n * 2);
            }
            _frustums[n] = c.frustum;
            _masks[n] = c.cullingMask;
            n++;
        }
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].isVisible = Seen(_renderers[i], n);
        for (int i = 0; i < _lines.Count; i++) _lines[i].isVisible = Seen(_lines[i], n);
        for (int i = 0; i < _trails.Count; i++) _trails[i].isVisible = Seen(_trails[i], n);
    }
}
