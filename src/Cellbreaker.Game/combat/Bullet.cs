namespace Cellbreaker.Game.Combat;

/// <summary>A slow bullet: drifts along its forward axis and is gone two real seconds after it was made.</summary>
public sealed class Bullet : Behaviour
{
    public const float Speed = 0.8f;
    public const float LifeSeconds = 2f;

    /// <summary>Real time at creation.</summary>
    public float startTime;

    // A pooled bullet's new life starts at its first update after waking, as a new bullet's does at Start.
    private bool _rearm;

    public override void Start() => startTime = Time.realtimeSinceStartup;

    public override void OnDisable() => _rearm = true;

    public override void Update()
    {
        if (_rearm)
        {
            _rearm = false;
            startTime = Time.realtimeSinceStartup;
        }
        transform.position += transform.forward * (Speed * Time.deltaTime);
        if (Time.realtimeSinceStartup - startTime >= LifeSeconds) ShotPool.Release(gameObject);
    }
}
