namespace Cellbreaker.Game;

public sealed class FightingSystem : Behaviour
{
    public static bool fightMode;
    public static bool isHitting;
}
