using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Animation;

/// <summary>
/// Advances every enabled animator of a host after the behaviours' Update (or in the physics step,
/// for animators that ask for it). Joins the host's systems when the first animator is enabled.
/// </summary>
public sealed class AnimationSystem : IHostSystem<AnimationSystem>
{
    private readonly Host _host;
    private readonly List<Animator?> _animators = new();
    private bool _holes;

    private AnimationSystem(Host host) => _host = host;

    /// <summary>Animators currently advanced.</summary>
    public int Count { get; private set; }

    static HostSystemOrder IHostSystem<AnimationSystem>.Order => HostSystemOrder.Animation;

    static AnimationSystem IHostSystem<AnimationSystem>.Create(Host host) => new(host);

    /// <summary>The host's animation system.</summary>
    public static AnimationSystem Of(Host host) => host.System<AnimationSystem>();

    internal void Add(Animator a)
    {
        if (a.SystemSlot >= 0) return;
        a.SystemSlot = _animators.Count;
        _animators.Add(a);
        Count++;
    }

    internal void Remove(Animator a)
    {
        int slot = a.SystemSlot;
        if (slot < 0) return;
        a.SystemSlot = -1;
        _animators[slot] = null;
        _holes = true;
        Count--;
    }

    public void FixedStep(float fixedDeltaTime)
    {
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is not null && a.updateMode == AnimatorUpdateMode.AnimatePhysics) Advance(a, fixedDeltaTime);
        }
    }

    public void Update(float deltaTime)
    {
        // A long stall in real time must not fling a cut scene forward.
        float real = MathF.Min(_host.Time.unscaledDeltaTime, _host.Time.maximumDeltaTime);
        // Animators enabled during this pass start with the next one.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            switch (a.updateMode)
            {
                case AnimatorUpdateMode.Normal: Advance(a, deltaTime); break;
                case AnimatorUpdateMode.UnscaledTime: Advance(a, real); break;
            }
        }
        Compact();
    }

    private void Advance(Animator a, float dt)
    {
        try { a.Advance(dt); }
        catch (Exception ex) { _host.ReportException(ex, a, "Animator"); }
    }

    private void Compact()
    {
        if (!_holes) return;
        _holes = false;
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a.SystemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }
}
