namespace Cellbreaker.Engine.Rendering;

/// <summary>What one instanced draw shares: the shape, the texture and the material's extras.</summary>
public readonly record struct InstanceKey(MeshShape Shape, Texture2D? Texture, Color Emission, bool Unlit, bool Transparent);
