/*
 * Holds the motion state of one simulated body and turns calls such as forces, impulses and
 * teleports into data for a physics step. Enabling the component adds it to the host's physics
 * world; disabling or destroying it removes it. Continuous forces only pile up in accumulators,
 * while impulses and velocity changes alter the stored velocities at once. Mass properties are
 * derived lazily from the solid colliders: a change sets a dirty flag, and EnsureMass must run
 * before the centre of mass or inertia is read. PrepareSolver then builds the world-space values
 * from the pose last copied by ReadPose, with frozen axes zeroed.
 */
using System.Numerics;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a simulated body: gravity, forces,
/// velocity, contacts. A kinematic body is moved by its transform or MovePosition and pushes others.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    /// <summary>
    /// Linear and angular velocity in world axes. The setters and impulse methods here pass new
    /// values through the constraint masks before storing them; code that writes these fields
    /// directly must do the same.
    /// </summary>
    internal Vector3 V, W;

    public float mass
    {
        get => _mass;
        set
        {
            // NaN fails the comparison and infinity fails IsFinite, so both end up at 1e-7
            // together with zero and negative values. This keeps 1 / mass finite, at most about
            // 1e7.
            _mass = value > 1e-7f && float.IsFinite(value) ? value : 1e-7f;
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag { get; set; }

    public float angularDrag { get; set; } = 0.05f;

    public float maxAngularVelocity { get; set; } = 7f;

    public bool useGravity { get; set; } = true;

    /// <summary>When false the body's colliders neither push nor report contacts.</summary>
    public bool detectCollisions { get; set; } = true;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            // Setting the same value again must not wipe the velocities or a pending move, so it
            // returns before the reset below.
            if (_isKinematic == value) return;
            _isKinematic = value;
            V = W = Vector3.Zero;
            HasMoveTarget = HasRotationTarget = false;
            if (InWorld)
            {
                // Rereads the transform and makes PrevPos equal to Pos, so no displacement from
                // before the switch is left between the two.
                ReadPose();
                PrevPos = Pos;
                WakeUp();
            }
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            // Speed along a newly frozen axis is dropped at once. The mass need not be marked
            // dirty, because constraints are applied after the local mass data, in PrepareSolver
            // and WorldInvInertia.
            _constraints = value;
            V = MaskLinear(V);
            W = MaskAngular(W);
        }
    }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool freezeRotation
    {
        // True only when all three rotation bits are set; one or two frozen axes read as false.
        // Setting it to false clears all three bits, including any that were frozen singly.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => V;
        set
        {
            var v = MaskLinear(Finite(value));
            // Only a change longer than 1e-4 wakes the body, as the test compares squares. A
            // change of 0.00005 gives 2.5e-9, so it is stored but a sleeping body stays asleep.
            if ((v - V).LengthSquared() > 1e-8f) WakeUp();
            V = v;
        }
    }

    public Vector3 angularVelocity
    {
        get => W;
        set
        {
            var w = MaskAngular(Finite(value));
            if ((w - W).LengthSquared() > 1e-8f) WakeUp();
            W = w;
        }
    }

    /// <summary>Body position; setting it teleports the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        // Writes the transform, not Pos; the cached pose follows only when ReadPose next runs.
        set { transform.position = value; WakeUp(); }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set { transform.rotation = value; WakeUp(); }
    }

    /// <summary>Centre of mass in the body's own space, from its solid colliders.</summary>
    public Vector3 centerOfMass
    {
        get { EnsureMass(); return ComLocal; }
    }

    public Vector3 worldCenterOfMass
    {
        get { EnsureMass(); return transform.position + Vector3.Transform(ComLocal, transform.rotation); }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        force = Finite(force);
        // Tested before WakeUp, so a zero or non-finite force leaves a sleeping body asleep.
        if (force == Vector3.Zero) return;
        WakeUp();
        switch (mode)
        {
            // Force and Acceleration are gathered for the step, the other modes change V now. With
            // mass 2, an acceleration of 3 adds 6 to ForceAcc, while an impulse of 6 adds 3 to V.
            case ForceMode.Force: ForceAcc += force; break;
            case ForceMode.Acceleration: ForceAcc += force * _mass; break;
            case ForceMode.Impulse: V = MaskLinear(V + force / _mass); break;
            default: V = MaskLinear(V + force); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, transform.rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        torque = Finite(torque);
        if (torque == Vector3.Zero) return;
        WakeUp();
        // The impulse case reads InvInertiaLocal, which is stale or unset until the mass data has
        // been computed.
        EnsureMass();
        switch (mode)
        {
            case ForceMode.Force: TorqueAcc += torque; break;
            // Kept apart from TorqueAcc because this is already an angular acceleration and must
            // not be scaled by the inertia.
            case ForceMode.Acceleration: AngularAccel += torque; break;
            case ForceMode.Impulse: W = MaskAngular(W + WorldInvInertia().Transform(torque)); break;
            default: W = MaskAngular(W + torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>A force at a world point: pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - worldCenterOfMass, Finite(force));
        // AddTorque's own Acceleration and VelocityChange modes ignore inertia, so the lever is
        // first turned into a true torque or angular impulse. With mass 2, a velocity change of
        // (0, 0, 3) applied one unit along X gives (0, -3, 0), then (0, -6, 0), sent as an
        // Impulse.
        if (mode == ForceMode.Acceleration || mode == ForceMode.VelocityChange)
            torque *= _mass;
        AddTorque(torque, mode == ForceMode.Force || mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes away from it (from a point lowered by
    /// <paramref name="upwardsModifier"/>, which lifts the body), fading linearly to nothing at
    /// <paramref name="explosionRadius"/>; a radius of 0 does not fade.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        // Fading is measured to the nearest solid collider point, but the push is aimed at the
        // centre of mass, so a large body is hit as soon as its edge is within the radius.
        var target = NearestSolidPoint(explosionPosition);
        float dist = Vector3.Distance(target, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        // With radius 10 and distance 4 the scale is 0.6. A zero or negative radius skips both the
        // cut-off and the fading.
        float scale = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = worldCenterOfMass - from;
        float len = dir.Length();
        // When the lowered blast point coincides with the centre of mass there is no direction to
        // normalise, so the push goes straight up.
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>Velocity of the body at a world point, turning included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => V + Vector3.Cross(W, worldPoint - worldCenterOfMass);

    /// <summary>Moves a kinematic body there during the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        // Only records the request. The separate flag is needed because any position, the origin
        // included, is a valid target; changing isKinematic discards the request.
        MoveTarget = Finite(target);
        HasMoveTarget = true;
        WakeUp();
    }

    public void MoveRotation(Quaternion target)
    {
        MoveRotationTarget = Quaternion.Normalize(target);
        HasRotationTarget = true;
        WakeUp();
    }

    public void Sleep()
    {
        V = W = Vector3.Zero;
        Sleeping = true;
        SleepTimer = 0f;
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    public bool IsSleeping() => Sleeping;

    internal override void InternalEnable() => Host.Physics.AddBody(this);
    internal override void InternalDisable() => Host.Physics.RemoveBody(this);
    internal override void InternalDestroy() => Host.Physics.RemoveBody(this);

    // --- state kept by the physics world ---
    internal bool InWorld;
    internal int WorldIndex = -1;
    internal readonly List<Collider> Colliders = new(8);
    /// <summary>
    /// Starts true so that the first EnsureMass computes everything. It must be set again whenever
    /// the collider list or a collider's shape changes, or the old centre and inertia stay in use.
    /// </summary>
    internal bool MassDirty = true;
    internal float InvMass;
    internal Vector3 ComLocal;
    internal Mat3 InvInertiaLocal;
    internal Mat3 InvInertiaWorld;
    /// <summary>
    /// Inverse mass per world axis, zero on frozen ones, so that impulses scaled by it cannot move
    /// the body along them.
    /// </summary>
    internal Vector3 InvMassAxes;
    internal Vector3 ForceAcc, TorqueAcc, AngularAccel;
    internal Vector3 Pos, PrevPos;
    internal Quaternion Rot = Quaternion.Identity;
    internal Vector3 Scale = Vector3.One;

    /// <summary>Set when something other than the solver moved, turned or scaled the body since the last step.</summary>
    internal bool PoseMoved = true;
    internal Vector3 PseudoV, PseudoW;
    internal Vector3 KinematicVelocity;
    internal bool Sleeping;
    internal float SleepTimer;
    internal bool HasMoveTarget, HasRotationTarget;
    internal Vector3 MoveTarget;
    internal Quaternion MoveRotationTarget;
    internal Vector3 ComWorld;
    internal int NearMissStep;
    internal int SolverStep, SolverSlot;
    internal readonly List<int> NearMisses = new(16);

    /// <summary>True for a body the solver moves this step.</summary>
    internal bool IsDynamicAwake => !_isKinematic && !Sleeping;

    internal void ReadPose()
    {
        Pos = transform.position;
        Rot = transform.rotation;
        Scale = transform.lossyScale;
    }

    /// <summary>
    /// Zeroes the frozen world axes: with only Y frozen, (1, 2, 3) becomes (1, 0, 3). The first
    /// test returns early for the unconstrained case.
    /// </summary>
    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePosition) == 0) return v;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 w)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotation) == 0) return w;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
        return w;
    }

    /// <summary>
    /// Uses the transform's current rotation instead of the cached Rot, so an impulse applied after
    /// a turn sees the new orientation. It does not refresh the mass itself; callers run EnsureMass
    /// first.
    /// </summary>
    internal Mat3 WorldInvInertia()
    {
        var r = Mat3.FromQuaternion(transform.rotation);
        var inv = r * InvInertiaLocal * r.Transposed();
        inv.ZeroAxes((_constraints & RigidbodyConstraints.FreezeRotationX) != 0,
            (_constraints & RigidbodyConstraints.FreezeRotationY) != 0,
            (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0);
        return inv;
    }

    /// <summary>Refreshes the per-step solver data: inverse masses and the world inertia.</summary>
    internal void PrepareSolver()
    {
        EnsureMass();
        if ((_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
        {
            // Characters: nothing turns them, so their world inertia needs no turning either.
            InvInertiaWorld = Mat3.Zero;
        }
        else
        {
            var r = Mat3.FromQuaternion(Rot);
            InvInertiaWorld = r * InvInertiaLocal * r.Transposed();
            InvInertiaWorld.ZeroAxes((_constraints & RigidbodyConstraints.FreezeRotationX) != 0,
                (_constraints & RigidbodyConstraints.FreezeRotationY) != 0,
                (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0);
        }
        // Mass 2 with Y frozen gives (0.5, 0, 0.5).
        InvMassAxes = MaskLinear(new Vector3(InvMass));
        // Relies on Pos and Rot, so ReadPose or the solver must have brought them up to date
        // beforehand.
        ComWorld = Pos + Vector3.Transform(ComLocal, Rot);
    }

    /// <summary>
    /// Treats the solid colliders as one body of uniform density: a first pass finds total volume
    /// and centre of mass, a second sums the inertias about that centre and inverts the result.
    /// </summary>
    internal void EnsureMass()
    {
        if (!MassDirty) return;
        MassDirty = false;
        InvMass = 1f / _mass;
        var pos = transform.position;
        var invRot = Quaternion.Inverse(transform.rotation);
        float totalVolume = 0f;
        var com = Vector3.Zero;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.isTrigger) continue;
            // The world shape must match the transform read above, since its centre is brought
            // back into body space with that position and rotation. The second pass reuses these
            // shapes.
            c.ComputeWorldShape();
            // The tiny extra volume gives flat or degenerate shapes a non-zero weight.
            float vol = c.S.Volume + 1e-9f;
            totalVolume += vol;
            com += Vector3.Transform(c.S.Center - pos, invRot) * vol;
        }
        // Reached with no solid collider, or a single one of zero volume. The body then turns
        // about its own origin with inertia 0.1 × mass; mass 1 gives an inverse of 10 on each
        // axis.
        if (totalVolume <= 1e-9f)
        {
            ComLocal = Vector3.Zero;
            InvInertiaLocal = Mat3.Diagonal(new Vector3(1f / MathF.Max(1e-7f, 0.1f * _mass)));
            return;
        }
        ComLocal = com / totalVolume;
        var inertia = Mat3.Zero;
        var bodyRot = Mat3.FromQuaternion(invRot);
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.isTrigger) continue;
            // Mass is shared by volume: volumes 1 and 3 in a body of mass 8 get 2 and 6.
            float m = _mass * (c.S.Volume + 1e-9f) / totalVolume;
            var local = ShapeInertia(c.S, m);
            // Shape tensors are built in world axes; turn them into body axes.
            var inBody = bodyRot * local * bodyRot.Transposed();
            // Offset from the common centre of mass, in body axes; the parallel-axis term adds the
            // resistance that comes from the shape sitting away from it.
            var offset = Vector3.Transform(c.S.Center - pos, invRot) - ComLocal;
            inertia = inertia + inBody + Mat3.ParallelAxis(m, offset);
        }
        InvInertiaLocal = inertia.Inverse();
    }

    /// <summary>Inertia of one solid shape about its own centre, in world axes.</summary>
    private static Mat3 ShapeInertia(in Shape c, float m)
    {
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                // Solid sphere, 2/5·m·r², equal about any axis, so no rotation is needed.
                return Mat3.Diagonal(new Vector3(0.4f * m * c.Radius * c.Radius));
            case ShapeKind.Capsule:
                {
                    float r = c.Radius;
                    // The capsule is approximated by a solid cylinder of its full tip-to-tip
                    // length. With m = 12, r = 1 and end points 2 apart, the length is 4, axial is
                    // 6 and across is 19.
                    float len = Vector3.Distance(c.P0, c.P1) + 2f * r;
                    float axial = 0.5f * m * r * r;
                    float across = m * (3f * r * r + len * len) / 12f;
                    var axis = Geometry.SafeNormal(c.P1 - c.P0, Vector3.UnitY);
                    // across·I + (axial − across)·axis axisᵀ
                    var t = Mat3.Diagonal(new Vector3(across));
                    // Along the capsule's axis the sum is across + k = axial (19 − 13 = 6), and
                    // perpendicular to it across is left unchanged.
                    float k = axial - across;
                    t.M11 += k * axis.X * axis.X; t.M12 += k * axis.X * axis.Y; t.M13 += k * axis.X * axis.Z;
                    t.M21 += k * axis.Y * axis.X; t.M22 += k * axis.Y * axis.Y; t.M23 += k * axis.Y * axis.Z;
                    t.M31 += k * axis.Z * axis.X; t.M32 += k * axis.Z * axis.Y; t.M33 += k * axis.Z * axis.Z;
                    return t;
                }
            default:
                {
                    // Every other kind is treated as a box. Half holds half extents, so they are
                    // doubled: (1, 1, 2) with m = 12 gives a diagonal of (20, 20, 8).
                    var s = c.Half * 2f;
                    var local = Mat3.Diagonal(new Vector3(
                        m * (s.Y * s.Y + s.Z * s.Z) / 12f,
                        m * (s.X * s.X + s.Z * s.Z) / 12f,
                        m * (s.X * s.X + s.Y * s.Y) / 12f));
                    // The box axes form the columns, so this matrix takes box space to world axes.
                    var r = new Mat3
                    {
                        M11 = c.Ax.X, M12 = c.Ay.X, M13 = c.Az.X,
                        M21 = c.Ax.Y, M22 = c.Ay.Y, M23 = c.Az.Y,
                        M31 = c.Ax.Z, M32 = c.Ay.Z, M33 = c.Az.Z,
                    };
                    return r * local * r.Transposed();
                }
        }
    }

    private Vector3 NearestSolidPoint(Vector3 p)
    {
        // Stands as the answer when there is no solid collider, which makes the blast distance run
        // to the centre of mass.
        Vector3 best = worldCenterOfMass;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.isTrigger) continue;
            // A collider outside the world gets its shape computed here; for one in the world the
            // stored shape is used as it is.
            if (!c.InWorld) c.ComputeWorldShape();
            float d = Geometry.PointDistance(c.S, p, out var q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// One bad component discards the whole vector: (NaN, 5, 0) becomes zero, so NaN or infinity
    /// does not spread into velocities and accumulators.
    /// </summary>
    private static Vector3 Finite(Vector3 v)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}
