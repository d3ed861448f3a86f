namespace Cellbreaker.Game.Enemies;

/// <summary>What the enemies of one game share: whether they may move, and the two brains' shot clocks.</summary>
public sealed class EnemyState
{
    public static EnemyState Of(Host host) => host.State<EnemyState>();

    /// <summary>Patrols may walk; scene events pause and resume them.</summary>
    public bool canMove;
    /// <summary>The gunmen's shot clock of <c>EnemyAI</c>, run down by every such enemy in its own frame.</summary>
    public float enemyShootDelay;
    /// <summary>The same clock of <c>EnemyAI2</c>, kept apart from the other brain's.</summary>
    public float enemy2ShootDelay;
}
