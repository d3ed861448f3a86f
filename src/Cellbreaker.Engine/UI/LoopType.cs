namespace Cellbreaker.Engine.UI;

public enum LoopType
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,

    /// <summary>Loops run forwards and backwards in turn.</summary>
    Yoyo,
}
