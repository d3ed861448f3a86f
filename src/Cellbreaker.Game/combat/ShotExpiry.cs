namespace Cellbreaker.Game.Combat;

/// <summary>Sends a shot effect back to the shot pool (or destroys it) a number of scaled seconds after each waking.</summary>
public sealed class ShotExpiry : Behaviour
{
    public float life = 0.25f;

    private float _due;

    public override void OnEnable() => _due = Time.time + life;

    public override void Update()
    {
        if (Time.time >= _due) ShotPool.Release(gameObject);
    }
}
