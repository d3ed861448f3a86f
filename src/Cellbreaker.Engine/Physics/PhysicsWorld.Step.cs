using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float StaticCell = 4f;
    private const float MoverCell = 2f;
    private const float Slop = 0.005f;
    private const float PushBeta = 0.3f;
    private const float MaxPushSpeed = 3f;
    private const float SweepSkin = 0.01f;
    private const float SleepDelay = 0.5f;

    private readonly SpatialGrid _staticGrid = new(StaticCell);
    private Collider[] _staticSnap = new Collider[64];
    private readonly List<Collider> _largeStatics = new();
    private bool _staticGridDirty = true;

    private readonly SpatialGrid _moverGrid = new(MoverCell);
    private Collider[] _moverSnap = new Collider[64];
    private int _moverSnapCount;
    private int[] _moverCellX = new int[64], _moverCellZ = new int[64];
    private readonly List<int> _largeMovers = new();
    private readonly List<Collider> _pendingMovers = new();

    private readonly Manifold _manifold = new();
    private ContactConstraint[] _contacts = new ContactConstraint[128];
    private int _contactCount;
    private int _step;
    private int _queryStamp;
    private float _dt;

    /// <summary>One physics step: integrate bodies, resolve contacts, report them.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f || float.IsNaN(dt)) return;
        _dt = dt;
        _step++;
        SyncFresh();
        SyncBodies(dt);
        SyncColliders();
        EnsureStaticGrid();
        IntegrateVelocities(dt);
        ComputeSweptBounds(dt);
        BuildMoverGrid();
        _contactCount = 0;
        FindContacts();
        Solve(dt);
        IntegratePositions(dt);
        DispatchEvents();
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
            if (b.isKinematic)
            {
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
                    // Moved from outside (teleport, parent moved, rotated by a rule).
                    if ((tp - b.Pos).LengthSquared() > 1e-8f || MathF.Abs(Quaternion.Dot(tr, b.Rot)) < 0.999999f) b.WakeUp();
                    b.Pos = tp;
                    b.Rot = tr;
                }
                if (b.HasMoveTarget)
                {
                    b.HasMoveTarget = false;
                    t.position = b.MoveTarget;
                    b.Pos = t.position;
                }
                if (b.HasRotationTarget)
                {
                    b.HasRotationTarget = false;
                    t.rotation = b.MoveRotationTarget;
                    b.Rot = t.rotation;
                }
                b.KinematicVelocity = Vector3.Zero;
            }
            if (!b.Sleeping) b.PrepareSolver();
        }
    }

    private void SyncColliders()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var c = _movers[i];
            var t = c.transform;
            if (t.parent != c.SyncParent || (t.parent is not null && RootOf(c) != c.SyncRoot)) _changed.Add(c);
            if (c.Body is null || !c.Body.Sleeping) c.ComputeWorldShape();
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.transform;
            bool parentChanged = t.parent != c.SyncParent || (t.parent is not null && RootOf(c) != c.SyncRoot);
            if (parentChanged) { _changed.Add(c); continue; }
            if (t.position != c.SyncPos || t.rotation != c.SyncRot || t.lossyScale != c.SyncScale)
            {
                // A static that moves is indexed with the movers from now on.
                c.MovingStatic = true;
                c.ComputeWorldShape();
                RememberPose(c);
                _changed.Add(c);
            }
        }
        ApplyAttachmentChanges();
        for (int i = 0; i < _changed.Count; i++) _changed[i].ComputeWorldShape();
    }

    private void EnsureStaticGrid()
    {
        SyncFresh();
        if (!_staticGridDirty) return;
        _staticGridDirty = false;
        _staticGrid.Clear();
        _largeStatics.Clear();
        if (_staticSnap.Length < _statics.Count) _staticSnap = new Collider[Math.Max(_statics.Count, _staticSnap.Length * 2)];
        else Array.Clear(_staticSnap);
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            _staticSnap[i] = c;
            if (!_staticGrid.Insert(i, c.S.AabbMin, c.S.AabbMax)) _largeStatics.Add(c);
        }
        _staticGrid.Finish();
    }

    // --- integration ---

    private void IntegrateVelocities(float dt)
    {
        var g = gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsDynamicAwake)
            {
                b.ForceAcc = b.TorqueAcc = b.AngularAccel = Vector3.Zero;
                continue;
            }
            var v = b.V;
            if (b.useGravity) v += g * dt;
            v += b.ForceAcc * (b.InvMass * dt);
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
    }

    private static Vector3 LinearVelocityOf(Rigidbody? b)
    {
        if (b is null) return Vector3.Zero;
        if (b.isKinematic) return b.KinematicVelocity;
        return b.Sleeping ? Vector3.Zero : b.V;
    }

    private void ComputeSweptBounds(float dt)
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var c = _movers[i];
            var b = c.Body;
            float pad = c.contactOffset;
            var motion = Vector3.Zero;
            if (b is not null)
            {
                motion = LinearVelocityOf(b) * dt;
                if (b.IsDynamicAwake)
                {
                    float reach = (c.S.Center - b.ComWorld).Length() + Extent(c.S);
                    pad += b.W.Length() * reach * dt;
                }
            }
            c.SweptMin = c.S.AabbMin + Vector3.Min(motion, Vector3.Zero) - new Vector3(pad);
            c.SweptMax = c.S.AabbMax + Vector3.Max(motion, Vector3.Zero) + new Vector3(pad);
        }
    }

    private static float Extent(in Shape s) => s.Kind switch
    {
        ShapeKind.Sphere => s.Radius,
        ShapeKind.Capsule => s.Radius + Vector3.Distance(s.P0, s.P1) * 0.5f,
        _ => s.Half.Length(),
    };

    private void BuildMoverGrid()
    {
        _moverGrid.Clear();
        _largeMovers.Clear();
        _pendingMovers.Clear();
        int n = _movers.Count;
        if (_moverSnap.Length < n)
        {
            int size = Math.Max(n, _moverSnap.Length * 2);
            _moverSnap = new Collider[size];
            _moverCellX = new int[size];
            _moverCellZ = new int[size];
        }
        for (int i = n; i < _moverSnapCount; i++) _moverSnap[i] = null!;
        _moverSnapCount = n;
        for (int i = 0; i < n; i++)
        {
            var c = _movers[i];
            _moverSnap[i] = c;
            _moverCellX[i] = _moverGrid.Cell(c.SweptMin.X);
            _moverCellZ[i] = _moverGrid.Cell(c.SweptMin.Z);
            if (!_moverGrid.Insert(i, c.SweptMin, c.SweptMax)) _largeMovers.Add(i);
        }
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
            int stamp = ++_queryStamp;
            int x0 = _staticGrid.Cell(c.SweptMin.X), x1 = _staticGrid.Cell(c.SweptMax.X);
            int z0 = _staticGrid.Cell(c.SweptMin.Z), z1 = _staticGrid.Cell(c.SweptMax.Z);
            if (!_staticGrid.Empty && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= SpatialGrid.MaxCellsPerItem)
            {
                var items = _staticGrid.Items;
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_staticGrid.TryGetCell(x, z, out int start, out int count)) continue;
                        for (int k = start; k < start + count; k++)
                        {
                            var s = _staticSnap[items[k]];
                            if (s is null || s.QueryStamp == stamp) continue;
                            s.QueryStamp = stamp;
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
                    if (SweptOverlaps(c, s.S.AabbMin, s.S.AabbMax)) TestPair(c, s);
                }
                continue;
            }
            for (int k = 0; k < _largeStatics.Count; k++)
            {
                var s = _largeStatics[k];
                if (s.QueryStamp == stamp || !s.InWorld || s.StaticIndex < 0) continue;
                s.QueryStamp = stamp;
                if (SweptOverlaps(c, s.S.AabbMin, s.S.AabbMax)) TestPair(c, s);
            }
        }

        // Movers against each other, each pair once: in the lowest cell both cover.
        var keys = _moverGrid.Keys;
        var its = _moverGrid.Items;
        int total = _moverGrid.Count;
        int r = 0;
        while (r < total)
        {
            long key = keys[r];
            int e = r + 1;
            while (e < total && keys[e] == key) e++;
            if (e - r > 1)
            {
                int cx = SpatialGrid.KeyX(key), cz = SpatialGrid.KeyZ(key);
                for (int i = r; i < e; i++)
                {
                    int ia = its[i];
                    for (int j = i + 1; j < e; j++)
                    {
                        int ib = its[j];
                        if (Math.Max(_moverCellX[ia], _moverCellX[ib]) != cx || Math.Max(_moverCellZ[ia], _moverCellZ[ib]) != cz) continue;
                        TestMovers(_moverSnap[ia], _moverSnap[ib]);
                    }
                }
            }
            r = e;
        }
        for (int li = 0; li < _largeMovers.Count; li++)
        {
            int ia = _largeMovers[li];
            for (int ib = 0; ib < _moverSnapCount; ib++)
            {
                if (ib == ia) continue;
                // Two large movers meet once.
                if (ib < ia && _largeMovers.Contains(ib)) continue;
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

    private static bool Active(Rigidbody? b) => b is not null && (b.isKinematic || !b.Sleeping);

    private void TestPair(Collider a, Collider b)
    {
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
            long tkey = PairKey(a, b);
            if (!overlap)
            {
                if (_pairs.TryGetValue(tkey, out var old)) old.TestedStep = _step;
                return;
            }
            var tr = GetOrCreatePair(tkey, a, b, true);
            tr.TestedStep = tr.TouchedStep = _step;
            tr.ContactCount = 0;
            return;
        }

        bool dynA = ba is not null && !ba.isKinematic;
        bool dynB = bb is not null && !bb.isKinematic;
        if (!dynA && !dynB) return;

        var m = _manifold;
        m.Count = 0;
        Narrowphase.Collide(a.S, b.S, a.contactOffset + b.contactOffset, m);
        long key = PairKey(a, b);
        if (m.Count == 0)
        {
            if (_pairs.TryGetValue(key, out var old)) old.TestedStep = _step;
            return;
        }

        // A sleeper woken by anything that moves into it; otherwise it holds like a wall.
        var va = LinearVelocityOf(ba);
        var vb = LinearVelocityOf(bb);
        float wakeSpeed = MathF.Sqrt(2f * sleepThreshold) * 2f;
        if (dynA && ba!.Sleeping && (Active(bb) && (vb - va).LengthSquared() > wakeSpeed * wakeSpeed)) { ba.WakeUp(); ba.PrepareSolver(); }
        if (dynB && bb!.Sleeping && (Active(ba) && (va - vb).LengthSquared() > wakeSpeed * wakeSpeed)) { bb.WakeUp(); bb.PrepareSolver(); }

        var rec = GetOrCreatePair(key, a, b, false);
        rec.TestedStep = rec.TouchedStep = _step;
        bool flip = rec.A != a;
        int count = Math.Min(m.Count, Collision.MaxContacts);
        rec.ContactCount = count;
        rec.RelativeVelocity = flip ? va - vb : vb - va;
        rec.ConstraintStart = _contactCount;
        rec.ConstraintCount = 0;

        bool solveA = dynA && !ba!.Sleeping;
        bool solveB = dynB && !bb!.Sleeping;
        var matA = a.MaterialOr(defaultMaterial);
        var matB = b.MaterialOr(defaultMaterial);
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
            if (!solveA && !solveB) continue;
            if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            ref var cc = ref _contacts[_contactCount++];
            cc = default;
            cc.A = ba; cc.B = bb;
            cc.DynA = solveA; cc.DynB = solveB;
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

    private static float InvMassAlong(Rigidbody b, Vector3 n)
    {
        var im = b.InvMassAxes;
        return n.X * n.X * im.X + n.Y * n.Y * im.Y + n.Z * n.Z * im.Z;
    }

    private static float EffectiveMass(ref ContactConstraint c, Vector3 dir)
    {
        float k = 0f;
        if (c.DynA)
        {
            var rn = Vector3.Cross(c.RA, dir);
            k += InvMassAlong(c.A!, dir) + Vector3.Dot(c.A!.InvInertiaWorld.Transform(rn), rn);
        }
        if (c.DynB)
        {
            var rn = Vector3.Cross(c.RB, dir);
            k += InvMassAlong(c.B!, dir) + Vector3.Dot(c.B!.InvInertiaWorld.Transform(rn), rn);
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static Vector3 RelativeVelocity(ref ContactConstraint c)
    {
        var va = c.DynA ? c.A!.V + Vector3.Cross(c.A!.W, c.RA) : c.VelA;
        var vb = c.DynB ? c.B!.V + Vector3.Cross(c.B!.W, c.RB) : c.VelB;
        return vb - va;
    }

    private static Vector3 RelativePseudoVelocity(ref ContactConstraint c)
    {
        var va = c.DynA ? c.A!.PseudoV + Vector3.Cross(c.A!.PseudoW, c.RA) : Vector3.Zero;
        var vb = c.DynB ? c.B!.PseudoV + Vector3.Cross(c.B!.PseudoW, c.RB) : Vector3.Zero;
        return vb - va;
    }

    private static void ApplyImpulse(ref ContactConstraint c, Vector3 p)
    {
        if (c.DynA)
        {
            var a = c.A!;
            a.V -= a.InvMassAxes * p;
            a.W -= a.InvInertiaWorld.Transform(Vector3.Cross(c.RA, p));
        }
        if (c.DynB)
        {
            var b = c.B!;
            b.V += b.InvMassAxes * p;
            b.W += b.InvInertiaWorld.Transform(Vector3.Cross(c.RB, p));
        }
    }

    private static void ApplyPseudoImpulse(ref ContactConstraint c, Vector3 p)
    {
        if (c.DynA)
        {
            var a = c.A!;
            a.PseudoV -= a.InvMassAxes * p;
            a.PseudoW -= a.InvInertiaWorld.Transform(Vector3.Cross(c.RA, p));
        }
        if (c.DynB)
        {
            var b = c.B!;
            b.PseudoV += b.InvMassAxes * p;
            b.PseudoW += b.InvInertiaWorld.Transform(Vector3.Cross(c.RB, p));
        }
    }

    private void Solve(float dt)
    {
        int n = _contactCount;
        if (n == 0) return;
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
                var axis = MathF.Abs(c.N.X) < 0.57f ? Vector3.UnitX : MathF.Abs(c.N.Y) < 0.57f ? Vector3.UnitY : Vector3.UnitZ;
                c.T1 = Vector3.Normalize(Vector3.Cross(c.N, axis));
            }
            c.T2 = Vector3.Cross(c.N, c.T1);
            c.MassN = EffectiveMass(ref c, c.N);
            c.MassT1 = EffectiveMass(ref c, c.T1);
            c.MassT2 = EffectiveMass(ref c, c.T2);
            if (c.RelVelN < -bounceThreshold && c.Restitution > 0f) c.VelocityBias = -c.Restitution * c.RelVelN;
            else if (c.Separation > 0f) c.VelocityBias = -c.Separation * invDt;
            else c.VelocityBias = 0f;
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
                if (maxF > 0f)
                {
                    var vrel = RelativeVelocity(ref c);
                    float l1 = -Vector3.Dot(vrel, c.T1) * c.MassT1;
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
    }

    private void IntegratePositions(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var t = b.transform;
            if (b.isKinematic)
            {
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
            if (delta.LengthSquared() > SweepSkin * SweepSkin) delta *= SweepLimit(b, delta);
            var w = b.W + b.PseudoW;
            var com = b.ComWorld + delta;
            var rot = b.Rot;
            bool turned = w.LengthSquared() > 1e-14f;
            if (turned)
            {
                var dq = new Quaternion(w * (0.5f * dt), 0f) * rot;
                rot = Quaternion.Normalize(new Quaternion(rot.X + dq.X, rot.Y + dq.Y, rot.Z + dq.Z, rot.W + dq.W));
            }
            var pos = com - Vector3.Transform(b.ComLocal, rot);
            if (turned) t.SetPositionAndRotation(pos, rot);
            else t.position = pos;
            b.ReadPose();
            b.PseudoV = b.PseudoW = Vector3.Zero;
            RefreshShapes(b);

            // Bodies that barely move for a while stop being simulated until something disturbs them.
            float energy = 0.5f * (b.V.LengthSquared() + 0.25f * b.W.LengthSquared());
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
    /// How much of this step's move a body may make before one of its solid shapes (shrunk by a skin,
    /// so resting and sliding contacts are not hit) first touches something it was not touching.
    /// </summary>
    private float SweepLimit(Rigidbody b, Vector3 delta)
    {
        float fraction = 1f;
        var list = b.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.isTrigger) continue;
            float r = c.S.Kind == ShapeKind.Box ? c.S.InnerRadius - SweepSkin : c.S.Radius - SweepSkin;
            if (r <= 0f) continue;
            Vector3 p0, p1;
            if (c.S.Kind == ShapeKind.Capsule) { p0 = c.S.P0; p1 = c.S.P1; }
            else p0 = p1 = c.S.Center;
            var min = c.S.AabbMin + Vector3.Min(delta, Vector3.Zero);
            var max = c.S.AabbMax + Vector3.Max(delta, Vector3.Zero);
            int stamp = ++_queryStamp;
            SweepAgainstStatics(c, b, p0, p1, r, delta, min, max, stamp, ref fraction);
            SweepAgainstMovers(c, b, p0, p1, r, delta, min, max, stamp, ref fraction);
        }
        return fraction;
    }

    private void SweepAgainstStatics(Collider c, Rigidbody b, Vector3 p0, Vector3 p1, float r, Vector3 delta, Vector3 min, Vector3 max, int stamp, ref float fraction)
    {
        int x0 = _staticGrid.Cell(min.X), x1 = _staticGrid.Cell(max.X), z0 = _staticGrid.Cell(min.Z), z1 = _staticGrid.Cell(max.Z);
        if (!_staticGrid.Empty && (long)(x1 - x0 + 1) * (z1 - z0 + 1) <= SpatialGrid.MaxCellsPerItem)
        {
            var items = _staticGrid.Items;
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_staticGrid.TryGetCell(x, z, out int start, out int count)) continue;
                    for (int k = start; k < start + count; k++)
                        SweepOne(c, _staticSnap[items[k]], p0, p1, r, delta, min, max, stamp, ref fraction);
                }
        }
        for (int k = 0; k < _largeStatics.Count; k++) SweepOne(c, _largeStatics[k], p0, p1, r, delta, min, max, stamp, ref fraction);
    }

    private void SweepAgainstMovers(Collider c, Rigidbody b, Vector3 p0, Vector3 p1, float r, Vector3 delta, Vector3 min, Vector3 max, int stamp, ref float fraction)
    {
        int x0 = _moverGrid.Cell(min.X), x1 = _moverGrid.Cell(max.X), z0 = _moverGrid.Cell(min.Z), z1 = _moverGrid.Cell(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > SpatialGrid.MaxCellsPerItem) return;
        var items = _moverGrid.Items;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_moverGrid.TryGetCell(x, z, out int start, out int count)) continue;
                for (int k = start; k < start + count; k++)
                {
                    var o = _moverSnap[items[k]];
                    if (o.Body == b) continue;
                    SweepOne(c, o, p0, p1, r, delta, min, max, stamp, ref fraction);
                }
            }
        for (int k = 0; k < _largeMovers.Count; k++)
        {
            var o = _moverSnap[_largeMovers[k]];
            if (o.Body != b) SweepOne(c, o, p0, p1, r, delta, min, max, stamp, ref fraction);
        }
    }

    private void SweepOne(Collider c, Collider? o, Vector3 p0, Vector3 p1, float r, Vector3 delta, Vector3 min, Vector3 max, int stamp, ref float fraction)
    {
        if (o is null || o.QueryStamp == stamp) return;
        o.QueryStamp = stamp;
        if (!o.InWorld || o.isTrigger || o.Body == c.Body) return;
        if (o.S.AabbMin.X > max.X || o.S.AabbMax.X < min.X || o.S.AabbMin.Y > max.Y || o.S.AabbMax.Y < min.Y || o.S.AabbMin.Z > max.Z || o.S.AabbMax.Z < min.Z) return;
        if (o.Body is not null && !o.Body.detectCollisions) return;
        if (Ignored(c, o)) return;
        if (_pairs.TryGetValue(PairKey(c, o), out var rec) && rec.TouchedStep == _step) return;
        float f = Geometry.SweepFraction(o.S, p0, p1, r, delta);
        if (f < fraction) fraction = f;
    }
}
