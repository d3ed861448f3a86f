using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// A solid contact reported to one of the two objects: the other collider and its body, where they
/// touch and how fast they met. The world reuses these between steps; copy what must be kept.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];

    public Collision(Collider collider) => this.collider = collider;

    internal Collision() => collider = null!;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; }

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other body's object when it has a body, else the other collider's object.</summary>
    public GameObject gameObject => rigidbody is not null ? rigidbody.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other object relative to the receiver when they met.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse the solver applied to the receiver in the last step.</summary>
    public Vector3 impulse { get; internal set; }

    public int contactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    /// <summary>Copies the contacts into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        int n = Math.Min(into.Length, contactCount);
        Array.Copy(_contacts, into, n);
        return n;
    }

    /// <summary>A fresh copy of the contacts (allocates; use GetContact in per-step code).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var copy = new ContactPoint[contactCount];
            Array.Copy(_contacts, copy, contactCount);
            return copy;
        }
    }

    internal void SetContact(int index, in ContactPoint c) => _contacts[index] = c;
}
