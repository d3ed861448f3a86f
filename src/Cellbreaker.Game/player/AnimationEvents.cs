namespace Cellbreaker.Game.Player;

/// <summary>
/// Receives a body's animation events: the damage window of a blow, the hit reaction and the
/// moment a shot may leave the gun.
/// </summary>
public sealed class AnimationEvents : Behaviour
{
    /// <summary>The current blow may still deal damage; the first limb that lands it clears this.</summary>
    public bool canSendDamage;

    public bool gotHit;
    public bool canShoot;

    public override void Start()
    {
        gotHit = false;
        canShoot = false;
    }

    public void EnableDamage(string value) => canSendDamage = Spells(value, canSendDamage);

    public void EnableHit(string value) => gotHit = Spells(value, gotHit);

    public void EnableShooting(string value) => canShoot = Spells(value, canShoot);

    /// <summary>"True" or "False" in any letter case; anything else is animation data gone wrong and changes nothing.</summary>
    internal static bool Spells(string? value, bool current)
        => bool.TryParse(value?.Trim(), out bool b) ? b : current;
}
