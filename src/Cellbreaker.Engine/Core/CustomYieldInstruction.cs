namespace Cellbreaker.Engine.Core;

/// <summary>A wait whose end the instruction itself decides, tested once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
