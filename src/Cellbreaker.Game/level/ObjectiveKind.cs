namespace Cellbreaker.Game.LevelFlow;

/// <summary>What counts towards one kind of objective: people, props or vehicles.</summary>
public enum ObjectiveTarget { Person, Prop, Vehicle }

/// <summary>Reaches one of the tracker's counters (its count so far, or the level's total).</summary>
public delegate ref int ObjectiveCounter(GamePlay tracker);

/// <summary>
/// One kind of city-level objective: the counting message that reports it, the tags of what counts,
/// its lines on the in-play list and in the mission statement, and the tracker's counters.
/// </summary>
public sealed class ObjectiveKind
{
    public ObjectiveKind(string message, ObjectiveTarget target, string[] tags, string line, string listLabel, string listEnd,
        string statementPrefix, string statementSuffix, Func<Level, int> planned, ObjectiveCounter count, ObjectiveCounter total)
    {
        Message = message;
        Target = target;
        Tags = tags;
        Line = line;
        ListLabel = listLabel;
        ListEnd = listEnd;
        StatementPrefix = statementPrefix;
        StatementSuffix = statementSuffix;
        ShownListLabel = ShownText.For(listLabel);
        ShownStatementPrefix = ShownText.For(statementPrefix);
        ShownStatementSuffix = ShownText.For(statementSuffix);
        Planned = planned;
        Count = count;
        Total = total;
    }

    /// <summary>The tracker's counting operation, delivered by this name.</summary>
    public string Message { get; }
    public ObjectiveTarget Target { get; }
    public IReadOnlyList<string> Tags { get; }

    /// <summary>Name of the line object on both lists.</summary>
    public string Line { get; }

    /// <summary>In-play list: label + count + " /" + total.</summary>
    public string ListLabel { get; }

    /// <summary>What ends the in-play line as the level starts.</summary>
    public string ListEnd { get; }

    public string StatementPrefix { get; }
    public string StatementSuffix { get; }

    /// <summary>What the player reads for the list label and the statement's words (see <see cref="ShownText"/>).</summary>
    public string ShownListLabel { get; }
    public string ShownStatementPrefix { get; }
    public string ShownStatementSuffix { get; }

    /// <summary>How many the level's record asks for.</summary>
    public Func<Level, int> Planned { get; }
    public ObjectiveCounter Count { get; }
    public ObjectiveCounter Total { get; }

    public bool HasTag(string tag)
    {
        for (int i = 0; i < Tags.Count; i++)
            if (Tags[i] == tag) return true;
        return false;
    }
}
