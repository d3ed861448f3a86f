namespace Cellbreaker.Engine.Rendering;

/// <summary>Which merged batch a still renderer belongs to: its city cell, layer and texture.</summary>
public readonly record struct DrawChunkKey(int CellX, int CellZ, int Layer, Texture2D? Texture);
