using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, PairRecord> _pairs = new();
    private readonly List<PairRecord> _records = new();
    private readonly Stack<PairRecord> _recordPool = new();
    private readonly List<PairRecord> _deadRecords = new();
    private bool _dispatching;

    private PairRecord GetOrCreatePair(long key, Collider a, Collider b, bool trigger)
    {
        if (_pairs.TryGetValue(key, out var rec))
        {
            rec.Trigger = trigger;
            return rec;
        }
        rec = _recordPool.Count > 0 ? _recordPool.Pop() : new PairRecord();
        // Lower id first, so both orders of a pair find the same record.
        if (a.InstanceId < b.InstanceId) { rec.A = a; rec.B = b; }
        else { rec.A = b; rec.B = a; }
        rec.Key = key;
        rec.Trigger = trigger;
        rec.Index = _records.Count;
        _records.Add(rec);
        _pairs.Add(key, rec);
        a.Pairs.Add(rec);
        b.Pairs.Add(rec);
        return rec;
    }

    /// <summary>Forgets a pair now, reporting its exit to both sides if it had entered.</summary>
    private void EndPair(PairRecord rec)
    {
        if (rec.Dead) return;
        Unlink(rec);
        WakeBodiesOf(rec);
        if (rec.Touching) SendExit(rec);
        Recycle(rec);
    }

    private void EndPairsOf(Collider c)
    {
        var list = c.Pairs;
        while (list.Count > 0) EndPair(list[list.Count - 1]);
    }

    private static void WakeBodiesOf(PairRecord rec)
    {
        // What rested on or against the vanished partner must fall or slide again.
        rec.A.Body?.WakeUp();
        rec.B.Body?.WakeUp();
    }

    private void Unlink(PairRecord rec)
    {
        rec.Dead = true;
        _pairs.Remove(rec.Key);
        rec.A.Pairs.Remove(rec);
        rec.B.Pairs.Remove(rec);
    }

    private void Recycle(PairRecord rec)
    {
        if (_dispatching)
        {
            // The dispatch loop is walking the list; it removes dead records when it ends.
            _deadRecords.Add(rec);
            return;
        }
        RemoveRecordAt(rec.Index);
        rec.Reset();
        _recordPool.Push(rec);
    }

    private void RemoveRecordAt(int index)
    {
        int last = _records.Count - 1;
        if (index != last)
        {
            _records[index] = _records[last];
            _records[index].Index = index;
        }
        _records.RemoveAt(last);
    }

    private void DispatchEvents()
    {
        _dispatching = true;
        try
        {
            int count = _records.Count;
            for (int i = 0; i < count && i < _records.Count; i++)
            {
                var rec = _records[i];
                if (rec.Dead) continue;
                if (rec.TouchedStep == _step)
                {
                    if (!rec.Trigger) FillCollisions(rec);
                    var phase = rec.Touching ? ContactPhase.Stay : ContactPhase.Enter;
                    rec.Touching = true;
                    Send(rec, phase);
                }
                else if (rec.TestedStep == _step || !HasSleeper(rec))
                {
                    Unlink(rec);
                    if (rec.Touching) SendExit(rec);
                    _deadRecords.Add(rec);
                }
            }
        }
        finally
        {
            _dispatching = false;
            for (int i = 0; i < _deadRecords.Count; i++)
            {
                var rec = _deadRecords[i];
                RemoveRecordAt(rec.Index);
                rec.Reset();
                _recordPool.Push(rec);
            }
            _deadRecords.Clear();
        }
    }

    private static bool HasSleeper(PairRecord rec)
        => (rec.A.Body is not null && rec.A.Body.Sleeping) || (rec.B.Body is not null && rec.B.Body.Sleeping);

    private void SendExit(PairRecord rec)
    {
        rec.Touching = false;
        if (!rec.Trigger) rec.ContactCount = Math.Min(rec.ContactCount, Collision.MaxContacts);
        Send(rec, ContactPhase.Exit);
    }

    private void Send(PairRecord rec, ContactPhase phase)
    {
        var a = rec.A;
        var b = rec.B;
        if (rec.Trigger)
        {
            DeliverTrigger(a, b, phase);
            DeliverTrigger(b, a, phase);
        }
        else
        {
            DeliverCollision(a, rec.ForA, phase);
            DeliverCollision(b, rec.ForB, phase);
        }
    }

    /// <summary>To the receiver's object and, when the collider sits on a child, to its body's object.</summary>
    private static void DeliverTrigger(Collider receiver, Collider other, ContactPhase phase)
    {
        var go = receiver.gameObject;
        ContactDispatch.Trigger(go, other, phase);
        var body = receiver.Body;
        if (body is not null && body.gameObject != go && !body.IsDestroyed) ContactDispatch.Trigger(body.gameObject, other, phase);
    }

    private static void DeliverCollision(Collider receiver, Collision collision, ContactPhase phase)
    {
        var go = receiver.gameObject;
        ContactDispatch.Collide(go, collision, phase);
        var body = receiver.Body;
        if (body is not null && body.gameObject != go && !body.IsDestroyed) ContactDispatch.Collide(body.gameObject, collision, phase);
    }

    private void FillCollisions(PairRecord rec)
    {
        var impulse = Vector3.Zero;
        int end = rec.ConstraintStart + rec.ConstraintCount;
        bool flip = false;
        for (int i = rec.ConstraintStart; i < end && i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            impulse += c.N * c.AccN + c.T1 * c.AccT1 + c.T2 * c.AccT2;
            flip = c.A != rec.A.Body;
        }
        // Constraint normals run from the narrowphase's first shape; the record's from A to B.
        if (flip) impulse = -impulse;
        Fill(rec.ForA, rec, rec.A, rec.B, -1f, -impulse);
        Fill(rec.ForB, rec, rec.B, rec.A, 1f, impulse);
    }

    private static void Fill(Collision col, PairRecord rec, Collider self, Collider other, float normalSign, Vector3 impulse)
    {
        col.collider = other;
        col.rigidbody = other.Body;
        col.relativeVelocity = normalSign < 0f ? rec.RelativeVelocity : -rec.RelativeVelocity;
        col.impulse = impulse;
        col.contactCount = rec.ContactCount;
        for (int i = 0; i < rec.ContactCount; i++)
        {
            col.SetContact(i, new ContactPoint
            {
                point = rec.Points[i],
                normal = rec.Normals[i] * normalSign,
                separation = rec.Separations[i],
                thisCollider = self,
                otherCollider = other,
            });
        }
    }
}
