using System.Numerics;

namespace Cellbreaker.Engine.Physics;

/// <summary>Four vectors stored inline in their owner.</summary>
[System.Runtime.CompilerServices.InlineArray(Collision.MaxContacts)]
internal struct Vector3x4
{
    private Vector3 _first;
}
