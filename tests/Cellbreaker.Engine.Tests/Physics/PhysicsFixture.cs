/*
 * Builds the scenes that the physics tests share and moves their time forward. CreateHost makes a
 * host with a chosen fixed step, the shape helpers add objects to it, and Run advances it by whole
 * steps. Box and Ground return a collider without a Rigidbody, which makes them static, while
 * Walker, Crate and Ball return a Rigidbody. Drive and ContactLog are added by tests to steer a
 * body or to record its callbacks.
 */
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Tests.Core;

namespace Cellbreaker.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests: a ground, walls, walkers, props, and a contact recorder.</summary>
internal static class PhysicsFixture
{
    public static Host CreateHost(float fixedStep = 0.02f)
    {
        var host = TestHost.Create();
        host.Time.fixedDeltaTime = fixedStep;
        return host;
    }

    /// <summary>Runs whole physics steps: one per frame of exactly the fixed step.</summary>
    public static void Run(Host host, float seconds)
    {
        float dt = host.Time.fixedDeltaTime;
        // Rounds up to whole steps, so 0.05 s at 0.02 runs 3. The small subtraction keeps float
        // error from adding one: a quotient of 50.00001 still gives 50. Zero seconds runs none.
        int steps = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < steps; i++) host.Step(dt);
    }

    public static BoxCollider Box(Host host, string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var go = new GameObject(host, name) { layer = layer };
        go.transform.position = center;
        var box = go.AddComponent<BoxCollider>();
        // The size goes to the collider and the transform's scale is left alone, so children and
        // local offsets are not stretched.
        box.size = size;
        return box;
    }

    /// <summary>A 100 m square slab whose top is at y = 0.</summary>
    public static BoxCollider Ground(Host host, float size = 100f) => Box(host, "Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    /// <summary>A character: capsule with feet at the origin, frozen rotation, no friction or bounce.</summary>
    public static Rigidbody Walker(Host host, Vector3 feet, float radius = 0.3f, float height = 1.8f, string name = "Walker")
    {
        var go = new GameObject(host, name);
        go.transform.position = feet;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        // Lifts the capsule by half its height so that the object's position is at its feet; tests
        // compare position.Y with the ground's height directly.
        capsule.center = new Vector3(0, height * 0.5f, 0);
        capsule.sharedMaterial = PhysicsMaterial.CreateZeroFriction();
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 70f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    public static Rigidbody Crate(Host host, Vector3 center, Vector3 size, string name = "Crate")
    {
        var box = Box(host, name, center, size);
        var rb = box.gameObject.AddComponent<Rigidbody>();
        // Tests rely on this mass: an impulse of 300 gives a crate 60 m/s.
        rb.mass = 5f;
        return rb;
    }

    /// <summary>
    /// Mass is left at the engine's default, so a test whose result depends on it sets its own.
    /// </summary>
    public static Rigidbody Ball(Host host, Vector3 center, float radius, string name = "Ball")
    {
        var go = new GameObject(host, name);
        go.transform.position = center;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>Keeps a body's horizontal velocity at a set value each physics step, as root motion does.</summary>
    internal sealed class Drive : Behaviour
    {
        /// <summary>
        /// Only X and Z are used; Y is ignored.
        /// </summary>
        public Vector3 Velocity;
        private Cellbreaker.Engine.Physics.Rigidbody? _rb;

        /// <summary>
        /// The Rigidbody must already be on the object when this runs, or FixedUpdate fails on
        /// null. Walker adds it before tests add Drive.
        /// </summary>
        public override void Awake() => _rb = GetComponent<Cellbreaker.Engine.Physics.Rigidbody>();

        public override void FixedUpdate()
        {
            // The vertical speed is carried over, so gravity, landing and climbing stay with the
            // physics.
            var v = _rb!.velocity;
            _rb.velocity = new Vector3(Velocity.X, v.Y, Velocity.Z);
        }
    }

    /// <summary>Writes every contact callback it receives as "Phase:other".</summary>
    internal sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Kept in order of arrival, which tests use to check what came first or last.
        /// </summary>
        public readonly List<string> Events = new();
        public Collision? LastCollision;
        public Vector3 LastNormal;
        public Vector3 LastRelativeVelocity;

        public override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.name);
        public override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.name);
        public override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.name);

        public override void OnCollisionEnter(Collision c)
        {
            Events.Add("CollisionEnter:" + c.collider.name);
            LastCollision = c;
            // With no contact point the previous normal stays.
            if (c.contactCount > 0) LastNormal = c.GetContact(0).normal;
            LastRelativeVelocity = c.relativeVelocity;
        }

        public override void OnCollisionStay(Collision c) => Events.Add("CollisionStay:" + c.collider.name);
        public override void OnCollisionExit(Collision c) => Events.Add("CollisionExit:" + c.collider.name);

        /// <summary>
        /// Matches by prefix, so "CollisionExit" counts exits from anything, and "TriggerEnter:W1"
        /// would also count W10. Exact names need a comparison of whole entries.
        /// </summary>
        public int Count(string prefix)
        {
            int n = 0;
            foreach (var e in Events) if (e.StartsWith(prefix, StringComparison.Ordinal)) n++;
            return n;
        }
    }
}
