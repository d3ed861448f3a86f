using System.Collections.Immutable;

namespace Cellbreaker.Engine.Physics;

/// <summary>A set of the 32 object layers as bits, with the game's fixed layer names.</summary>
public struct LayerMask
{
    private static readonly ImmutableArray<string> s_names = [.. BuildNames()];

    public LayerMask(int value) => this.value = value;

    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < s_names.Length; i++)
            if (s_names[i] == layerName) return i;
        return -1;
    }

    /// <summary>Name of a layer index, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? s_names[layer] : "";

    /// <summary>Mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        for (int i = 0; i < layerNames.Length; i++)
        {
            int layer = NameToLayer(layerNames[i]);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[32];
        for (int i = 0; i < names.Length; i++) names[i] = "";
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Player";
        names[9] = "Enemy";
        names[10] = "Ground";
        names[11] = "Props";
        return names;
    }

    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
