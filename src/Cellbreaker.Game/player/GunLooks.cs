using System.Collections.Immutable;
using Cellbreaker.Engine.Platform;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Player;

/// <summary>
/// The five guns of the gun screen ("Gun1" to "Gun5"): name, price, colour and size of the gun the
/// prisoner holds. The choice ("TankSelected") changes only how the held gun looks; every gun
/// fires the same launcher.
/// </summary>
public static class GunLooks
{
    public const int Count = 5;

    public static readonly ImmutableArray<string> Names = ["PISTOL", "REVOLVER", "COMPACT", "MAGNUM", "GOLDEN GUN"];

    /// <summary>Coins to buy each; the first three come free.</summary>
    public static readonly ImmutableArray<int> Prices = [0, 0, 0, Economy.Gun4Price, Economy.Gun5Price];

    public static readonly ImmutableArray<Color> Colours =
    [
        Color.FromHex(0x1C1D21), Color.FromHex(0x6E737C), Color.FromHex(0x3B4A2E), Color.FromHex(0x8A2A22), Color.FromHex(0xE2B23A),
    ];

    /// <summary>Size of the held gun's body; the magnum and the golden gun are longer in the barrel.</summary>
    public static readonly ImmutableArray<Vector3> Sizes =
    [
        new(0.05f, 0.1f, 0.24f), new(0.055f, 0.1f, 0.28f), new(0.05f, 0.09f, 0.2f), new(0.06f, 0.11f, 0.34f), new(0.06f, 0.11f, 0.32f),
    ];

    /// <summary>The key that says a gun is bought, or null for the free ones.</summary>
    public static string? OwnedKey(int index) => index switch { 3 => ProgressKeys.Gun4, 4 => ProgressKeys.Gun5, _ => null };

    public static bool Owned(PreferenceStore prefs, int index)
    {
        if ((uint)index >= Count) return false;
        var key = OwnedKey(index);
        return key is null || prefs.GetInt(key) == 1;
    }

    /// <summary>The stored choice, or the first gun when the stored one is out of range or not owned.</summary>
    public static int Selected(PreferenceStore prefs)
    {
        int chosen = prefs.GetInt(ProgressKeys.TankSelected);
        return Owned(prefs, chosen) ? chosen : 0;
    }

    /// <summary>Dresses the held gun as gun <paramref name="index"/>.</summary>
    public static void Apply(GameObject? gun, int index)
    {
        var look = gun?.GetComponent<MeshRenderer>();
        if (look is null || (uint)index >= Count) return;
        look.meshSize = Sizes[index];
        look.color = Colours[index];
    }
}
