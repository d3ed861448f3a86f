using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Desktop.Rendering;

/// <summary>What one instanced draw shares: the shape, the texture and the material's extras.</summary>
internal readonly record struct GroupKey(MeshShape Shape, Engine.Rendering.Texture2D? Texture, Color Emission, bool Unlit, bool Transparent);
