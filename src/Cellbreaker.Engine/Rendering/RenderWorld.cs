using System.Runtime.CompilerServices;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// The drawable parts of one host: renderers, cameras, lights, particles and lines of active
/// objects join here as they come alive and leave as they go, so drawing never searches the
/// scene. Stepped by the host: particles advance after Update, and the cameras' views are taken
/// after LateUpdate (once cameras have followed their targets), against which a renderer's
/// visibility is worked out when it is read.
/// </summary>
public sealed class RenderWorld : IHostSystem<RenderWorld>
{
    private readonly Host _host;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private Frustum[] _frustums = new Frustum[4];
    private int[] _masks = new int[4];

    private RenderWorld(Host host) => _host = host;

    static HostSystemOrder IHostSystem<RenderWorld>.Order => HostSystemOrder.Rendering;

    static RenderWorld IHostSystem<RenderWorld>.Create(Host host) => new(host);

    /// <summary>The render world of a host.</summary>
    public static RenderWorld Of(Host host) => host.System<RenderWorld>();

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

    private delegate ref int SlotOf<T>(T member);

    private static void Join<T>(List<T> list, T member, SlotOf<T> slotOf)
    {
        ref int slot = ref slotOf(member);
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(member);
    }

    private static bool Leave<T>(List<T> list, T member, SlotOf<T> slotOf)
    {
        int i = slotOf(member);
        if (i < 0) return false;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        slotOf(moved) = i;
        list.RemoveAt(last);
        slotOf(member) = -1;
        return true;
    }

    /// <summary>Room for this many renderers at once, so those that wake in play join without allocating.</summary>
    internal void Reserve(int renderers)
    {
        _renderers.EnsureCapacity(renderers);
        ReservedRenderers = Math.Max(ReservedRenderers, renderers);
    }

    /// <summary>The most renderers the loaded scenes may bring at once; drawing backends size their own lists for it.</summary>
    public int ReservedRenderers { get; private set; }

    internal void Add(MeshRenderer r) => Join(_renderers, r, static m => ref m.WorldSlot);
    internal void Remove(MeshRenderer r)
    {
        if (!Leave(_renderers, r, static m => ref m.WorldSlot)) return;
        RemovalVersion++;
        // The tracker that keeps an entry on the renderer hears of it at once, so it never has to search.
        if (r.DrawEntry is { } entry) entry.Owner.NoteLeft(entry);
    }

    internal void Add(Camera c) => Join(_cameras, c, static m => ref m.WorldSlot);
    internal void Remove(Camera c) => Leave(_cameras, c, static m => ref m.WorldSlot);
    internal void Add(Light l) => Join(_lights, l, static m => ref m.WorldSlot);
    internal void Remove(Light l) => Leave(_lights, l, static m => ref m.WorldSlot);
    internal void Add(ParticleSystem p) => Join(_particles, p, static m => ref m.WorldSlot);
    internal void Remove(ParticleSystem p) => Leave(_particles, p, static m => ref m.WorldSlot);
    internal void Add(LineRenderer l) => Join(_lines, l, static m => ref m.WorldSlot);
    internal void Remove(LineRenderer l) => Leave(_lines, l, static m => ref m.WorldSlot);
    internal void Add(TrailRenderer t) => Join(_trails, t, static m => ref m.WorldSlot);
    internal void Remove(TrailRenderer t) => Leave(_trails, t, static m => ref m.WorldSlot);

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

    private int _snapshotCameras;
    private readonly List<Renderer> _watched = new();

    /// <summary>Renderers whose visibility is tested after every LateUpdate (those asked about).</summary>
    internal int WatchedCount => _watched.Count;

    /// <summary>From now on the renderer's visibility is tested after every LateUpdate.</summary>
    internal void Watch(Renderer r)
    {
        if (r.WatchSlot >= 0) return;
        r.WatchSlot = _watched.Count;
        _watched.Add(r);
    }

    internal void Unwatch(Renderer r)
    {
        int i = r.WatchSlot;
        if (i < 0) return;
        int last = _watched.Count - 1;
        var moved = _watched[last];
        _watched[i] = moved;
        moved.WatchSlot = i;
        _watched.RemoveAt(last);
        r.WatchSlot = -1;
    }

    /// <summary>Moves on each time the cameras' views are taken; renderers keep their answer until it does.</summary>
    internal int VisibilityEpoch { get; private set; }

    internal bool IsSeenBySnapshot(Renderer r)
    {
        int cameras = _snapshotCameras;
        if (cameras == 0) return false;
        var b = r.bounds;
        int layerBit = 1 << (r.gameObject.layer & 31);
        for (int k = 0; k < cameras; k++)
            if ((_masks[k] & layerBit) != 0 && _frustums[k].Intersects(b)) return true;
        return false;
    }

    /// <summary>
    /// Tests the renderers whose visibility is asked for against the enabled cameras as they stand
    /// now, and keeps the cameras' views for renderers asked about for the first time. The host
    /// does this after every LateUpdate.
    /// </summary>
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
        _snapshotCameras = n;
        VisibilityEpoch++;
        for (int i = 0; i < _watched.Count; i++)
        {
            var r = _watched[i];
            r.Visible = r.drawn && IsSeenBySnapshot(r);
        }
    }
}
