namespace Cellbreaker.Game.Progress;

/// <summary>
/// The daily bonus of one game: its clock keeper, whether this run found an earlier build's
/// progress, and which unusable stored dates have already been reported.
/// </summary>
public sealed class BonusState
{
    public static BonusState Of(Host host) => host.State<BonusState>();

    public TimeManagement? BonusClock;
    public bool IsUpdate;
    internal DailyBonusWarnings BonusWarnings;
}
