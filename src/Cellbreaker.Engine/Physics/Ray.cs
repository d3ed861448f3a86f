/*
 * Normalises the direction in both the constructor and the setter, so the distance passed to
 * GetPoint is a length in world units.
 */
using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalized(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    private static Vector3 Normalized(Vector3 d)
    {
        float len = d.Length();
        // A direction too short to divide by becomes zero, and GetPoint then stays at the origin.
        return len > 1e-12f ? d / len : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}
