/*
 * Builds a standing figure from boxes, capsules, spheres and a cylinder, coloured by one row of a
 * table of looks. Build picks the row, makes one set of materials, and places each part through
 * Piece under a single model object. The parts have the same measurements for each character; only
 * the scale on the model object, the materials and the optional claws differ. The result is purely
 * visual, with no rig, collider or animation.
 */
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game;

/// <summary>
/// The 3D figures of the character screen, one per character: each its own outfit (the level's
/// texture of that character when the game has it), skin, hair and build, so they tell apart at a
/// glance. The model faces −Z, towards the preview camera.
/// </summary>
public static class CharacterPreviews
{
    /// <summary>
    /// Must equal the number of rows in s_looks; nothing ties the two together.
    /// </summary>
    public const int Count = 8;

    /// <summary>
    /// The four colours are 0xRRGGBB. Height scales the model along y and Bulk along both x and z,
    /// so 1 leaves the base figure unchanged.
    /// </summary>
    private readonly record struct Look(uint Outfit, uint Accent, uint Skin, uint Hair, float Height, float Bulk, bool Claws, bool Glow);

    /// <summary>
    /// A row's position is the character's index, the same number that OutfitTextureName puts in
    /// the texture's name, so reordering rows would pair looks with the wrong textures.
    /// </summary>
    private static readonly Look[] s_looks =
    {
        new(0xE8731C, 0x2B2B2B, 0xD9A27A, 0x2A1B10, 1.00f, 1.00f, false, false), // Zalm
        new(0xF2F2F2, 0x151515, 0xF0C6A4, 0x5A3A1E, 1.03f, 0.95f, false, false), // Christian
        new(0x2F5DA8, 0x3EE6FF, 0xC98F6A, 0xE8E8E8, 1.00f, 0.98f, false, true),  // Electro
        new(0xC8B02E, 0x1C1C1C, 0xB57B55, 0x111111, 0.97f, 1.08f, true, false),  // Wolvorine
        new(0x4E6B34, 0x27361A, 0x8D5A3B, 0x0E0E0E, 1.02f, 1.05f, false, false), // Kazma
        new(0xB3202A, 0xF0C419, 0xE6B58F, 0xC23B12, 1.00f, 0.92f, false, true),  // Flasher
        new(0x6A3A9C, 0xE5D4F5, 0xE2B98C, 0x0A0A0A, 0.96f, 0.95f, false, false), // JohnLi
        new(0x6E7378, 0xE8731C, 0xA8735A, 0x3A3A3A, 1.10f, 1.30f, false, false), // Smasher
    };

    /// <summary>The texture resource the level dresses character <paramref name="index"/> with.</summary>
    public static string OutfitTextureName(int index) => "prisoner" + index;

    /// <summary>Builds character <paramref name="index"/>'s figure under <paramref name="parent"/>, feet at its origin.</summary>
    public static GameObject Build(Host host, Transform parent, int index)
    {
        // An index out of range shows the nearest character and doesn't throw: -1 gives the first
        // row and 20 the last.
        var look = s_looks[Math.Clamp(index, 0, s_looks.Length - 1)];
        var model = new GameObject(host, "Model");
        // Passing false keeps the local position at zero, so the figure stands at the parent's
        // origin.
        model.transform.SetParent(parent, false);
        model.transform.localScale = new Vector3(look.Bulk, look.Height, look.Bulk);

        var outfit = new Material("Outfit", Color.FromHex(look.Outfit), host.Resources.Load<Texture2D>(OutfitTextureName(index)));
        var accent = new Material("Accent", Color.FromHex(look.Accent));
        // Glow affects the accent parts only: belt, chest and sleeves shine at 0.8 of their own
        // colour.
        if (look.Glow) accent.emission = Color.FromHex(look.Accent) * 0.8f;
        var skin = new Material("Skin", Color.FromHex(look.Skin));
        var hair = new Material("Hair", Color.FromHex(look.Hair));
        var shoes = new Material("Shoes", Color.FromHex(0x1A1A1E));
        var eyes = new Material("Eyes", Color.FromHex(0x101010));

        // Heights below are for the unscaled figure, whose hair tops out at 1.9; a Height of 1.10
        // makes that 2.09.
        var t = model.transform;
        // Legs and shoes.
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(t, side < 0 ? "LegL" : "LegR", MeshShape.Capsule, new(0.11f * side, 0.5f, 0f), new(0.17f, 0.43f, 0.17f), outfit);
            // Half the shoe's 0.12 height equals its y, so the sole rests exactly at 0. The small
            // negative z lets the toes point forward.
            Piece(t, side < 0 ? "ShoeL" : "ShoeR", MeshShape.Box, new(0.11f * side, 0.06f, -0.04f), new(0.17f, 0.12f, 0.3f), shoes);
        }
        Piece(t, "Pelvis", MeshShape.Box, new(0f, 0.94f, 0f), new(0.38f, 0.2f, 0.23f), outfit);
        Piece(t, "Belt", MeshShape.Box, new(0f, 1.03f, 0f), new(0.4f, 0.06f, 0.25f), accent);
        Piece(t, "Torso", MeshShape.Box, new(0f, 1.3f, 0f), new(0.48f, 0.5f, 0.27f), outfit);
        // The torso's front is at z = -0.135 and this badge reaches -0.15, so it stands out from
        // the chest and isn't buried in it.
        Piece(t, "Chest", MeshShape.Box, new(0f, 1.36f, -0.14f), new(0.2f, 0.12f, 0.02f), accent);
        Piece(t, "Neck", MeshShape.Cylinder, new(0f, 1.58f, 0f), new(0.12f, 0.05f, 0.12f), skin);
        Piece(t, "Head", MeshShape.Sphere, new(0f, 1.74f, 0f), new(0.27f, 0.3f, 0.27f), skin);
        Piece(t, "Hair", MeshShape.Sphere, new(0f, 1.82f, 0.02f), new(0.28f, 0.16f, 0.28f), hair);
        Piece(t, "EyeL", MeshShape.Box, new(-0.05f, 1.76f, -0.13f), new(0.04f, 0.03f, 0.01f), eyes);
        Piece(t, "EyeR", MeshShape.Box, new(0.05f, 1.76f, -0.13f), new(0.04f, 0.03f, 0.01f), eyes);

        // Arms hang slightly away from the body.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var arm = Piece(t, "Arm" + s, MeshShape.Capsule, new(0.32f * side, 1.22f, 0f), new(0.13f, 0.3f, 0.13f), outfit);
            // The sign follows the side, so both arms swing outwards at the bottom, towards the
            // hands at ±0.37; without it one arm would lean into the body.
            arm.transform.localEulerAngles = new Vector3(0f, 0f, 8f * side);
            Piece(t, "Sleeve" + s, MeshShape.Box, new(0.31f * side, 1.47f, 0f), new(0.16f, 0.08f, 0.16f), accent);
            Piece(t, "Hand" + s, MeshShape.Sphere, new(0.37f * side, 0.88f, 0f), new(0.12f, 0.13f, 0.12f), skin);
            // Three claws a hand, 0.025 apart: on the right at x = 0.345, 0.37 and 0.395.
            if (look.Claws)
                for (int c = -1; c <= 1; c++)
                    Piece(t, "Claw" + s + c, MeshShape.Box, new(0.37f * side + 0.025f * c, 0.74f, -0.03f), new(0.012f, 0.16f, 0.02f),
                        new Material("Claw", Color.FromHex(0xD8DEE6)));
        }
        return model;
    }

    /// <summary>
    /// The size goes into meshSize and not the transform's scale, so a piece is only scaled by the
    /// model's height and bulk. Pieces given the same material share it, and a change to it shows
    /// on all of them.
    /// </summary>
    private static GameObject Piece(Transform parent, string name, MeshShape shape, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(parent.Host, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.meshSize = size;
        renderer.sharedMaterial = material;
        return go;
    }
}
