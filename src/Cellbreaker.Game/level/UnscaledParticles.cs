using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.LevelFlow;

/// <summary>Keeps its particle effect playing on real time while the game is frozen (pause and freeze panels).</summary>
public sealed class UnscaledParticles : Behaviour
{
    private ParticleSystem? _particles;

    public override void Awake() => _particles = GetComponent<ParticleSystem>();

    public override void Update()
    {
        if (Time.timeScale >= 0.01f || _particles is null || _particles.IsDestroyed) return;
        _particles.Simulate(Time.unscaledDeltaTime, true, false);
    }
}
