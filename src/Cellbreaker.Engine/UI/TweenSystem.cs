/*
 * Holds one host's tweens in a list and steps them from Update. Add only appends and the kill
 * methods leave entries in place; the sweep ending Update is what removes them. Until then Live
 * filters dead entries out of stepping, counting and killing.
 */
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.UI;

/// <summary>Steps the host's tweens each frame: scaled ones with game time, unscaled ones with real time.</summary>
internal sealed class TweenSystem : IHostSystem<TweenSystem>
{
    private readonly Host _host;
    private readonly List<Tween> _tweens = new();

    private TweenSystem(Host host) => _host = host;

    static HostSystemOrder IHostSystem<TweenSystem>.Order => HostSystemOrder.Tweens;

    static TweenSystem IHostSystem<TweenSystem>.Create(Host host) => new(host);

    public static TweenSystem For(Host host) => host.System<TweenSystem>();

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (Live(_tweens[i])) n++;
            return n;
        }
    }

    public void Add(Tween t) => _tweens.Add(t);

    /// <summary>
    /// A tween that gains a parent stops being stepped here and is swept out like a finished one.
    /// </summary>
    private static bool Live(Tween t) => t.Parent is null && !t.Killed && !t.Completed;

    public void Update(float deltaTime)
    {
        float unscaled = _host.Time.unscaledDeltaTime;
        // Tweens made during this pass start next frame.
        int count = _tweens.Count;
        // Indexing lets Advance append to the list mid-loop, where a foreach would throw.
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!Live(t)) continue;
            t.Advance(t.Unscaled ? unscaled : deltaTime);
        }
        // Packs live tweens forward in order: [A, dead, C] becomes [A, C, C] with w = 2, then the
        // last slot is cut.
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!Live(t)) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>
    /// Matches by reference, so an equal but distinct target is left running.
    /// </summary>
    public int KillTarget(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!Live(t) || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public int KillAll()
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (!Live(_tweens[i])) continue;
            _tweens[i].Kill();
            n++;
        }
        return n;
    }
}
