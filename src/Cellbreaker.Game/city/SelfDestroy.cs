namespace Cellbreaker.Game.City;

/// <summary>Removes its object <see cref="m_time"/> seconds of game time after it starts.</summary>
public sealed class SelfDestroy : Behaviour
{
    public float m_time = 1f;

    public override void Start() => Destroy(gameObject, m_time);
}
