namespace Cellbreaker.Game;

/// <summary>A slow bullet: drifts along its forward axis and is gone two real seconds after it was made.</summary>
public sealed class Bullet : Behaviour
{
    public const float Speed = 0.8f;
    public const float LifeSeconds = 2f;

    /// <summary>Real time at creation.</summary>
    public float startTime;

    public override void Start() => startTime = Time.realtimeSinceStartup;

    public override void Update()
    {
        transform.position += transform.forward * (Speed * Time.deltaTime);
        if (Time.realtimeSinceStartup - startTime >= LifeSeconds) Destroy(gameObject);
    }
}
