namespace Cellbreaker.Game.Progress;

/// <summary>
/// Tells whether this install carries progress from an earlier build of the game: a stored coin
/// balance before anything of this run has stored one. Made first in the main menu, ahead of the
/// menu's own starting coins.
/// </summary>
public sealed class CheckLastBuild : Behaviour
{
    public static bool IsUpdate { get => GameSession.Current.IsUpdate; set => GameSession.Current.IsUpdate = value; }

    public override void Awake() => IsUpdate = Prefs.HasKey(ProgressKeys.CashPref);
}
