using System.Collections.Immutable;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// Furnishes each level's layout with the props its objectives ask for, one spare of each kind
/// as scenery, and gives the people who can be shot their gunfire death.
/// </summary>
internal static class LevelProps
{
    public const string PropsName = "StreetProps";

    private static readonly ImmutableArray<(PropKit.Kind Kind, string Marker)> s_kinds =
    [
        (PropKit.Kind.Bench, "BenchSpot"),
        (PropKit.Kind.Bin, "BinSpot"),
        (PropKit.Kind.PostBox, "PostBoxSpot"),
        (PropKit.Kind.WaterHose, "WaterHoseSpot"),
    ];

    public static void Build(Host host, GameObject?[] levels, Objectives objectives)
    {
        var kit = PropKit.Create();
        for (int level = 1; level <= levels.Length; level++)
        {
            var layout = levels[level - 1];
            if (layout is null) continue;
            var record = level <= objectives._Level.Length ? objectives._Level[level - 1] ?? new Level() : new Level();
            Furnish(host, layout.transform, record, kit, CityLayouts.ForLevel(level).Beams);
            ArmForGunfire(layout.transform);
        }
    }

    public static int Asked(Level record, PropKit.Kind kind) => kind switch
    {
        PropKit.Kind.Bench => record.Bench,
        PropKit.Kind.Bin => record.Bin,
        PropKit.Kind.PostBox => record.Points,
        _ => record.Water_Pan,
    };

    public static void Furnish(Host host, Transform layout, Level record, PropKit kit, Vector2 beams = default)
    {
        var markers = layout.Find(CityLayoutBuilder.Props);
        var group = SceneParts.Group(host, layout, PropsName).transform;
        for (int side = 0; side < s_kinds.Length; side++)
        {
            var (kind, marker) = s_kinds[side];
            int count = Asked(record, kind) + 1;
            for (int i = 0; i < count; i++)
            {
                var spot = markers?.Find(marker + (i + 1));
                var at = spot is not null ? spot.localPosition : CityLayoutBuilder.KerbSpot(side, i, beams);
                kit.Build(host, group, kind, kind.ToString() + (i + 1), at, FacingRoad(side));
            }
        }
    }

    /// <summary>Benches on each kerb side face the road beside them.</summary>
    private static float FacingRoad(int side) => side switch
    {
        0 or 1 => 180f,
        2 => 0f,
        _ => 270f,
    };

    /// <summary>
    /// Soldiers, guards and civilians fall to a bullet. The civilians' tag is "civilian", which the
    /// gunfire death does not map, so they name the civilian count themselves.
    /// </summary>
    public static void ArmForGunfire(Transform root)
    {
        var go = root.gameObject;
        if (go.GetComponent<HealthManager>() is not null && go.GetComponent<DeathEvent>() is null)
        {
            if (go.CompareTag(Tags.Army) || go.CompareTag(Tags.Guards)) go.AddComponent<DeathEvent>();
            else if (go.CompareTag(Tags.Civilian)) go.AddComponent<DeathEvent>().MessageToSend = ObjectiveKinds.Civilian.Message;
            return;
        }
        for (int i = 0; i < root.childCount; i++) ArmForGunfire(root.GetChild(i));
    }
}
