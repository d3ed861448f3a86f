namespace Cellbreaker.Game.World;

/// <summary>Debris of a broken prop: gone a second after it appears.</summary>
public sealed class OffDestroyedParts : Behaviour
{
    public const float Lifetime = 1f;

    public override void Start() => Invoke(nameof(OffObject), Lifetime);

    public void OffObject() => gameObject.SetActive(false);
}
