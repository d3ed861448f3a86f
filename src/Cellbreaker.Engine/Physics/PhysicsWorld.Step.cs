/*
 * Advances the simulation through one fixed sequence, driven by Step. Bodies and colliders are
 * brought in line with their transforms, velocities take up forces, and movers are filed in a grid
 * by swept box. FindContacts then turns near pairs into pair records and constraints, Solve works
 * out impulses on copies of the velocities, and IntegratePositions moves the bodies. The order
 * matters, as later stages read what earlier ones left in shared arrays such as _moverSnap,
 * _contacts and _nearMisses. The counters _step and _queryStamp mark what has been handled, so
 * marks need no clearing object by object.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float StaticCell = 4f;
    private const float MoverCell = 2f;
    /// <summary>
    /// Overlap up to this depth is left standing by the push-out in Solve, so resting contacts can
    /// stay in touch from step to step instead of parting and meeting again.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop that is removed in one step. An overlap of 0.025 at dt 0.02
    /// gives 0.3 * 0.02 / 0.02 = 0.3 units per second, which is 0.006 units of movement in that
    /// step.
    /// </summary>
    private const float PushBeta = 0.3f;
    /// <summary>
    /// Cap on the push-out speed, so deep overlaps part gradually. At dt 0.02 it takes hold from
    /// 0.2 units beyond Slop: 0.3 * 0.2 / 0.02 = 3.
    /// </summary>
    private const float MaxPushSpeed = 3f;
    private const float SweepSkin = 0.01f;
    /// <summary>
    /// Seconds of unbroken low energy before a body is put to sleep; at dt 0.02 that is about 25
    /// steps.
    /// </summary>
    private const float SleepDelay = 0.5f;

    private readonly SpatialGrid _staticGrid = new(StaticCell);
    /// <summary>
    /// Colliders by the index under which the static grid filed them. Grid entries are read through
    /// this array rather than _statics, whose order may have changed since the build.
    /// </summary>
    private Collider[] _staticSnap = new Collider[64];
    private readonly List<Collider> _largeStatics = new();
    private bool _staticGridDirty = true;

    private readonly SpatialGrid _moverGrid = new(MoverCell);
    private Collider[] _moverSnap = new Collider[64];
    private int _moverSnapCount;
    /// <summary>
    /// The lowest cell of the swept box and the pair layer, by mover index. FindContacts uses the
    /// cells to count a pair once and the layer to pass over pairs that do not meet.
    /// </summary>
    private int[] _moverCellX = new int[64], _moverCellZ = new int[64], _moverLayer = new int[64];
    // Each filed mover's swept box, beside its index: a query passes over those it cannot touch
    // without reaching into the collider, so a cell packed with a crowd's limbs stays cheap to cross.
    private Vector3[] _moverMin = new Vector3[64], _moverMax = new Vector3[64];
    /// <summary>
    /// Holds indexes into _moverSnap, unlike _largeStatics, which holds the colliders themselves.
    /// </summary>
    private readonly List<int> _largeMovers = new();
    private readonly List<Collider> _pendingMovers = new();

    private readonly Manifold _manifold = new();
    private ContactConstraint[] _contacts = new ContactConstraint[128];

    private int _contactCount;
    /// <summary>
    /// Number of the current step. Bodies and pair records store it, so a solver slot, near-miss
    /// list or touch from an older step is told apart by comparing numbers.
    /// </summary>
    private int _step;

    /// <summary>
    /// What the last step's broad phase did (for the bench and tests): the entries of the mover
    /// grid it walked past one another, the pairs it handed on to be tested, and the solver's contacts.
    /// </summary>
    public (int Candidates, int PairTests, int Contacts) LastStepCounts => (_candidates, _pairTests, _contactCount);
    private int _pairTests, _candidates;
    private long[] _pairOrder = new long[256];
    private int _pairCount;
    /// <summary>
    /// Raised for each query and for each mover tested against statics. A collider whose QueryStamp
    /// equals it has been seen in that walk, and raising it makes the old marks outdated at once.
    /// </summary>
    private int _queryStamp;

    /// <summary>One physics step: integrate bodies, resolve contacts, report them.</summary>
    internal void Step(float dt)
    {
        // Later stages divide by dt, so zero is refused, and a NaN would spread into velocities
        // and positions.
        if (dt <= 0f || float.IsNaN(dt)) return;
        _step++;
        SyncFresh();
        SyncStatics();
        EnsureStaticGrid();
        // One pass over the bodies and one over their colliders: each object is visited once.
        SyncBodies(dt);
        // Runs after SyncBodies because the swept boxes are built from the velocities and poses
        // set there.
        PrepareMovers(dt);
        int contactsBefore = _contactCount, nearMissesBefore = _nearMissCount, solverBefore = _solverCount;
        _contactCount = 0;
        _pairTests = _candidates = 0;
        _nearMissCount = 0;
        _solverCount = 0;
        FindContacts();
        Solve(dt);
        IntegratePositions(dt);
        DispatchEvents();
        // Slots a busier step used and this one did not still name its colliders and bodies: let
        // them go, or a level left behind stays reachable through them after the next scene loads.
        if (contactsBefore > _contactCount) Array.Clear(_contacts, _contactCount, contactsBefore - _contactCount);
        if (nearMissesBefore > _nearMissCount) Array.Clear(_nearMisses, _nearMissCount, nearMissesBefore - _nearMissCount);
        if (solverBefore > _solverCount)
        {
            Array.Clear(_solverBodies, _solverCount, solverBefore - _solverCount);
            Array.Clear(_solverOwners, _solverCount, solverBefore - _solverCount);
        }
    }

    // --- synchronisation with transforms ---

    private void SyncBodies(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.transform;
            var tp = t.position;
            var tr = t.rotation;
            var ts = t.lossyScale;
            if (ts != b.Scale)
            {
                b.Scale = ts;
                b.PoseMoved = true;
                b.MassDirty = true;
            }
            if (b.isKinematic)
            {
                b.PoseMoved = true;
                // The speed with which a kinematic body pushes others: the way to its move target
                // over dt, or else the distance its transform went since the last step. A target
                // 0.1 units away at dt 0.02 gives 5 units per second. The move itself waits for
                // IntegratePositions.
                b.KinematicVelocity = b.HasMoveTarget ? (b.MoveTarget - tp) * invDt : (tp - b.PrevPos) * invDt;
                b.Pos = tp;
                b.Rot = tr;
                b.PrevPos = tp;
                b.Sleeping = false;
            }
            else
            {
                if (tp != b.Pos || tr != b.Rot)
                {
                    // A tiny change updates the pose without waking the body: up to 0.0001 units,
                    // or about 0.16 degrees. The sign of the dot product is dropped because q and
                    // -q are the same rotation.
                    b.PoseMoved = true;
                    // Moved from outside (teleport, parent moved, rotated by a rule).
                    if ((tp - b.Pos).LengthSquared() > 1e-8f || MathF.Abs(Quaternion.Dot(tr, b.Rot)) < 0.999999f) b.WakeUp();
                    b.Pos = tp;
                    b.Rot = tr;
                }
                if (b.HasMoveTarget)
                {
                    b.PoseMoved = true;
                    b.HasMoveTarget = false;
                    t.position = b.MoveTarget;
                    // Read back instead of copied from the target, so Pos equals what the
                    // transform returns. A rounding difference would look like an outside move in
                    // the next step's exact comparison.
                    b.Pos = t.position;
                }
                if (b.HasRotationTarget)
                {
                    b.PoseMoved = true;
                    b.HasRotationTarget = false;
                    t.rotation = b.MoveRotationTarget;
                    b.Rot = t.rotation;
                }
                b.KinematicVelocity = Vector3.Zero;
            }
            if (!b.Sleeping) b.PrepareSolver();
            IntegrateVelocity(b, dt);
        }
    }

    private void SyncStatics()
    {
        // Statics whose parent or pose changed are gathered in _changed and dealt with after the
        // loop, as handling them may regroup the list being walked.
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.transform;
            bool parentChanged = t.parent != c.SyncParent || (t.parent is not null && RootOf(c) != c.SyncRoot);
            // A new parent is handled as a change of attachment alone; the continue keeps the pose
            // check from also marking the collider as a moving static.
            if (parentChanged) { _changed.Add(c); continue; }
            if (t.position != c.SyncPos || t.rotation != c.SyncRot || t.lossyScale != c.SyncScale)
            {
                // A static that moves is indexed with the movers from now on.
                c.MovingStatic = true;
                _changed.Add(c);
            }
        }
        ApplyAttachmentChanges();
    }

    private void EnsureStaticGrid()
    {
        SyncFresh();
        if (!_staticGridDirty) return;
        _staticGridDirty = false;
        _staticGrid.Clear();
        _largeStatics.Clear();
        // Grows to at least double, so 65 statics in 64 slots give 128. A new array starts empty
        // and a kept one is cleared, so no collider from the last build stays in it.
        if (_staticSnap.Length < _statics.Count) _staticSnap = new Collider[Math.Max(_statics.Count, _staticSnap.Length * 2)];
        else Array.Clear(_staticSnap);
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            _staticSnap[i] = c;
            if (!_staticGrid.Insert(i, c.S.AabbMin, c.S.AabbMax)) _largeStatics.Add(c);
        }
        // Comes after the last Insert, as it does for the mover grid, and before cells are looked
        // up.
        _staticGrid.Finish();
    }

    // --- integration ---

    private void IntegrateVelocity(Rigidbody b, float dt)
    {
        // Forces given to a sleeping or kinematic body are dropped; kept, they would pile up and
        // act at once when it wakes.
        if (!b.IsDynamicAwake)
        {
            b.ForceAcc = b.TorqueAcc = b.AngularAccel = Vector3.Zero;
            return;
        }
        var v = b.V;
        if (b.useGravity) v += gravity * dt;
        v += b.ForceAcc * (b.InvMass * dt);
        // Dividing by 1 + drag * dt keeps the factor between 0 and 1 for drag from 0 up, where 1 -
        // drag * dt would turn negative for large values and reverse the motion. Speed 10 with
        // drag 1 and dt 0.02 becomes about 9.8.
        v *= 1f / (1f + b.drag * dt);
        b.V = b.MaskLinear(v);

        var w = b.W + b.InvInertiaWorld.Transform(b.TorqueAcc) * dt + b.AngularAccel * dt;
        w *= 1f / (1f + b.angularDrag * dt);
        float wl = w.Length();
        if (wl > b.maxAngularVelocity && wl > 0f) w *= b.maxAngularVelocity / wl;
        b.W = b.MaskAngular(w);
        b.ForceAcc = b.TorqueAcc = b.AngularAccel = Vector3.Zero;
        b.PseudoV = b.PseudoW = Vector3.Zero;
    }

    private static Vector3 LinearVelocityOf(Rigidbody? b)
    {
        if (b is null) return Vector3.Zero;
        if (b.isKinematic) return b.KinematicVelocity;
        return b.Sleeping ? Vector3.Zero : b.V;
    }

    /// <summary>Refreshes each mover's shape and swept box, and files it in the mover grid.</summary>
    private void PrepareMovers(float dt)
    {
        int n = _movers.Count;
        BeginMoverGrid(n);
        for (int i = 0; i < n; i++)
        {
            var c = _movers[i];
            var t = c.transform;
            // Noted but still filed in this pass; the second pass below files the movers again
            // once the attachments are settled.
            if (t.parent != c.SyncParent || (t.parent is not null && RootOf(c) != c.SyncRoot)) _changed.Add(c);
            var body = c.Body;
            // A collider on the body's own object kept the shape the last step left it with,
            // unless something else moved the body since; shapes on children follow animation.
            if (body is null || body.PoseMoved || c.gameObject != body.gameObject) c.ComputeWorldShape();
            SweptBounds(c, dt);
            FileMover(c, i);
        }
        if (_changed.Count > 0)
        {
            // Re-parented colliders changed body or category: file everything again (rare).
            ApplyAttachmentChanges();
            n = _movers.Count;
            BeginMoverGrid(n);
            for (int i = 0; i < n; i++)
            {
                var c = _movers[i];
                SweptBounds(c, dt);
                FileMover(c, i);
            }
        }
        _moverGrid.Finish();
    }

    private void SweptBounds(Collider c, float dt)
    {
        var b = c.Body;
        float pad = c.contactOffset;
        var motion = Vector3.Zero;
        if (b is not null)
        {
            motion = LinearVelocityOf(b) * dt;
            if (b.IsDynamicAwake)
            {
                // The farthest the shape reaches from the centre of mass, times the angle turned
                // in the step, bounds the travel due to spin. With a reach of 1, a spin of 10 and
                // dt 0.02 the pad grows by 0.2.
                float reach = (c.S.Center - b.ComWorld).Length() + Extent(c.S);
                pad += b.W.Length() * reach * dt;
            }
        }
        // Both ways along the motion: a bounce in the solver may turn the body round.
        var reachBack = Vector3.Abs(motion);
        c.SweptMin = c.S.AabbMin - reachBack - new Vector3(pad);
        c.SweptMax = c.S.AabbMax + reachBack + new Vector3(pad);
    }

    /// <summary>
    /// Distance from the shape's centre to its farthest point. A capsule with radius 0.5 and ends 1
    /// apart gives 1; a box with half sizes (1, 2, 2) gives its half diagonal, 3.
    /// </summary>
    private static float Extent(in Shape s) => s.Kind switch
    {
        ShapeKind.Sphere => s.Radius,
        ShapeKind.Capsule => s.Radius + Vector3.Distance(s.P0, s.P1) * 0.5f,
        _ => s.Half.Length(),
    };

    private void BeginMoverGrid(int n)
    {
        _moverGrid.Clear();
        _largeMovers.Clear();
        _pendingMovers.Clear();
        // Has to come before _moverSnapCount changes, because growing the arrays copies the old
        // count of entries.
        EnsureMoverSnapshot(n);
        for (int i = n; i < _moverSnapCount; i++) _moverSnap[i] = null!;
        _moverSnapCount = n;
    }

    private void EnsureMoverSnapshot(int n)
    {
        if (_moverSnap.Length >= n) return;
        int size = Math.Max(n, _moverSnap.Length * 2);
        var snap = new Collider[size];
        // The snapshot alone is copied; FileMover writes the other arrays afresh for each index,
        // so their old content is not needed.
        Array.Copy(_moverSnap, snap, _moverSnapCount);
        _moverSnap = snap;
        _moverCellX = new int[size];
        _moverCellZ = new int[size];
        _moverLayer = new int[size];
        _moverMin = new Vector3[size];
        _moverMax = new Vector3[size];
    }

    private void FileMover(Collider c, int i)
    {
        _moverSnap[i] = c;
        _moverCellX[i] = _moverGrid.Cell(c.SweptMin.X);
        _moverCellZ[i] = _moverGrid.Cell(c.SweptMin.Z);
        _moverLayer[i] = c.PairLayer;
        _moverMin[i] = c.SweptMin;
        _moverMax[i] = c.SweptMax;
        // A mover the grid does not take is kept by index, and FindContacts compares it with the
        // other movers one by one.
        if (!_moverGrid.Insert(i, c.SweptMin, c.SweptMax, c.PairLayer)) _largeMovers.Add(i);
    }

    /// <summary>Files every mover with its current box (queries between steps).</summary>
    private void BuildMoverGrid()
    {
        int n = _movers.Count;
        BeginMoverGrid(n);
        for (int i = 0; i < n; i++) FileMover(_movers[i], i);
        _moverGrid.Finish();
    }

    // --- pairs ---

    private void FindContacts()
    {
        // Movers against the static city.
        for (int i = 0; i < _moverSnapCount; i++)
        {
            var c = _moverSnap[i];
            var b = c.Body;
            if (b is null || b.Sleeping) continue;
            // Layers this mover never meets are passed over before any box is compared.
            int skip = _ignoredLayers[_moverLayer[i]];
            // A new stamp per mover, so a static spread over several cells is tested once against
            // this mover and is free again for the next.
            int stamp = ++_queryStamp;
            int x0 = _staticGrid.Cell(c.SweptMin.X), x1 = _staticGrid.Cell(c.SweptMax.X);
            int z0 = _staticGrid.Cell(c.SweptMin.Z), z1 = _staticGrid.Cell(c.SweptMax.Z);
            if (!_staticGrid.Empty && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= SpatialGrid.MaxCellsPerItem)
            {
                var items = _staticGrid.Items;
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_staticGrid.TryGetCell(x, z, out _, out int start, out int count)) continue;
                        for (int k = start; k < start + count; k++)
                        {
                            var s = _staticSnap[items[k]];
                            if (s is null || s.QueryStamp == stamp) continue;
                            s.QueryStamp = stamp;
                            if ((skip & (1 << s.PairLayer)) != 0) continue;
                            // The snapshot dates from when the grid was built, so the collider is
                            // checked for still being in the world and still static.
                            if (s.InWorld && s.StaticIndex >= 0 && SweptOverlaps(c, s.S.AabbMin, s.S.AabbMax)) TestPair(c, s);
                        }
                    }
            }
            else
            {
                for (int k = 0; k < _statics.Count; k++)
                {
                    var s = _statics[k];
                    if (s.QueryStamp == stamp) continue;
                    s.QueryStamp = stamp;
                    if ((skip & (1 << s.PairLayer)) != 0) continue;
                    if (SweptOverlaps(c, s.S.AabbMin, s.S.AabbMax)) TestPair(c, s);
                }
                // _statics also includes the large ones, so the pass below would just repeat them.
                continue;
            }
            for (int k = 0; k < _largeStatics.Count; k++)
            {
                var s = _largeStatics[k];
                if (s.QueryStamp == stamp || !s.InWorld || s.StaticIndex < 0) continue;
                s.QueryStamp = stamp;
                if ((skip & (1 << s.PairLayer)) != 0) continue;
                if (SweptOverlaps(c, s.S.AabbMin, s.S.AabbMax)) TestPair(c, s);
            }
        }

        // Movers against each other, each pair once: in the lowest cell both cover.
        // Within a bucket the entries stand layer by layer: a run of a layer this mover never
        // meets is passed over whole, so a crowd of limbs packed into one cell costs nothing
        // against itself.
        var keys = _moverGrid.Keys;
        // These arrays run in parallel, one entry per mover and cell: the cell's key, the mover's
        // index, its layer, the end of its run of equal layers, and its place in ungrouped order.
        var its = _moverGrid.Items;
        var groups = _moverGrid.Groups;
        var runEnds = _moverGrid.RunEnds;
        var plain = _moverGrid.PlainPositions;
        int buckets = _moverGrid.BucketCount;
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            _moverGrid.BucketRange(bucket, out int start, out int count);
            if (count < 2) continue;
            int end = start + count;
            for (int i = start; i < end; i++)
            {
                long key = keys[i];
                int ia = its[i];
                int skip = _ignoredLayers[groups[i]];
                int cx = SpatialGrid.KeyX(key), cz = SpatialGrid.KeyZ(key);
                for (int j = i + 1; j < end; j++)
                {
                    _candidates++;
                    // runEnds gives the index just past the run; one less is set because the loop
                    // adds it back. A run passed over counts as one candidate.
                    if ((skip & (1 << groups[j])) != 0) { j = runEnds[j] - 1; continue; }
                    // One bucket can hold entries of different cells, so the full keys are
                    // compared.
                    if (keys[j] != key) continue;
                    int ib = its[j];
                    // Two movers can share several cells. The larger of their lowest cells on each
                    // axis is the first that both cover: with lowest x cells 3 and 5 the pair
                    // counts in column 5 and is ignored in 6 and beyond.
                    if (Math.Max(_moverCellX[ia], _moverCellX[ib]) != cx || Math.Max(_moverCellZ[ia], _moverCellZ[ib]) != cz) continue;
                    // Noted by where the two would stand ungrouped, and tested below in that order,
                    // so the solver meets its contacts in the order it always has.
                    int pa = plain[i], pb = plain[j];
                    if (_pairCount == _pairOrder.Length) Array.Resize(ref _pairOrder, _pairOrder.Length * 2);
                    // Both positions go into one long, the smaller in the high half, so number
                    // order sorts by first and then by second position. Positions 7 and 3 become
                    // (3 << 32) | 7. The uint cast keeps a sign from spreading into the high half.
                    _pairOrder[_pairCount++] = pa < pb ? ((long)pa << 32) | (uint)pb : ((long)pb << 32) | (uint)pa;
                }
            }
        }
        Array.Sort(_pairOrder, 0, _pairCount);
        var itemAt = _moverGrid.ItemAtPlain;
        for (int p = 0; p < _pairCount; p++)
        {
            long pair = _pairOrder[p];
            TestMovers(_moverSnap[itemAt[(int)(pair >> 32)]], _moverSnap[itemAt[(int)(pair & 0xffffffffL)]]);
        }
        _pairCount = 0;
        for (int li = 0; li < _largeMovers.Count; li++)
        {
            int ia = _largeMovers[li];
            for (int ib = 0; ib < _moverSnapCount; ib++)
            {
                if (ib == ia) continue;
                // Two large movers meet once.
                if (ib < ia && _largeMovers.Contains(ib)) continue;
                if ((_ignoredLayers[_moverLayer[ia]] & (1 << _moverLayer[ib])) != 0) continue;
                TestMovers(_moverSnap[ia], _moverSnap[ib]);
            }
        }
    }

    private static bool SweptOverlaps(Collider c, Vector3 min, Vector3 max)
        => c.SweptMin.X <= max.X && c.SweptMax.X >= min.X && c.SweptMin.Y <= max.Y && c.SweptMax.Y >= min.Y && c.SweptMin.Z <= max.Z && c.SweptMax.Z >= min.Z;

    private void TestMovers(Collider a, Collider b)
    {
        if (a.SweptMin.X > b.SweptMax.X || a.SweptMax.X < b.SweptMin.X || a.SweptMin.Y > b.SweptMax.Y || a.SweptMax.Y < b.SweptMin.Y
            || a.SweptMin.Z > b.SweptMax.Z || a.SweptMax.Z < b.SweptMin.Z) return;
        TestPair(a, b);
    }

    /// <summary>
    /// A kinematic body counts as active even while it stands still, so its pairs go on being
    /// tested.
    /// </summary>
    private static bool Active(Rigidbody? b) => b is not null && (b.isKinematic || !b.Sleeping);

    /// <summary>
    /// Decides what a near pair amounts to: nothing, a trigger touch, a near miss for the sweep, or
    /// solid contacts, which go into a pair record and into the solver's constraints.
    /// </summary>
    private void TestPair(Collider a, Collider b)
    {
        _pairTests++;
        var ba = a.Body;
        var bb = b.Body;
        if (ba is null && bb is null) return;
        if (ba == bb) return;
        if (!Active(ba) && !Active(bb)) return;
        if ((ba is not null && !ba.detectCollisions) || (bb is not null && !bb.detectCollisions)) return;
        if (Ignored(a, b)) return;

        if (a.isTrigger || b.isTrigger)
        {
            bool overlap = Geometry.Overlap(a.S, b.S);
            if (!overlap)
            {
                // A known pair found apart is marked as tested but not as touched, so TestedStep
                // runs ahead of TouchedStep. No record is created for a pair that is apart.
                var old = FindPair(a, b);
                if (old is not null) old.TestedStep = _step;
                return;
            }
            var tr = GetOrCreatePair(a, b, true);
            tr.TestedStep = tr.TouchedStep = _step;
            tr.ContactCount = 0;
            return;
        }

        bool dynA = ba is not null && !ba.isKinematic;
        bool dynB = bb is not null && !bb.isKinematic;
        // Solid contact needs a dynamic body on at least one side, as the solver does not move
        // kinematic ones. Triggers were handled above and have no such demand.
        if (!dynA && !dynB) return;

        var m = _manifold;
        m.Count = 0;
        Narrowphase.Collide(a.S, b.S, a.contactOffset + b.contactOffset, m);
        if (m.Count == 0)
        {
            var old = FindPair(a, b);
            if (old is not null) old.TestedStep = _step;
            // Not touching yet, but close enough to be hit during this step's move.
            if (dynA && !ba!.Sleeping) AddNearMiss(a, b);
            // Listed from each awake dynamic body's own side, since SweepLimit goes through the
            // moving body's list. A pair of two such bodies gets two entries.
            if (dynB && !bb!.Sleeping) AddNearMiss(b, a);
            return;
        }

        // A sleeper woken by anything that moves into it; otherwise it holds like a wall.
        var va = LinearVelocityOf(ba);
        var vb = LinearVelocityOf(bb);
        // At speed v a body has energy v * v / 2 per unit of mass, so sqrt(2 * sleepThreshold) is
        // the speed at the threshold, and more than twice that is needed to wake. A threshold of
        // 0.005 gives 0.2 units per second.
        float wakeSpeed = MathF.Sqrt(2f * sleepThreshold) * 2f;
        // PrepareSolver is called here because SyncBodies passed the body over while it slept, and
        // its solver slot is filled below.
        if (dynA && ba!.Sleeping && (Active(bb) && (vb - va).LengthSquared() > wakeSpeed * wakeSpeed)) { ba.WakeUp(); ba.PrepareSolver(); }
        if (dynB && bb!.Sleeping && (Active(ba) && (va - vb).LengthSquared() > wakeSpeed * wakeSpeed)) { bb.WakeUp(); bb.PrepareSolver(); }

        var rec = GetOrCreatePair(a, b, false);
        rec.TestedStep = rec.TouchedStep = _step;
        // The record may have been made with the colliders the other way round. Its normals and
        // relative velocity are turned to run from its own A to its B, while the constraints keep
        // the order of this call.
        bool flip = rec.A != a;
        // The record has room for MaxContacts points, but the solver is given the whole manifold,
        // so ConstraintCount can be larger than ContactCount.
        int count = Math.Min(m.Count, Collision.MaxContacts);
        rec.ContactCount = count;
        rec.RelativeVelocity = flip ? va - vb : vb - va;
        rec.ConstraintStart = _contactCount;
        rec.ConstraintCount = 0;

        bool solveA = dynA && !ba!.Sleeping;
        bool solveB = dynB && !bb!.Sleeping;
        var matA = a.MaterialOr(defaultMaterial);
        var matB = b.MaterialOr(defaultMaterial);
        // The later combine mode decides for both surfaces: friction 0.6 with Average against 0
        // with Minimum uses Minimum and gives 0.
        float friction = PhysicsMaterial.Combine(matA.dynamicFriction, matA.frictionCombine, matB.dynamicFriction, matB.frictionCombine);
        float restitution = PhysicsMaterial.Combine(matA.bounciness, matA.bounceCombine, matB.bounciness, matB.bounceCombine);

        for (int i = 0; i < m.Count; i++)
        {
            var n = m.Normal[i];
            if (i < count)
            {
                rec.Points[i] = m.Point[i];
                rec.Normals[i] = flip ? -n : n;
                rec.Separations[i] = m.Separation[i];
            }
            // With both sides held fixed, as when a slow kinematic body touches a sleeper, the
            // touch is recorded but there is nothing to solve.
            if (!solveA && !solveB) continue;
            if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            ref var cc = ref _contacts[_contactCount++];
            // Slots are reused from step to step, and the accumulated impulses have to start at
            // zero.
            cc = default;
            cc.A = ba; cc.B = bb;
            cc.IA = solveA ? SolverSlotOf(ba!) : -1;
            cc.IB = solveB ? SolverSlotOf(bb!) : -1;
            // A side the solver does not move still acts through its speed: the velocity of a
            // moving kinematic platform goes in here and drives the other body.
            cc.VelA = solveA ? Vector3.Zero : va;
            cc.VelB = solveB ? Vector3.Zero : vb;
            cc.N = n;
            cc.RA = solveA ? m.Point[i] - ba!.ComWorld : Vector3.Zero;
            cc.RB = solveB ? m.Point[i] - bb!.ComWorld : Vector3.Zero;
            cc.Separation = m.Separation[i];
            cc.Friction = friction;
            cc.Restitution = restitution;
            rec.ConstraintCount++;
        }
    }

    // --- solver ---

    private SolverBody[] _solverBodies = new SolverBody[64];
    private Rigidbody[] _solverOwners = new Rigidbody[64];
    private int _solverCount;

    /// <summary>
    /// Gives a body its slot in the solver arrays, filled at its first contact of the step. Later
    /// contacts get the same slot, so their impulses act on one shared velocity.
    /// </summary>
    private int SolverSlotOf(Rigidbody b)
    {
        if (b.SolverStep == _step) return b.SolverSlot;
        if (_solverCount == _solverBodies.Length)
        {
            Array.Resize(ref _solverBodies, _solverCount * 2);
            Array.Resize(ref _solverOwners, _solverCount * 2);
        }
        int slot = _solverCount++;
        b.SolverStep = _step;
        b.SolverSlot = slot;
        ref var sb = ref _solverBodies[slot];
        sb.V = b.V;
        sb.W = b.W;
        sb.PseudoV = sb.PseudoW = Vector3.Zero;
        sb.InvMass = b.InvMassAxes;
        sb.InvInertia = b.InvInertiaWorld;
        _solverOwners[slot] = b;
        return slot;
    }

    /// <summary>
    /// Inverse mass along a unit direction when the axes can differ. With (1, 0, 1), where y cannot
    /// move, and n = (0.6, 0.8, 0), the result is 0.36.
    /// </summary>
    private static float InvMassAlong(in SolverBody b, Vector3 n)
    {
        var im = b.InvMass;
        return n.X * n.X * im.X + n.Y * n.Y * im.Y + n.Z * n.Z * im.Z;
    }

    /// <summary>
    /// The impulse that changes the contact's speed along dir by one unit: the inverse of the
    /// summed linear and rotational give of both sides. A body with inverse mass 0.5, pushed
    /// through its centre against a fixed side, gives 1 / 0.5 = 2. When nothing can give way the
    /// result is 0, and Solve passes over a contact whose MassN is 0.
    /// </summary>
    private float EffectiveMass(ref ContactConstraint c, Vector3 dir)
    {
        float k = 0f;
        if (c.IA >= 0)
        {
            ref var a = ref _solverBodies[c.IA];
            var rn = Vector3.Cross(c.RA, dir);
            k += InvMassAlong(a, dir) + Vector3.Dot(a.InvInertia.Transform(rn), rn);
        }
        if (c.IB >= 0)
        {
            ref var b = ref _solverBodies[c.IB];
            var rn = Vector3.Cross(c.RB, dir);
            k += InvMassAlong(b, dir) + Vector3.Dot(b.InvInertia.Transform(rn), rn);
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>
    /// Speed of B's contact point as seen from A's, spin included, so a positive part along N means
    /// the two are parting.
    /// </summary>
    private Vector3 RelativeVelocity(ref ContactConstraint c)
    {
        var va = c.VelA;
        if (c.IA >= 0) { ref var a = ref _solverBodies[c.IA]; va = a.V + Vector3.Cross(a.W, c.RA); }
        var vb = c.VelB;
        if (c.IB >= 0) { ref var b = ref _solverBodies[c.IB]; vb = b.V + Vector3.Cross(b.W, c.RB); }
        return vb - va;
    }

    /// <summary>
    /// As above for the push-out velocities. A fixed side counts as still here, since its real
    /// speed already enters through RelativeVelocity.
    /// </summary>
    private Vector3 RelativePseudoVelocity(ref ContactConstraint c)
    {
        var va = Vector3.Zero;
        if (c.IA >= 0) { ref var a = ref _solverBodies[c.IA]; va = a.PseudoV + Vector3.Cross(a.PseudoW, c.RA); }
        var vb = Vector3.Zero;
        if (c.IB >= 0) { ref var b = ref _solverBodies[c.IB]; vb = b.PseudoV + Vector3.Cross(b.PseudoW, c.RB); }
        return vb - va;
    }

    /// <summary>
    /// B gets the impulse and A its opposite; a side without a slot is left as it is.
    /// </summary>
    private void ApplyImpulse(ref ContactConstraint c, Vector3 p)
    {
        if (c.IA >= 0)
        {
            ref var a = ref _solverBodies[c.IA];
            a.V -= a.InvMass * p;
            a.W -= a.InvInertia.Transform(Vector3.Cross(c.RA, p));
        }
        if (c.IB >= 0)
        {
            ref var b = ref _solverBodies[c.IB];
            b.V += b.InvMass * p;
            b.W += b.InvInertia.Transform(Vector3.Cross(c.RB, p));
        }
    }

    private void ApplyPseudoImpulse(ref ContactConstraint c, Vector3 p)
    {
        if (c.IA >= 0)
        {
            ref var a = ref _solverBodies[c.IA];
            a.PseudoV -= a.InvMass * p;
            a.PseudoW -= a.InvInertia.Transform(Vector3.Cross(c.RA, p));
        }
        if (c.IB >= 0)
        {
            ref var b = ref _solverBodies[c.IB];
            b.PseudoV += b.InvMass * p;
            b.PseudoW += b.InvInertia.Transform(Vector3.Cross(c.RB, p));
        }
    }

    /// <summary>Hands the solved velocities back to the bodies.</summary>
    private void StoreSolverBodies()
    {
        for (int i = 0; i < _solverCount; i++)
        {
            ref var sb = ref _solverBodies[i];
            var b = _solverOwners[i];
            b.V = sb.V;
            b.W = sb.W;
            b.PseudoV = sb.PseudoV;
            b.PseudoW = sb.PseudoW;
            _solverOwners[i] = null!;
        }
        _solverCount = 0;
    }

    /// <summary>
    /// Sequential impulses: the first loop works out directions, masses and target speeds, then
    /// repeated passes correct one contact at a time, each seeing the velocity changes made by
    /// those before it.
    /// </summary>
    private void Solve(float dt)
    {
        int n = _contactCount;
        if (n == 0) { StoreSolverBodies(); return; }
        float invDt = 1f / dt;
        for (int i = 0; i < n; i++)
        {
            ref var c = ref _contacts[i];
            var vrel = RelativeVelocity(ref c);
            c.RelVelN = Vector3.Dot(vrel, c.N);
            var vt = vrel - c.N * c.RelVelN;
            float vtl = vt.Length();
            if (vtl > 1e-4f) c.T1 = vt / vtl;
            else
            {
                // Without sliding there is no direction to follow, so a perpendicular is made from
                // an axis that is not close to N. For N = (0, 1, 0) the x axis is taken and T1
                // becomes (0, 0, -1).
                var axis = MathF.Abs(c.N.X) < 0.57f ? Vector3.UnitX : MathF.Abs(c.N.Y) < 0.57f ? Vector3.UnitY : Vector3.UnitZ;
                c.T1 = Vector3.Normalize(Vector3.Cross(c.N, axis));
            }
            c.T2 = Vector3.Cross(c.N, c.T1);
            c.MassN = EffectiveMass(ref c, c.N);
            c.MassT1 = EffectiveMass(ref c, c.T1);
            c.MassT2 = EffectiveMass(ref c, c.T2);
            // The normal speed the solver aims for. A fast approach bounces: -4 with restitution
            // 0.5 aims for 2. Otherwise a gap of 0.01 at dt 0.02 aims for -0.5, which lets the
            // surfaces close just that gap in the step. Touching or overlapping ones aim for 0.
            if (c.RelVelN < -bounceThreshold && c.Restitution > 0f) c.VelocityBias = -c.Restitution * c.RelVelN;
            else if (c.Separation > 0f) c.VelocityBias = -c.Separation * invDt;
            else c.VelocityBias = 0f;
            // Overlap gets a target speed of its own, kept out of VelocityBias so that pushing
            // bodies apart does not add to their real motion.
            c.PseudoBias = c.Separation < -Slop ? MathF.Min(PushBeta * (-c.Separation - Slop) * invDt, MaxPushSpeed) : 0f;
        }

        int iterations = Math.Max(1, defaultSolverIterations);
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var c = ref _contacts[i];
                if (c.MassN == 0f) continue;
                // Friction, bounded by the current normal push.
                float maxF = c.Friction * c.AccN;
                // AccN starts at 0, so a contact has no friction in the first pass and gets it
                // from the push gathered in the passes before.
                if (maxF > 0f)
                {
                    var vrel = RelativeVelocity(ref c);
                    float l1 = -Vector3.Dot(vrel, c.T1) * c.MassT1;
                    // The running total is clamped, not the single correction, and just the
                    // difference is applied. With a limit of 1, a total of 0.8 and a correction of
                    // 0.5, the total becomes 1 and 0.2 is applied.
                    float n1 = Math.Clamp(c.AccT1 + l1, -maxF, maxF);
                    l1 = n1 - c.AccT1; c.AccT1 = n1;
                    float l2 = -Vector3.Dot(vrel, c.T2) * c.MassT2;
                    float n2 = Math.Clamp(c.AccT2 + l2, -maxF, maxF);
                    l2 = n2 - c.AccT2; c.AccT2 = n2;
                    ApplyImpulse(ref c, c.T1 * l1 + c.T2 * l2);
                }
                {
                    float vn = Vector3.Dot(RelativeVelocity(ref c), c.N);
                    float l = (c.VelocityBias - vn) * c.MassN;
                    // The total stays at 0 or above, so a contact pushes but does not pull. A
                    // single correction may be negative and take back earlier push: a total of 3
                    // with a correction of -5 ends at 0 and applies -3.
                    float acc = MathF.Max(c.AccN + l, 0f);
                    l = acc - c.AccN;
                    c.AccN = acc;
                    if (l != 0f) ApplyImpulse(ref c, c.N * l);
                }
                if (c.PseudoBias > 0f || c.AccP > 0f)
                {
                    float vn = Vector3.Dot(RelativePseudoVelocity(ref c), c.N);
                    float l = (c.PseudoBias - vn) * c.MassN;
                    float acc = MathF.Max(c.AccP + l, 0f);
                    l = acc - c.AccP;
                    c.AccP = acc;
                    if (l != 0f) ApplyPseudoImpulse(ref c, c.N * l);
                }
            }
        }
        StoreSolverBodies();
    }

    private void IntegratePositions(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.transform;
            // RefreshShapes below leaves the shapes matching the pose, so the flag is lowered; a
            // later outside move raises it and PrepareMovers computes them again.
            b.PoseMoved = false;
            if (b.isKinematic)
            {
                // The move is made after solving, when the contacts have already used its speed.
                // PrevPos is set to the new pose, so the next step does not count the same way
                // twice.
                if (b.HasMoveTarget || b.HasRotationTarget)
                {
                    if (b.HasMoveTarget) t.position = b.MoveTarget;
                    if (b.HasRotationTarget) t.rotation = b.MoveRotationTarget;
                    b.HasMoveTarget = b.HasRotationTarget = false;
                    b.ReadPose();
                    b.PrevPos = b.Pos;
                    RefreshShapes(b);
                }
                continue;
            }
            if (b.Sleeping) continue;

            var delta = (b.V + b.PseudoV) * dt;
            // The shift alone is shortened, not the spin or V, so a body halted at an obstacle
            // keeps its speed for the contact that follows.
            if (delta.LengthSquared() > SweepSkin * SweepSkin) delta *= SweepLimit(b, delta);
            var w = b.W + b.PseudoW;
            var com = b.ComWorld + delta;
            var rot = b.Rot;
            bool turned = w.LengthSquared() > 1e-14f;
            if (turned)
            {
                // One Euler step of the rotation: half the spin times dt, as a quaternion, is
                // multiplied by the current rotation and added to it. The sum is a little longer
                // than 1, so it is normalised.
                var dq = new Quaternion(w * (0.5f * dt), 0f) * rot;
                rot = Quaternion.Normalize(new Quaternion(rot.X + dq.X, rot.Y + dq.Y, rot.Z + dq.Z, rot.W + dq.W));
            }
            // The body turns about its centre of mass, so the transform's position is worked back
            // from the moved centre and the new rotation.
            var pos = com - Vector3.Transform(b.ComLocal, rot);
            if (turned) t.SetPositionAndRotation(pos, rot);
            else t.position = pos;
            // Takes the pose back from the transform, so SyncBodies does not mistake this move for
            // one from outside.
            b.ReadPose();
            b.PseudoV = b.PseudoW = Vector3.Zero;
            RefreshShapes(b);

            // Bodies that barely move for a while stop being simulated until something disturbs them.
            float energy = 0.5f * (b.V.LengthSquared() + 0.25f * b.W.LengthSquared());
            // The measure leaves mass out and counts spin at a quarter: a speed of 0.1 without
            // spin gives 0.005. One step at or above the threshold sets the timer back to 0.
            if (energy < sleepThreshold)
            {
                b.SleepTimer += dt;
                if (b.SleepTimer >= SleepDelay) b.Sleep();
            }
            else b.SleepTimer = 0f;
        }
    }

    private static void RefreshShapes(Rigidbody b)
    {
        var list = b.Colliders;
        for (int i = 0; i < list.Count; i++) list[i].ComputeWorldShape();
    }

    /// <summary>
    /// Self belongs to the moving body, and Other is what it may run into during the step.
    /// </summary>
    private struct NearMiss
    {
        public Collider Self, Other;
    }

    private NearMiss[] _nearMisses = new NearMiss[64];
    private int _nearMissCount;

    private void AddNearMiss(Collider self, Collider other)
    {
        var body = self.Body!;
        // The first near miss of a step empties the body's list, so bodies without one need no
        // clearing. SweepLimit compares the same number to ignore an old list.
        if (body.NearMissStep != _step)
        {
            body.NearMissStep = _step;
            body.NearMisses.Clear();
        }
        if (_nearMissCount == _nearMisses.Length) Array.Resize(ref _nearMisses, _nearMisses.Length * 2);
        ref var n = ref _nearMisses[_nearMissCount];
        n.Self = self;
        n.Other = other;
        // Stored as an index, which stays valid when the array is replaced by a larger one.
        body.NearMisses.Add(_nearMissCount);
        _nearMissCount++;
    }

    /// <summary>
    /// How much of this step's move a body may make before one of its solid shapes (shrunk by a skin,
    /// so resting and sliding contacts are not hit) first touches something near it that it was not
    /// touching. Only what the broad phase found near the body this step is swept against.
    /// </summary>
    private float SweepLimit(Rigidbody b, Vector3 delta)
    {
        if (b.NearMissStep != _step) return 1f;
        float fraction = 1f;
        var list = b.NearMisses;
        for (int k = 0; k < list.Count; k++)
        {
            ref var n = ref _nearMisses[list[k]];
            var c = n.Self;
            var o = n.Other;
            if (!o.InWorld || !c.InWorld) continue;
            // A box is swept as a ball of its InnerRadius around its centre. Shapes no thicker
            // than the skin are left out, as nothing of them remains to sweep.
            float r = c.S.Kind == ShapeKind.Box ? c.S.InnerRadius - SweepSkin : c.S.Radius - SweepSkin;
            if (r <= 0f) continue;
            Vector3 p0, p1;
            if (c.S.Kind == ShapeKind.Capsule) { p0 = c.S.P0; p1 = c.S.P1; }
            else p0 = p1 = c.S.Center;
            // The smallest fraction wins, as the first obstacle on the way stops the whole body:
            // 0.7 and 0.4 give 0.4.
            float f = Geometry.SweepFraction(o.S, p0, p1, r, delta);
            if (f < fraction) fraction = f;
        }
        return fraction;
    }
}
