using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Rendering;

/// <summary>A light: directional lights shine along the object's +Z; point lights fade out at <see cref="range"/>.</summary>
public sealed class Light : Component
{
    private RenderWorld? _world;
    internal int WorldSlot = -1;

    public bool enabled { get; set; } = true;
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = new(1f, 0.96f, 0.9f, 1f);
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;

    /// <summary>Direction the light travels, in world space (directional lights).</summary>
    public Vector3 direction => transform.forward;

    internal override void InternalEnable() => (_world ??= RenderWorld.Of(Host)).Add(this);
    internal override void InternalDisable() => _world?.Remove(this);
    internal override void InternalDestroy() => _world?.Remove(this);
}
