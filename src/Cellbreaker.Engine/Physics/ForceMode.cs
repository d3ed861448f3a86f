namespace Cellbreaker.Engine.Physics;

/// <summary>How AddForce treats its vector: a force or acceleration over the step, or an instant impulse or velocity change.</summary>
public enum ForceMode
{
    Force = 0,
    Impulse = 1,
    VelocityChange = 2,
    Acceleration = 5,
}
