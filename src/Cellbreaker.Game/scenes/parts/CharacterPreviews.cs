using System.Collections.Immutable;
using Cellbreaker.Engine.Animation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The 3D figures of the character screen: humanoid rigs, each with its own build, skin and hair,
/// dressed in the outfit the level later puts on that character, and animated by the player's
/// controller so the preview can strike a pose.
/// </summary>
public static class CharacterPreviews
{
    public const int Count = 8;

    /// <summary>
    /// The shape round the feet that every figure keeps inside, in all three preview poses and
    /// turned any way, as rings of (height, radius) from the bottom up: narrow at the legs, widest
    /// where fists and claws reach, narrowing over the head to the hand waved highest.
    /// </summary>
    public static Vector2[] Reach() => new Vector2[]
    {
        new(-0.08f, 0.70f), new(0.6f, 0.70f), new(0.8f, 0.95f), new(1.8f, 0.95f), new(2.0f, 0.82f), new(2.15f, 0.68f),
    };

    private readonly record struct Look(uint Outfit, uint Skin, uint Hair, float Legs, float Bulk, bool Claws, uint Glow);

    // Outfit colours stand in when the game has no outfit textures (they match them in tone).
    private static readonly ImmutableArray<Look> s_looks =
    [
        new(0xE8731C, 0xD9A27A, 0x2A1B10, 1.00f, 1.00f, false, 0),        // Zalm
        new(0xF2F2F2, 0xF0C6A4, 0x5A3A1E, 1.04f, 0.95f, false, 0),        // Christian
        new(0x2F5DA8, 0xC98F6A, 0xE8E8E8, 1.00f, 0.98f, false, 0x3EE6FF), // Electro
        new(0xC8B02E, 0xB57B55, 0x111111, 0.96f, 1.10f, true, 0),         // Wolvorine
        new(0x4E6B34, 0x8D5A3B, 0x0E0E0E, 1.02f, 1.06f, false, 0),        // Kazma
        new(0xB3202A, 0xE6B58F, 0xC23B12, 1.02f, 0.92f, false, 0xF0C419), // Flasher
        new(0x6A3A9C, 0xE2B98C, 0x0A0A0A, 0.97f, 0.96f, false, 0),        // JohnLi
        new(0x6E7378, 0xA8735A, 0x3A3A3A, 1.08f, 1.32f, false, 0),        // Smasher
    ];

    /// <summary>Builds character <paramref name="index"/>'s figure on <paramref name="root"/> (feet at its origin, facing −Z).</summary>
    public static HumanoidRig Build(GameObject root, int index)
    {
        var host = root.Host;
        var look = s_looks[Math.Clamp(index, 0, s_looks.Length - 1)];
        var human = RigStyles.Human;
        float b = look.Bulk, l = look.Legs;
        var style = new RigStyle
        {
            name = "Fighter" + index,
            lowerLeg = human.lowerLeg * l,
            upperLeg = human.upperLeg * l,
            hipHalfWidth = human.hipHalfWidth * b,
            shoulderHalfWidth = human.shoulderHalfWidth * b,
            torsoWidth = human.torsoWidth * b,
            torsoDepth = human.torsoDepth * b,
            pelvisWidth = human.pelvisWidth * b,
            armThickness = human.armThickness * b,
            legThickness = human.legThickness * b,
            handThickness = human.handThickness * b,
            skinColor = Color.FromHex(look.Skin),
            topColor = Color.FromHex(look.Outfit),
            bottomColor = Color.FromHex(look.Outfit),
        };

        // The rig faces +Z; the preview camera looks at it from −Z.
        root.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Human;
        animator.applyRootMotion = false;
        animator.fireEvents = false;
        var rig = HumanoidRig.Build(root, style, limbTags: CharacterLimbTags.Rig);

        // One suit, as in the level: the trousers wear the outfit too.
        var outfit = rig.topMaterial;
        var texture = host.Resources.Load<Texture2D>(PrisonerTextures.NameOf(index));
        if (texture is not null)
        {
            outfit.mainTexture = texture;
            outfit.color = Color.white;
        }
        var pieces = rig.pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var r = pieces[i].GetComponent<MeshRenderer>();
            if (r is not null && ReferenceEquals(r.sharedMaterial, rig.bottomMaterial)) r.sharedMaterial = outfit;
        }

        // Hair as a cap over the top and back of the head, and eyes just in front of the face.
        var head = rig[HumanBone.Head];
        float headHeight = style.headSize * 1.15f, headDepth = style.headSize * 1.05f, top = 0.02f + headHeight;
        var hair = new Material("Hair", Color.FromHex(look.Hair));
        Piece(head, "Hair", new Vector3(0f, top, 0f), new Vector3(style.headSize * 1.1f, 0.07f, headDepth * 1.1f), hair);
        Piece(head, "HairBack", new Vector3(0f, top - headHeight * 0.3f, 0.01f - headDepth * 0.5f), new Vector3(style.headSize * 1.1f, headHeight * 0.6f, 0.04f), hair);
        var eyes = new Material("Eyes", Color.FromHex(0x101010));
        for (int side = -1; side <= 1; side += 2)
            Piece(head, side < 0 ? "EyeL" : "EyeR", new Vector3(0.05f * side, 0.02f + headHeight * 0.58f, 0.01f + headDepth * 0.5f + 0.005f),
                new Vector3(0.045f, 0.035f, 0.012f), eyes);

        if (look.Glow != 0)
        {
            // Glowing bands at the wrists and a chest mark.
            var glow = new Material("Glow", Color.FromHex(look.Glow)) { emission = Color.FromHex(look.Glow) * 0.9f };
            Piece(rig[HumanBone.Spine], "Mark", new Vector3(0f, style.shoulderHeight * 0.7f, style.torsoDepth * 0.51f), new Vector3(0.12f, 0.12f, 0.01f), glow);
            Piece(rig[HumanBone.LowerArmL], "BandL", new Vector3(0f, -style.lowerArm * 0.8f, 0f), new Vector3(style.armThickness * 1.05f, 0.04f, style.armThickness * 1.05f), glow);
            Piece(rig[HumanBone.LowerArmR], "BandR", new Vector3(0f, -style.lowerArm * 0.8f, 0f), new Vector3(style.armThickness * 1.05f, 0.04f, style.armThickness * 1.05f), glow);
        }
        if (look.Claws)
        {
            var steel = new Material("Claws", Color.FromHex(0xD8DEE6));
            foreach (var hand in new[] { rig[HumanBone.HandL], rig[HumanBone.HandR] })
                for (int c = -1; c <= 1; c++)
                    Piece(hand, "Claw" + c, new Vector3(0.025f * c, -style.handLength - 0.08f, 0.01f), new Vector3(0.012f, 0.18f, 0.02f), steel);
        }
        return rig;
    }

    private static void Piece(Transform bone, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(bone.Host, name);
        go.transform.SetParent(bone, false);
        go.transform.localPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.shape = MeshShape.Box;
        renderer.meshSize = size;
        renderer.sharedMaterial = material;
    }
}
