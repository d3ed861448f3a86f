namespace Cellbreaker.Engine.Animation;

/// <summary>One test a transition needs: a parameter, how it is tested and against what.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
    }

    public AnimatorConditionMode mode { get; }
    public float threshold { get; }
    public string parameter { get; }

    public override string ToString() => $"{parameter} {mode} {threshold}";
}
