namespace Cellbreaker.Game.City;

/// <summary>
/// Answers the animation events that every person's shared clips raise, for a person who walks
/// on his own legs (a follower, a walker with a goal) and carries no fighting brain.
/// </summary>
public sealed class Bystander : Behaviour
{
    /// <summary>End of a death clip: gives time and the view back if the kill camera was riding, as every person's does.</summary>
    public void NormalizeTime()
    {
        if (FightState.Of(Host).KillShotGoing) EnemyMoves.NormalizeTime(this);
    }

    /// <summary>The people's shared shooting clip calls this; a bystander carries no gun.</summary>
    public void Shoot() { }
}
