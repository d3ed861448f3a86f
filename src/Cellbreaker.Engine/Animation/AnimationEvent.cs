namespace Cellbreaker.Engine.Animation;

/// <summary>
/// A named call raised by a clip at a normalised time: the animator sends <see cref="functionName"/>
/// to the behaviours of its object, with the event's argument (strings such as "True" and "False"
/// reach string or bool parameters).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, string? stringParameter = null)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("An animation event needs a function name.", nameof(functionName));
        this.time = Math.Clamp(time, 0f, 1f);
        this.functionName = functionName;
        this.stringParameter = stringParameter;
        argument = stringParameter;
    }

    public AnimationEvent(float time, string functionName, float floatParameter) : this(time, functionName)
    {
        this.floatParameter = floatParameter;
        argument = floatParameter;
    }

    public AnimationEvent(float time, string functionName, int intParameter) : this(time, functionName)
    {
        this.intParameter = intParameter;
        argument = intParameter;
    }

    /// <summary>Normalised time of the clip, 0..1.</summary>
    public float time { get; }
    public string functionName { get; }
    public string? stringParameter { get; }
    public float floatParameter { get; }
    public int intParameter { get; }

    // Boxed once here, so raising the event costs no allocation.
    internal object? argument { get; }

    public override string ToString() => $"{functionName}({stringParameter}) @ {time:0.###}";
}
