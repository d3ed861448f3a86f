namespace Cellbreaker.Engine.Physics;

/// <summary>Surface friction and bounciness of a collider.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial() { }

    public PhysicsMaterial(string name) => this.name = name;

    public string name { get; set; } = "Default";

    /// <summary>Friction while sliding, 0 (ice) to 1 and above.</summary>
    public float dynamicFriction { get; set; } = 0.6f;

    /// <summary>Kept for data compatibility; the solver uses dynamic friction for both cases.</summary>
    public float staticFriction { get; set; } = 0.6f;

    /// <summary>0 keeps nothing of the impact speed, 1 keeps all of it.</summary>
    public float bounciness { get; set; } = 0.2f;

    public PhysicsMaterialCombine frictionCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine bounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>
    /// A surface for characters moved by setting their velocity: no friction against walls (so they
    /// slide along them) and no bounce on landing, whatever the other surface says.
    /// </summary>
    public static PhysicsMaterial CreateZeroFriction() => new("ZeroFriction")
    {
        dynamicFriction = 0f,
        staticFriction = 0f,
        bounciness = 0f,
        frictionCombine = PhysicsMaterialCombine.Minimum,
        bounceCombine = PhysicsMaterialCombine.Minimum,
    };

    internal static float Combine(float a, PhysicsMaterialCombine ma, float b, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
