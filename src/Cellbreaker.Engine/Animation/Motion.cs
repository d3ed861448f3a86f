namespace Cellbreaker.Engine.Animation;

/// <summary>What a state plays: a clip, or a blend tree of motions weighted by parameters.</summary>
public abstract class Motion
{
    protected Motion(string name) => this.name = name;

    public string name { get; }

    /// <summary>Set once a controller that plays this motion is in use: every host shares it, so it no longer changes.</summary>
    public bool isFrozen { get; private set; }

    internal virtual void Freeze() => isFrozen = true;

    protected void ThrowIfFrozen()
    {
        if (isFrozen) throw new InvalidOperationException($"Motion {name} is in use and can no longer be changed.");
    }

    /// <summary>True when this motion or one inside it raises events.</summary>
    public abstract bool hasEvents { get; }

    /// <summary>Seconds of one pass at the current parameter values (weighted for blend trees).</summary>
    internal abstract float GetLength(float[] floats);

    /// <summary>
    /// Adds this motion's pose at <paramref name="t1"/> and its root travel from <paramref name="t0"/>
    /// to <paramref name="t1"/> (normalised, unwrapped) into the animator's buffers, with a weight.
    /// </summary>
    internal abstract void Evaluate(Animator animator, float t0, float t1, bool loop, float weight);

    /// <summary>The clip that carries the most weight, whose events the state raises.</summary>
    internal abstract void FindDominantClip(float[] floats, float weight, ref AnimationClip? best, ref float bestWeight);

    /// <summary>Binds parameter names to the controller's indices.</summary>
    internal abstract void Resolve(AnimatorController controller);

    public override string ToString() => name;
}
