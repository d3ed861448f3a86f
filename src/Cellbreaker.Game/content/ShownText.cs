namespace Cellbreaker.Game.Content;

/// <summary>
/// What the player reads for a text of the game's own. The game keeps its texts as they always
/// were (the log, the stored data and the lookups use them); the screen shows them spelled right,
/// and the in-play list names each kind as the mission statement does. A text not in the table is
/// shown as it is.
/// </summary>
public static class ShownText
{
    private static readonly Dictionary<string, string> Table = new(StringComparer.Ordinal)
    {
        // The mission statement: prefix + total + suffix.
        [" Destroy "] = "Destroy ",
        [" Policeman"] = " Policemen",
        [" Solider(s)"] = " Soldier(s)",
        [" Civilians Car(s)  "] = " Civilian Car(s)",
        [" Special Car(s)  "] = " Special Car(s)",
        [" Police Car(s)  "] = " Police Car(s)",
        [" Trash Bin(s) "] = " Trash Bin(s)",
        [" WaterHose "] = " Water Hose(s)",
        [" Post Boxes Or Paper Boxes "] = " Post Boxes or Paper Boxes",
        [" Benche(s) "] = " Benches",

        // The in-play list: label + count + " /" + total, in the statement's names.
        ["-Policeman "] = "-Policemen ",
        ["-Solider(s) "] = "-Soldier(s) ",
        ["-Car(s) "] = "-Civilian Car(s) ",
        ["-MafiaCar "] = "-Special Car(s) ",
        ["-PoliceCar(s) "] = "-Police Car(s) ",
        ["-TrashBin(s) "] = "-Trash Bin(s) ",
        ["-Waterhose(s) "] = "-Water Hose(s) ",
        ["-PostBoxe(s) "] = "-Post Boxes or Paper Boxes ",
        ["-Bench "] = "-Benches ",

        // The last level's end.
        ["Game Compelete!"] = "Game Complete!",
    };

    /// <summary>The shown form of <paramref name="text"/>.</summary>
    public static string For(string text) => Table.TryGetValue(text, out var shown) ? shown : text;
}
