using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// A solid contact reported to one of the two objects: the other collider and its body, where they
/// touch and how fast they met. The world reuses these between steps and reads them from its own
/// records on demand; copy what must be kept past the callback.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private PairRecord? _record;
    private bool _sideA;
    private readonly Collider? _standalone;

    /// <summary>A contact with no points, for tools and tests that call collision handlers directly.</summary>
    public Collision(Collider collider) => _standalone = collider;

    internal Collision() { }

    internal void Bind(PairRecord record, bool sideA)
    {
        _record = record;
        _sideA = sideA;
    }

    private Collider? Self => _record is null ? null : _sideA ? _record.A : _record.B;

    /// <summary>The other collider.</summary>
    public Collider collider => _record is null ? _standalone! : _sideA ? _record.B : _record.A;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody => _record is null ? _standalone!.attachedRigidbody : collider.Body;

    /// <summary>The other body's object when it has a body, else the other collider's object.</summary>
    public GameObject gameObject
    {
        get
        {
            var rb = rigidbody;
            return rb is not null ? rb.gameObject : collider.gameObject;
        }
    }

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other object relative to the receiver when they met.</summary>
    public Vector3 relativeVelocity => _record is null ? Vector3.Zero : _sideA ? _record.RelativeVelocity : -_record.RelativeVelocity;

    /// <summary>Total impulse the solver applied to the receiver in the last step.</summary>
    public Vector3 impulse => _record is null ? Vector3.Zero : _sideA ? -_record.ImpulseOnB : _record.ImpulseOnB;

    public int contactCount => _record?.ContactCount ?? 0;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        var r = _record!;
        return new ContactPoint
        {
            point = r.Points[index],
            // Record normals run from A to B; the receiver's point away from the other.
            normal = _sideA ? -r.Normals[index] : r.Normals[index],
            separation = r.Separations[index],
            thisCollider = Self,
            otherCollider = collider,
        };
    }

    /// <summary>Copies the contacts into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, contactCount);
        for (int i = 0; i < n; i++) into[i] = GetContact(i);
        return n;
    }

    /// <summary>A fresh copy of the contacts (allocates; use GetContact in per-step code).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var copy = new ContactPoint[contactCount];
            GetContacts(copy);
            return copy;
        }
    }
}
