using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Game.Menus;

namespace Cellbreaker.Game.CameraWork;

/// <summary>
/// The colours of the fight's markers: the mini-map's, the damage arrows, the off-screen shooter
/// markers and the next blow's ring. Who is who never rests on colour alone: on the map enemies
/// are discs, passers-by triangles, cars squares, pickups diamonds and the player an arrow; a
/// shooter off screen is a disc with a pointer, the next blow's target a ring with four ticks.
/// The colour-safe palette (the player's setting) swaps the red, yellow and blue of the game for
/// hues told apart with any colour vision: vermilion for danger, sky blue for what to go for.
/// </summary>
public static class CuePalette
{
    /// <summary>What a mini-map marker stands for, read from its shape and colour.</summary>
    public enum Role { Player, Enemy, Civilian, TargetCar, PoliceCar, SpecialCar, Pickup }

    // The game's own colours of the overlays.
    public static readonly Color HurtArrow = new(232 / 255f, 40 / 255f, 32 / 255f, 1f);
    public static readonly Color ShooterMarker = new(226 / 255f, 36 / 255f, 30 / 255f, 1f);
    public static readonly Color TargetRing = new(1f, 214 / 255f, 64 / 255f, 235 / 255f);

    // The colour-safe hues (a palette made for colour-blind readers).
    public static readonly Color Vermilion = Rgb(213, 94, 0);
    public static readonly Color SkyBlue = Rgb(86, 180, 233);
    public static readonly Color BluishGreen = Rgb(0, 158, 115);
    public static readonly Color Blue = Rgb(0, 114, 178);
    public static readonly Color Yellow = Rgb(240, 228, 66);
    public static readonly Color ReddishPurple = Rgb(204, 121, 167);
    public static readonly Color Black = Rgb(20, 20, 20);

    /// <summary>Whether the host's player asked for the colour-safe palette.</summary>
    public static bool Safe(Host host) => PlayerSettings.Of(host) is { Loaded: true, ColourSafe: true };

    public static Role RoleOf(MarkerShape shape, Color colour) => shape switch
    {
        MarkerShape.Arrow => Role.Player,
        MarkerShape.Triangle => Role.Civilian,
        MarkerShape.Diamond => Role.Pickup,
        MarkerShape.Square when colour.b > colour.r + 0.3f => Role.PoliceCar,
        MarkerShape.Square when MathF.Max(colour.r, MathF.Max(colour.g, colour.b)) < 0.3f => Role.SpecialCar,
        MarkerShape.Square => Role.TargetCar,
        _ => Role.Enemy,
    };

    public static Color SafeColour(Role role) => role switch
    {
        Role.Player => Yellow,
        Role.Civilian => BluishGreen,
        Role.Pickup => ReddishPurple,
        Role.PoliceCar => Blue,
        Role.SpecialCar => Black,
        Role.TargetCar => SkyBlue,
        _ => Vermilion,
    };

    /// <summary>A mini-map marker's colour: its own, or its role's colour-safe one.</summary>
    public static Color Marker(MarkerShape shape, Color own, bool safe)
        => safe ? WithAlpha(SafeColour(RoleOf(shape, own)), own.a) : own;

    public static Color Hurt(bool safe) => safe ? Vermilion : HurtArrow;

    public static Color Shooter(bool safe) => safe ? Vermilion : ShooterMarker;

    public static Color Ring(bool safe) => safe ? WithAlpha(SkyBlue, TargetRing.a) : TargetRing;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);
}
