namespace Cellbreaker.Game.Player;

/// <summary>Who a motor moves: enemies also drop their shooting pose when they walk or jump.</summary>
public enum CharacterBehaviour
{
    Enemy = 0,
    Player = 1,
}
