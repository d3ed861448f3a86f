namespace Cellbreaker.Game.Levels;

/// <summary>
/// A spawner of a level: where it stands on the street (flat, from the level's crossing), how few
/// policemen standing make it drop another, how far its drops scatter and how often they come.
/// </summary>
public readonly record struct SpawnSpot(Vector2 At, int Count, int Scatter = 1, float Every = 20f);

/// <summary>A walker's sidewalk stretch, from where he sets out to the goal he stops at (from the crossing).</summary>
public readonly record struct WalkerRoute(Vector2 From, Vector2 To);

public enum LifeProp
{
    /// <summary>A sign on a pole that turns round and round.</summary>
    TurningSign,

    /// <summary>A security camera on a pole that keeps the player in its eye.</summary>
    WatchingCamera,
}

/// <summary>A small prop at a corner (from the crossing), facing <see cref="Yaw"/> degrees.</summary>
public readonly record struct PropSpot(LifeProp Kind, Vector2 At, float Yaw = 0f);

/// <summary>
/// The life of one level's streets besides its enemies and traffic: spawners that keep a big fight
/// going, followers on the player's heels (placed from where the player starts, not from the
/// crossing), walkers with somewhere to go, and small props.
/// </summary>
public sealed record CityLifePlan(SpawnSpot[] Spawners, Vector2[] Followers, WalkerRoute[] Walkers, PropSpot[] Props);

/// <summary>Each city level's street life, by level number.</summary>
public static class CityLife
{
    // Two walkers on the sidewalks either side of the street south of the crossing, past the end
    // of the passers-by's round so that neither meets one head on: one comes up toward the
    // crossing and waits at the corner of the block, the other heads out of town.
    private static readonly WalkerRoute[] s_walks =
    {
        new(new Vector2(-7.5f, -40f), new Vector2(-7.5f, -25f)),
        new(new Vector2(7.5f, -25f), new Vector2(7.5f, -40f)),
    };

    // The crossing on the city's east edge has no sidewalk east of its south street: the second
    // walker takes the west street's instead.
    private static readonly WalkerRoute[] s_eastEdgeWalks =
    {
        s_walks[0],
        new(new Vector2(-25f, -7.5f), new Vector2(-40f, -7.5f)),
    };

    // A turning sign on the south-east corner, a camera on the south-west one: both corners lie
    // inside the city for every crossing, edge ones included.
    private static readonly PropSpot[] s_corners =
    {
        new(LifeProp.TurningSign, new Vector2(8.6f, -10f)),
        new(LifeProp.WatchingCamera, new Vector2(-8.6f, -10f), 180f),
    };

    // On the first level a policeman shadows the prisoner from the start, waiting for him to
    // lead the way to Mr. RB; outrun him by twenty metres and he loses the trail.
    private static readonly Vector2[] s_tail = { new(-1.5f, -13f) };

    private static readonly CityLifePlan[] s_plans =
    {
        new(Array.Empty<SpawnSpot>(), s_tail, s_walks, s_corners),
        new(Array.Empty<SpawnSpot>(), Array.Empty<Vector2>(), s_walks, s_corners),
        new(Array.Empty<SpawnSpot>(), Array.Empty<Vector2>(), s_walks, s_corners),
        new(Array.Empty<SpawnSpot>(), Array.Empty<Vector2>(), s_walks, s_corners),
        new(Array.Empty<SpawnSpot>(), Array.Empty<Vector2>(), s_walks, s_corners),
        new(Array.Empty<SpawnSpot>(), Array.Empty<Vector2>(), s_walks, s_corners),
        new(Array.Empty<SpawnSpot>(), Array.Empty<Vector2>(), s_walks, s_corners),
        // The three largest fights keep their pressure: new policemen come round the corner while
        // the ones placed fall. Each spawner stands down a street the player does not come in by,
        // on its centre line, clear of the cars' lanes either side, and none down the street the
        // level's beams cross (level 9's lie across its west street).
        new(new[] { new SpawnSpot(new Vector2(-30f, 0f), 3) }, Array.Empty<Vector2>(), s_walks, s_corners),
        new(new[] { new SpawnSpot(new Vector2(30f, 0f), 3) }, Array.Empty<Vector2>(), s_walks, s_corners),
        new(new[] { new SpawnSpot(new Vector2(0f, 30f), 4), new SpawnSpot(new Vector2(-48f, 28f), 4) }, Array.Empty<Vector2>(), s_eastEdgeWalks, s_corners),
    };

    public static int Count => s_plans.Length;

    /// <summary>The street life of city level <paramref name="level"/> (1-based).</summary>
    public static CityLifePlan ForLevel(int level)
    {
        if (level < 1 || level > s_plans.Length)
            throw new ArgumentOutOfRangeException(nameof(level), level, $"City levels run from 1 to {s_plans.Length}.");
        return s_plans[level - 1];
    }
}
