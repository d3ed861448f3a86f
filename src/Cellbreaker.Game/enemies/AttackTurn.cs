namespace Cellbreaker.Game.Enemies;

/// <summary>
/// One enemy's share of the attack slots round the player, the same for both enemy brains: whether
/// it may close in and strike now, and its rest after the last blow of its turn.
/// </summary>
internal sealed class AttackTurn
{
    private readonly Behaviour _owner;
    private readonly AttackSlots _slots;
    private float _restUntil;

    public AttackTurn(Behaviour owner, AttackSlots slots)
    {
        _owner = owner;
        _slots = slots;
    }

    /// <summary>The enemy rests after its turn (and, waiting, steps back out to the ring).</summary>
    public bool Resting(float now) => now < _restUntil;

    /// <summary>
    /// A melee fighter near the player needs a slot; farther out it simply closes in, and a gunman
    /// keeps its own pace.
    /// </summary>
    public bool Has(bool melee, float distance, float now)
    {
        if (!melee || distance > AttackSlots.RingRadius + 0.5f) return true;
        return _slots.Hold(_owner, now, _restUntil);
    }

    /// <summary>A blow started: after the last blow of its turn the enemy rests.</summary>
    public void BlowStarted(float now)
    {
        if (_slots.Blow(_owner, now)) _restUntil = now + AttackSlots.RestAfterTurn;
    }

    public void Release() => _slots.Release(_owner);

    /// <summary>The enemy holds a slot now: it may push through the others to reach the player.</summary>
    public bool Holding => _slots.Holds(_owner);
}
