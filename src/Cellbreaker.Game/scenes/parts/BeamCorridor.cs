namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The red beams some levels stretch across a street, and the stretch of that street kept clear
/// round them: no one's post, no way point, no prop and no spawner stands in it, so nothing a
/// player goes for leaves him squeezing between two beams 2.2 m apart (the monster is more than
/// a metre broad). Points are flat, from the level's crossing; a corridor is given by the middle
/// of its beams, down the middle of the street it crosses (zero: the level has none).
/// </summary>
internal static class BeamCorridor
{
    public const int Count = 3;

    /// <summary>Distance between two beams along the street.</summary>
    public const float Spacing = 2.2f;

    /// <summary>Room kept past each outer beam: a broad body and the swing of a fight beside it.</summary>
    public const float Clearance = 2.5f;

    /// <summary>How far along the street, either way from the corridor's middle, is kept clear.</summary>
    public const float Reach = Spacing * (Count - 1) / 2f + Clearance;

    /// <summary>How far across the street is kept clear: the road and both sidewalks.</summary>
    public const float Across = CityStreets.RoadWidth / 2f + CityStreets.SidewalkWidth;

    /// <summary>Whether <paramref name="p"/> lies in the stretch kept clear round <paramref name="beams"/>.</summary>
    public static bool Inside(Vector2 beams, Vector3 p) => Along(beams, p, out _) is { } along && MathF.Abs(along) < Reach;

    /// <summary>A point in the kept-clear stretch moved down the street to its nearer end; any other as it is.</summary>
    public static Vector3 Clear(Vector2 beams, Vector3 p)
    {
        if (Along(beams, p, out var d) is not { } along || MathF.Abs(along) >= Reach) return p;
        float shift = (along >= 0f ? Reach : -Reach) - along;
        return p + new Vector3(d.X, 0f, d.Y) * shift;
    }

    /// <summary>
    /// A point of a row set out from the crossing down the street in <paramref name="row"/>,
    /// <paramref name="along"/> metres out: on the beams' street, the row skips the kept-clear
    /// stretch, everything from its near end on moved past its far end.
    /// </summary>
    public static float Skip(Vector2 beams, Vector2 row, float along)
    {
        if (!Down(beams, row)) return along;
        float start = beams.Length() - Reach;
        return along > start ? along + 2f * Reach : along;
    }

    /// <summary>
    /// A point of a row set out from the crossing down the street in <paramref name="row"/>: on the
    /// beams' street, the row stops at the near end of the kept-clear stretch.
    /// </summary>
    public static float Short(Vector2 beams, Vector2 row, float along)
        => Down(beams, row) ? MathF.Min(along, beams.Length() - Reach) : along;

    private static bool Down(Vector2 beams, Vector2 row)
        => beams != Vector2.Zero && row != Vector2.Zero && Vector2.Dot(Vector2.Normalize(beams), Vector2.Normalize(row)) > 0.99f;

    /// <summary>How far past the corridor's middle <paramref name="p"/> lies down its street; null when off that street or no corridor.</summary>
    private static float? Along(Vector2 beams, Vector3 p, out Vector2 d)
    {
        d = default;
        if (beams == Vector2.Zero) return null;
        d = Vector2.Normalize(beams);
        var q = new Vector2(p.X, p.Z);
        float across = MathF.Abs(d.X * q.Y - d.Y * q.X);
        float along = Vector2.Dot(q, d);
        if (across > Across || along <= 0f) return null;
        return along - beams.Length();
    }
}
