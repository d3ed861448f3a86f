namespace Cellbreaker.Game.LevelFlow;

/// <summary>Remembers where the active body stood, for a later continue.</summary>
public static class SaveGameState
{
    public static void SaveLastPosition(Transform player, int level)
    {
        var prefs = player.Host.Prefs;
        prefs.SetString(ProgressKeys.PlayerLastPosition, ProgressFormat.Vector(player.position));
        prefs.SetString(ProgressKeys.PlayerLastRotation, ProgressFormat.Vector(player.eulerAngles));
        prefs.SetInt(ProgressKeys.PlayerLastLevel, level);
    }
}
