using System.Globalization;

namespace Cellbreaker.Game;

/// <summary>Remembers where the active body stood, for a later continue.</summary>
public static class SaveGameState
{
    public static void SaveLastPosition(Transform player, int level)
    {
        var prefs = player.Host.Prefs;
        prefs.SetString("PlayerLastPosition", Format(player.position));
        prefs.SetString("PlayerLastRotation", Format(player.eulerAngles));
        prefs.SetInt("PlayerLastLevel", level);
    }

    /// <summary>"(x, y, z)" with one decimal each, whatever the machine's culture.</summary>
    public static string Format(Vector3 v)
        => "(" + One(v.X) + ", " + One(v.Y) + ", " + One(v.Z) + ")";

    private static string One(float value)
    {
        var text = value.ToString("F1", CultureInfo.InvariantCulture);
        // -0.04 rounds to "-0.0"; a reader should see plain zero.
        return text == "-0.0" ? "0.0" : text;
    }
}
