namespace Cellbreaker.Engine.Rendering;

/// <summary>
/// The built-in meshes, in local units: Box 1×1×1, Sphere 1 across, Cylinder and Capsule 1 across
/// and 2 tall, Cone 1 across and 1 tall (apex up), Plane 10×10 facing up, Quad 1×1 facing −Z.
/// All are centred on the origin.
/// </summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Quad,
}
