namespace Cellbreaker.Game.Animation;

/// <summary>Who a ready-made controller is for; it decides which events the clips raise.</summary>
public enum CharacterRole
{
    /// <summary>The player's prisoner body: strikes open the strike window (OnPunchR ... OffKickL), shots gate the gun.</summary>
    Prisoner,

    /// <summary>The player's monster body: the prisoner's set plus flight, smash, clap and transformation.</summary>
    Monster,

    /// <summary>Police, soldiers and civilians: strikes open only their own damage window, shots call Shoot.</summary>
    Npc,
}
