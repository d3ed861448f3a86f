/*
 * Tracks pairs of colliders in touch and turns them into enter, stay and exit callbacks.
 * GetOrCreatePair finds or makes a record and links it into both colliders' lists; DispatchEvents
 * then compares each record's step stamps with _step to choose the phase. It must run after the
 * step has stamped the records and while _contacts still holds the solver's impulses. EndPair
 * drops a pair at once, even from inside a callback, and in that case the record stays in _records
 * until the dispatch loop has ended. Removed records are reset and pooled for reuse.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Unordered, because removal moves the last record into the gap; each record's Index must
    /// match its place here.
    /// </summary>
    private readonly List<PairRecord> _records = new();
    private readonly Stack<PairRecord> _recordPool = new();
    private readonly List<PairRecord> _deadRecords = new();
    /// <summary>
    /// True while DispatchEvents walks _records; Recycle then defers removal so that no index
    /// shifts under the loop.
    /// </summary>
    private bool _dispatching;

    /// <summary>The record of a pair, found through the shorter of the two colliders' own lists.</summary>
    private static PairRecord? FindPair(Collider a, Collider b)
    {
        var self = a;
        var other = b;
        // Walking the shorter list keeps the search cheap: with 40 pairs on a and 3 on b, at most
        // 3 records are looked at.
        if (b.PairCount < a.PairCount) { self = b; other = a; }
        for (var r = self.FirstPair; r is not null; r = r.NextOf(self))
            if (r.A == other || r.B == other) return r;
        return null;
    }

    /// <summary>
    /// Pushes the record at the head of both colliders' lists. A collider may be A in one record
    /// and B in the next, so each old head's back link is picked by the side the collider has in
    /// it.
    /// </summary>
    private static void Link(PairRecord rec)
    {
        var a = rec.A;
        var b = rec.B;
        rec.PrevOfA = null;
        rec.NextOfA = a.FirstPair;
        if (a.FirstPair is { } fa)
        {
            if (fa.A == a) fa.PrevOfA = rec;
            else fa.PrevOfB = rec;
        }
        a.FirstPair = rec;
        a.PairCount++;
        rec.PrevOfB = null;
        rec.NextOfB = b.FirstPair;
        if (b.FirstPair is { } fb)
        {
            if (fb.A == b) fb.PrevOfA = rec;
            else fb.PrevOfB = rec;
        }
        b.FirstPair = rec;
        b.PairCount++;
    }

    /// <summary>
    /// Takes the record out of one collider's list, joining its neighbours through whichever side
    /// the collider has in each. It needs rec.A and rec.B intact, so it must run before Reset.
    /// </summary>
    private static void UnlinkFrom(Collider c, PairRecord rec)
    {
        PairRecord? prev, next;
        if (rec.A == c) { prev = rec.PrevOfA; next = rec.NextOfA; rec.PrevOfA = rec.NextOfA = null; }
        else { prev = rec.PrevOfB; next = rec.NextOfB; rec.PrevOfB = rec.NextOfB = null; }
        if (prev is null) c.FirstPair = next;
        else if (prev.A == c) prev.NextOfA = next;
        else prev.NextOfB = next;
        if (next is not null)
        {
            if (next.A == c) next.PrevOfA = prev;
            else next.PrevOfB = prev;
        }
        c.PairCount--;
    }

    private PairRecord GetOrCreatePair(Collider a, Collider b, bool trigger)
    {
        var rec = FindPair(a, b);
        if (rec is not null)
        {
            // A known pair keeps its Touching state, so only the trigger flag is refreshed.
            rec.Trigger = trigger;
            return rec;
        }
        if (_recordPool.Count > 0) rec = _recordPool.Pop();
        else
        {
            rec = new PairRecord();
            _recordsMade++;
        }
        // Lower id first, so both orders of a pair find the same record.
        if (a.InstanceId < b.InstanceId) { rec.A = a; rec.B = b; }
        else { rec.A = b; rec.B = a; }
        rec.Trigger = trigger;
        rec.Index = _records.Count;
        _records.Add(rec);
        rec.ForA.Bind(rec, true);
        rec.ForB.Bind(rec, false);
        Link(rec);
        return rec;
    }

    /// <summary>Forgets a pair now, reporting its exit to both sides if it had entered.</summary>
    private void EndPair(PairRecord rec)
    {
        // An exit callback can end the same pair again; the Dead mark set by Unlink makes that
        // second call do nothing.
        if (rec.Dead) return;
        Unlink(rec);
        WakeBodiesOf(rec);
        if (rec.Touching) SendExit(rec);
        Recycle(rec);
    }

    /// <summary>
    /// Reads the head anew each round, because callbacks may change the list. The loop advances
    /// since EndPair unlinks the record before it sends anything.
    /// </summary>
    private void EndPairsOf(Collider c)
    {
        while (c.FirstPair is { } rec) EndPair(rec);
    }

    private static void WakeBodiesOf(PairRecord rec)
    {
        // What rested on or against the vanished partner must fall or slide again.
        rec.A.Body?.WakeUp();
        rec.B.Body?.WakeUp();
    }

    /// <summary>
    /// Marks the record dead and hides it from FindPair, while leaving it in _records. A and B stay
    /// set, as the exit callbacks still need them.
    /// </summary>
    private void Unlink(PairRecord rec)
    {
        rec.Dead = true;
        UnlinkFrom(rec.A, rec);
        UnlinkFrom(rec.B, rec);
    }

    private void Recycle(PairRecord rec)
    {
        if (_dispatching)
        {
            // The dispatch loop is walking the list; it removes dead records when it ends.
            _deadRecords.Add(rec);
            return;
        }
        // The record must leave the list before Reset, which sets Index to -1.
        RemoveRecordAt(rec.Index);
        rec.Reset();
        _recordPool.Push(rec);
    }

    /// <summary>
    /// Removes in constant time by moving the last record into the gap. Removing index 1 of 4 puts
    /// record 3 at 1 and sets its Index to 1.
    /// </summary>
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
            // The count is taken once, so records added by callbacks wait for the next dispatch.
            int count = _records.Count;
            for (int i = 0; i < count && i < _records.Count; i++)
            {
                var rec = _records[i];
                if (rec.Dead) continue;
                if (rec.TouchedStep == _step)
                {
                    if (!rec.Trigger) FillCollisions(rec);
                    // Touching still holds the state from before this step, so it must be read
                    // before the next line sets it.
                    var phase = rec.Touching ? ContactPhase.Stay : ContactPhase.Enter;
                    rec.Touching = true;
                    Send(rec, phase);
                }
                else if (rec.TestedStep == _step || !HasSleeper(rec))
                {
                    // Reached when the pair was tested this step without touching, or went
                    // untested with no sleeping body. An untested pair with a sleeper is kept
                    // silently, without a stay or an exit. Unlinking comes first so that an exit
                    // callback cannot end the pair twice.
                    Unlink(rec);
                    if (rec.Touching) SendExit(rec);
                    _deadRecords.Add(rec);
                }
            }
        }
        finally
        {
            // Runs even when a callback throws, so dead records still leave the list. Each Index
            // is read just before its removal, since earlier removals may have moved the record.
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
        // Cleared before the callbacks run, so the exit is not reported again.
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
        // Skips the body when it shares the collider's object, which has already been told, and
        // when it is destroyed, which the first callback may have caused.
        if (body is not null && body.gameObject != go && !body.IsDestroyed) ContactDispatch.Trigger(body.gameObject, other, phase);
    }

    private static void DeliverCollision(Collider receiver, Collision collision, ContactPhase phase)
    {
        var go = receiver.gameObject;
        ContactDispatch.Collide(go, collision, phase);
        var body = receiver.Body;
        if (body is not null && body.gameObject != go && !body.IsDestroyed) ContactDispatch.Collide(body.gameObject, collision, phase);
    }

    /// <summary>The total push the solver gave B this step (A got the opposite).</summary>
    private void FillCollisions(PairRecord rec)
    {
        // Sums normal and friction impulses over the pair's constraints. With N = (0,1,0), AccN =
        // 5 and no friction the sum is (0,5,0); it becomes (0,-5,0) when the constraint's A is not
        // the body of the record's A. No constraints give zero.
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
        rec.ImpulseOnB = flip ? -impulse : impulse;
    }
}
