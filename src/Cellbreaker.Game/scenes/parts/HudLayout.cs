namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Where the level's in-play controls sit, in canvas units from their corner (1280 × 720 reference,
/// scaled between width and height). The right-hand column from the top: the button row, the
/// mini-map with the video buttons (Beams off, Smash video) beside its top, then the form and
/// flight buttons, the action button and the fire button down to the action bar. Every place is
/// chosen so that nothing meets at the shortest canvas a desktop window gives (2560 × 1080:
/// 624 units high) nor at the narrowest (1024 × 768: 1108 units wide).
/// </summary>
internal static class HudLayout
{
    // --- top row, from the top-right corner ---
    public const float TopButtonSize = 60f;
    /// <summary>The row's top edge.</summary>
    public const float TopRowY = -18f;

    // --- the mini-map, square, hung from the top-right corner under the button row ---
    public const float MapSize = 180f;
    public const float MapRightInset = 20f;
    public const float MapTop = 94f;

    /// <summary>The video buttons (Beams off, Smash video): the centre, from the top-right corner, beside the map's top.</summary>
    public static readonly Vector2 VideoButtonAt = new(-296f, -121f);
    public static readonly Vector2 VideoButtonSize = new(160f, 54f);

    // --- the stick, its centre from the bottom-left corner, under the opened objective list ---
    public static readonly Vector2 StickAt = new(150f, 100f);
    public const float StickSize = 140f;

    // --- from the bottom-right corner, each the centre of its button ---
    public static readonly Vector2 FireAt = new(-96f, 92f);
    public const float FireSize = 96f;
    public static readonly Vector2 ActionAt = new(-96f, 226f);
    public const float ActionSize = 112f;
    public static readonly Vector2 FormAt = new(-224f, 250f);
    public static readonly Vector2 FlyAt = new(-224f, 160f);
    public const float FormSize = 76f;

    // --- the level title's plate and the counter under it: top edges from the top centre ---
    public static readonly Vector2 TitleAt = new(0f, -14f);
    public static readonly Vector2 TitleSize = new(230f, 52f);
    public static readonly Vector2 TargetAt = new(0f, -96f);

    // --- the first hints, bottom edges from the bottom centre, over the action bar between the stick and the buttons ---
    public static readonly Vector2 SwipeHintAt = new(0f, 144f);
    public static readonly Vector2 MoveHintAt = new(0f, 100f);
    public static readonly Vector2 HintSize = new(520f, 34f);
}
