namespace Cellbreaker.Game.Progress;

/// <summary>
/// Tells whether this install carries progress from an earlier build of the game: a stored coin
/// balance before anything of this run has stored one. Made first in the main menu, ahead of the
/// menu's own starting coins.
/// </summary>
public sealed class CheckLastBuild : Behaviour
{
    public override void Awake() => BonusState.Of(Host).IsUpdate = Prefs.HasKey(ProgressKeys.CashPref);
}
