namespace Cellbreaker.Engine.Physics;

/// <summary>How two surfaces' friction or bounciness combine; the later entries win when the two differ.</summary>
public enum PhysicsMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
