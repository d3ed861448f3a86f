/*
 * Defines the fixed table that ties a tagged person, prop or vehicle to the tracker message and
 * counters for its objective. MessageFor turns a tag and target into a message name, which
 * ObjectiveReport can send to the tracker; ObjectiveFold walks All to find the list lines and read
 * their counts. Static initialisers run from top to bottom, so a kind must be declared above All
 * and InStatementOrder or they would hold null for it. A new kind has to be added to both lists by
 * hand.
 */
namespace Cellbreaker.Game.LevelFlow;

/// <summary>The ten kinds of city-level objective, in the order of the in-play list.</summary>
public static class ObjectiveKinds
{
    /// <summary>
    /// Three tags feed one counter, so enemies, guards and police all report the same message. The
    /// line key "police" must match the child object's name that ObjectiveFold looks up and its
    /// case in ShortName.
    /// </summary>
    public static readonly ObjectiveKind Police = new("PoliceKilled", ObjectiveTarget.Person, new[] { Tags.Enemy, Tags.Guards, Tags.Police },
        "police", "-Policeman ", "", "Eliminate ", " Policeman", l => l.Police_Count, g => ref g.Police_Count, g => ref g.Toltal_Police_Count);
    /// <summary>
    /// The first lambda reads the planned number from the level's record; the other two return
    /// references into the tracker, so a caller can write a counter as well as read it.
    /// </summary>
    public static readonly ObjectiveKind Army = new("ArmyPersonKilled", ObjectiveTarget.Person, new[] { Tags.Army },
        "army", "-Solider(s) ", "", "Eliminate ", " Solider(s)", l => l.Army_Person, g => ref g.Army_Person, g => ref g.Toltal_Army_Person);
    public static readonly ObjectiveKind Car = new("CarDestroyed", ObjectiveTarget.Vehicle, new[] { Tags.TrafficCar },
        "car", "-Car(s) ", "", "Destroy ", " Civilians Car(s)  ", l => l.Terafic_Cars, g => ref g.Terafic_Cars, g => ref g.Toltal_Terafic_Cars);
    public static readonly ObjectiveKind SpecialCar = new("SpecialCarDestroyed", ObjectiveTarget.Vehicle, new[] { Tags.MafiaCar },
        "mcar", "-MafiaCar ", "", "Destroy ", " Special Car(s)  ", l => l.Special_Cars, g => ref g.Special_Cars, g => ref g.Toltal_Special_Cars);
    public static readonly ObjectiveKind PoliceCar = new("PoliceCarDestroyed", ObjectiveTarget.Vehicle, new[] { Tags.PoliceCar },
        "pcar", "-PoliceCar(s) ", "", "Destroy ", " Police Car(s)  ", l => l.Police_Cars, g => ref g.Police_Cars, g => ref g.Toltal_Police_Cars);
    /// <summary>
    /// Both spellings of the tag are accepted, so objects carrying either one count towards the
    /// same goal.
    /// </summary>
    public static readonly ObjectiveKind Civilian = new("CivillianKilled", ObjectiveTarget.Person, new[] { Tags.Civilian, Tags.Civillian },
        "civilian", "-Civilian(s) ", "\n", "Eliminate ", " Civilian(s)", l => l.Civillians, g => ref g.Civillians, g => ref g.Toltal_Civillians);
    public static readonly ObjectiveKind Bin = new("BinDestroyed", ObjectiveTarget.Prop, new[] { Tags.Bin },
        "bin", "-TrashBin(s) ", "\n", "Destroy ", " Trash Bin(s) ", l => l.Bin, g => ref g.Bin, g => ref g.Toltal_Bin);
    public static readonly ObjectiveKind WaterHose = new("WaterHoseDestroyed", ObjectiveTarget.Prop, new[] { Tags.WaterHose },
        "water", "-Waterhose(s) ", "", "Destroy ", " WaterHose ", l => l.Water_Pan, g => ref g.Water_Pan, g => ref g.Toltal_Water_Pan);
    /// <summary>
    /// Post boxes are found by the obstacles tag and counted in the Points fields, so a change to
    /// either affects this objective.
    /// </summary>
    public static readonly ObjectiveKind PostBox = new("BoxDestroyed", ObjectiveTarget.Prop, new[] { Tags.Obstacles },
        "pbox", "-PostBoxe(s) ", "\n", " Destroy ", " Post Boxes Or Paper Boxes ", l => l.Points, g => ref g.Points, g => ref g.Toltal_Points);
    public static readonly ObjectiveKind Bench = new("BenchDestroyed", ObjectiveTarget.Prop, new[] { Tags.Bench },
        "bench", "-Bench ", "\n", "Destroy ", " Benche(s) ", l => l.Bench, g => ref g.Bench, g => ref g.Toltal_Bench);

    /// <summary>In the order of the in-play list.</summary>
    public static IReadOnlyList<ObjectiveKind> All { get; } = new[] { Police, Army, Car, SpecialCar, PoliceCar, Civilian, Bin, WaterHose, PostBox, Bench };

    /// <summary>In the order of the mission statement.</summary>
    public static IReadOnlyList<ObjectiveKind> InStatementOrder { get; } = new[] { Army, Police, Civilian, Car, PoliceCar, SpecialCar, Bench, Bin, WaterHose, PostBox };

    /// <summary>The counting message of whatever of <paramref name="target"/> carries <paramref name="tag"/>, or null.</summary>
    public static string? MessageFor(string tag, ObjectiveTarget target)
    {
        // By index: an enemy waking mid-fight (an officer out of his car) looks his message up with no enumerator made.
        var all = All;
        for (int i = 0; i < all.Count; i++)
        {
            var kind = all[i];
            // Both target and tag must match, and the first match in list order wins: Tags.Guards
            // with Person stops at Police and gives "PoliceKilled", while with Vehicle that entry
            // is passed over.
            if (kind.Target == target && kind.HasTag(tag)) return kind.Message;
        }
        // Null means the object counts towards no objective; ObjectiveReport.Send ignores a null
        // or empty message.
        return null;
    }
}
