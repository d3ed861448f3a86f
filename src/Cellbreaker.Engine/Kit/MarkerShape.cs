namespace Cellbreaker.Engine.Kit;

/// <summary>Icon drawn for a mini-map marker.</summary>
public enum MarkerShape
{
    Circle,
    Square,
    Diamond,

    /// <summary>Points up, whatever the map's turn.</summary>
    Triangle,

    /// <summary>Points where the marked object faces (when it rotates with its target).</summary>
    Arrow,
}
