namespace Cellbreaker.Desktop.Rendering;

/// <summary>Which merged batch a still renderer belongs to.</summary>
internal readonly record struct ChunkKey(int CellX, int CellZ, int Layer, Engine.Rendering.Texture2D? Texture);
