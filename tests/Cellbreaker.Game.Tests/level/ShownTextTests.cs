namespace Cellbreaker.Game.Tests.level;

/// <summary>What the player reads of the objectives: spelled right, and one name per kind on both lists.</summary>
public sealed class ShownTextTests
{
    [Fact]
    public void The_in_play_list_names_each_kind_as_the_mission_statement_does()
    {
        foreach (var kind in ObjectiveKinds.All)
        {
            var name = kind.ShownStatementSuffix.Trim();
            Assert.Equal(name, kind.ShownListLabel.TrimStart('-').Trim());
            // The folded list shortens the name but keeps its first word.
            var first = name.Split(' ')[0].Replace("(s)", "");
            Assert.StartsWith(first, ObjectiveFold.ShortName(kind), StringComparison.OrdinalIgnoreCase);
        }
    }

    [Theory]
    [InlineData("Solider")]
    [InlineData("Compelete")]
    [InlineData("Benche(")]
    [InlineData("Boxe(")]
    [InlineData("Civilians Car")]
    [InlineData("  ")]
    public void No_shown_objective_text_carries_a_misspelling_or_stray_spaces(string fault)
    {
        foreach (var kind in ObjectiveKinds.All)
        {
            var statement = kind.ShownStatementPrefix + 3 + kind.ShownStatementSuffix;
            Assert.DoesNotContain(fault, statement);
            Assert.Equal(statement.Trim(), statement);
            Assert.DoesNotContain(fault, kind.ShownListLabel);
        }
    }

    [Fact]
    public void The_games_own_texts_stay_as_they_are()
    {
        // Logs, saved data and lookups go by these; only the screen reads them differently.
        Assert.Equal("-Solider(s) ", ObjectiveKinds.Army.ListLabel);
        Assert.Equal(" Benche(s) ", ObjectiveKinds.Bench.StatementSuffix);
    }
}
