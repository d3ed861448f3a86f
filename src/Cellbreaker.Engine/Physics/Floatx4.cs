namespace Cellbreaker.Engine.Physics;

/// <summary>Four floats stored inline in their owner.</summary>
[System.Runtime.CompilerServices.InlineArray(Collision.MaxContacts)]
internal struct Floatx4
{
    private float _first;
}
