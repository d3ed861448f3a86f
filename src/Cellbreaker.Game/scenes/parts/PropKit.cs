/*
 * Makes the breakable street props and the effects that go with them. Create fills one kit with
 * builder templates for the health bar, the water jet and the three wrecks, and Build then places
 * props that all refer to those same templates. Benches, bins and post boxes leave Build through a
 * shared tail that adds Obstacles with health, bar and wreck. The water hose returns earlier with
 * a Rigidbody and the jet instead. Create has to run before Build, since a kit made with plain new
 * has no templates to hand out.
 */
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;
using Cellbreaker.Engine.UI;

namespace Cellbreaker.Game.Scenes.Parts;

/// <summary>
/// The street props the player smashes and their designer templates: benches, trash bins, post
/// boxes and water hoses, their floating bar, their wrecks with debris, and the water jet.
/// </summary>
internal sealed class PropKit
{
    /// <summary>
    /// The order matters: Bench, Bin and PostBox are 0 to 2 and index the wrecks array, while
    /// WaterHose is 3 and has no slot there.
    /// </summary>
    public enum Kind { Bench, Bin, PostBox, WaterHose }

    /// <summary>Props are hit higher than they stand: a punch lands at chest height.</summary>
    public const float HitHeight = 1.6f;

    /// <summary>
    /// Feeds both the prop's health and the full mark of its bar, so the two stay in step when it
    /// changes.
    /// </summary>
    public const int PropHealth = 200;

    /// <summary>Scales the hose's knock: a 20..40 push for one physics step lifts it at about 4 to 8 m/s.</summary>
    public const float HoseSpeed = 80f;

    /// <summary>
    /// The lift quoted for HoseSpeed depends on this mass: a push of 20 gives 20 * 80 / 8 = 200
    /// m/s², which is 4 m/s over a 0.02 s step. Doubling the mass halves it.
    /// </summary>
    public const float HoseMass = 8f;

    public Template bar = null!;
    public Template waterJet = null!;
    /// <summary>
    /// Indexed by (int)Kind. A new kind that reaches the end of Build needs a slot here and a
    /// template in Create.
    /// </summary>
    public readonly Template[] wrecks = new Template[3];

    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f, 1f);
    private static readonly Color Iron = new(0.16f, 0.17f, 0.19f, 1f);
    private static readonly Color BinGreen = new(0.18f, 0.42f, 0.26f, 1f);
    private static readonly Color PostRed = new(0.78f, 0.1f, 0.1f, 1f);
    private static readonly Color HoseRed = new(0.86f, 0.2f, 0.12f, 1f);
    private static readonly Color Brass = new(0.85f, 0.68f, 0.25f, 1f);
    private static readonly Color Water = new(0.55f, 0.8f, 1f, 0.85f);
    private static readonly Color BarFill = new(1f, 0.72f, 0.12f, 1f);


    public static PropKit Create()
    {
        var kit = new PropKit
        {
            bar = new Template("PropHealthBar", Bar),
            waterJet = new Template("WaterJet", WaterJet),
        };
        kit.wrecks[(int)Kind.Bench] = new Template("BenchWreck", h => Wreck(h, "BenchWreck", Wood, new Vector3(1.9f, 0.1f, 0.5f)));
        kit.wrecks[(int)Kind.Bin] = new Template("BinWreck", h => Wreck(h, "BinWreck", BinGreen, new Vector3(0.6f, 0.25f, 0.9f)));
        kit.wrecks[(int)Kind.PostBox] = new Template("PostBoxWreck", h => Wreck(h, "PostBoxWreck", PostRed, new Vector3(0.6f, 0.3f, 1.1f)));
        return kit;
    }

    /// <summary>
    /// Post boxes carry the general Obstacles tag. The last arm catches everything else, so a newly
    /// added kind would take the hose's tag unless it gets its own arm.
    /// </summary>
    public static string TagOf(Kind kind) => kind switch
    {
        Kind.Bench => Tags.Bench,
        Kind.Bin => Tags.Bin,
        Kind.PostBox => Tags.Obstacles,
        _ => Tags.WaterHose,
    };

    /// <summary>A prop of <paramref name="kind"/> standing at <paramref name="localPosition"/>, facing <paramref name="yaw"/>.</summary>
    public GameObject Build(Host host, Transform parent, Kind kind, string name, Vector3 localPosition, float yaw)
    {
        var root = SceneParts.Group(host, parent, name, localPosition);
        root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        root.tag = TagOf(kind);
        var t = root.transform;
        var box = root.AddComponent<BoxCollider>();

        switch (kind)
        {
            case Kind.Bench:
                SceneParts.Shape(host, t, "Seat", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.9f, 0.08f, 0.5f), Wood);
                // The backrest sits at negative z, so a prop's front is its local +z, as with the
                // post box's slot; a yaw of 180 turns that front towards -z.
                SceneParts.Shape(host, t, "Back", MeshShape.Box, new Vector3(0f, 0.8f, -0.22f), new Vector3(1.9f, 0.4f, 0.06f), Wood);
                // Legs stand 0.8 either side of the middle, inside the seat's half width of 0.95,
                // and their tops at 0.44 run into the seat, whose underside is at 0.41.
                for (int i = 0; i < 2; i++)
                    SceneParts.Shape(host, t, "Leg" + i, MeshShape.Box, new Vector3(i == 0 ? -0.8f : 0.8f, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.46f), Iron);
                Hit(box, new Vector3(1.9f, HitHeight, 0.6f));
                break;
            case Kind.Bin:
                SceneParts.Shape(host, t, "Body", MeshShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.9f, 0.55f), BinGreen);
                SceneParts.Shape(host, t, "Lid", MeshShape.Cylinder, new Vector3(0f, 0.93f, 0f), new Vector3(0.6f, 0.07f, 0.6f), Iron);
                Hit(box, new Vector3(0.65f, HitHeight, 0.65f));
                break;
            case Kind.PostBox:
                SceneParts.Shape(host, t, "Body", MeshShape.Box, new Vector3(0f, 0.65f, 0f), new Vector3(0.55f, 1.3f, 0.45f), PostRed);
                SceneParts.Shape(host, t, "Slot", MeshShape.Box, new Vector3(0f, 1.05f, 0.23f), new Vector3(0.32f, 0.05f, 0.02f), Iron);
                SceneParts.Shape(host, t, "Cap", MeshShape.Box, new Vector3(0f, 1.33f, 0f), new Vector3(0.6f, 0.06f, 0.5f), Iron);
                Hit(box, new Vector3(0.6f, HitHeight, 0.5f));
                break;
            default:
                SceneParts.Shape(host, t, "Body", MeshShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.3f, 0.7f, 0.3f), HoseRed);
                SceneParts.Shape(host, t, "Cap", MeshShape.Sphere, new Vector3(0f, 0.72f, 0f), new Vector3(0.3f, 0.22f, 0.3f), HoseRed);
                SceneParts.Shape(host, t, "Nozzle", MeshShape.Cylinder, new Vector3(0.2f, 0.45f, 0f), new Vector3(0.14f, 0.14f, 0.14f), Brass)
                    .transform.localEulerAngles = new Vector3(0f, 0f, 90f);
                // The pavement's collider lies a little below its top; the box reaches down to it.
                box.size = new Vector3(0.45f, 1.2f, 0.45f);
                // Spans from 0.5 - 0.6 = -0.1 up to 1.1, so the hose's body has something to rest
                // on instead of dropping.
                box.center = new Vector3(0f, 0.5f, 0f);
                var body = root.AddComponent<Rigidbody>();
                body.mass = HoseMass;
                var hose = root.AddComponent<WaterHose>();
                hose.rigidbody = body;
                hose.speed = HoseSpeed;
                hose.MessageToSend = ObjectiveKinds.WaterHose.Message;
                hose.waterParticles = waterJet;
                // Leaves before the shared tail: index 3 would run past the end of wrecks.
                return root;
        }

        var prop = root.AddComponent<Obstacles>();
        prop.HealthAmount = PropHealth;
        prop.Slide = bar;
        // 1.6 + 0.3 = 1.9, which keeps the bar above the top of the hit box.
        prop.CanvasYOffset = HitHeight + 0.3f;
        prop.trashed = wrecks[(int)kind];
        return root;
    }

    /// <summary>
    /// Centres the box at half its height so that it stands on the prop's origin: a height of 1.6
    /// puts the centre at 0.8 and the box covers 0 to 1.6.
    /// </summary>
    private static void Hit(BoxCollider box, Vector3 size)
    {
        box.size = size;
        box.center = new Vector3(0f, size.Y / 2f, 0f);
    }

    /// <summary>A world-space bar whose first child carries the slider, full at the prop's health.</summary>
    private static GameObject Bar(Host host) => FightKit.WorldBar(host, "PropHealthBar", BarFill, PropHealth);

    /// <summary>What is left of a prop: a flattened heap that stays, and debris that flies and is gone in a second.</summary>
    private static GameObject Wreck(Host host, string name, Color colour, Vector3 heap)
    {
        var root = new GameObject(host, name);
        var t = root.transform;
        SceneParts.Shape(host, t, "Heap", MeshShape.Box, new Vector3(0f, heap.Y / 2f, 0f), heap, SceneParts.Shade(colour, 0.7f))
            .transform.localEulerAngles = new Vector3(0f, 25f, 8f);
        var random = host.Random;
        for (int i = 0; i < 6; i++)
        {
            // Each piece gets its own sixth of the circle, about 1.047 radians, plus a random turn
            // below 1 radian. Piece 1 flies somewhere between 60 and 117 degrees, so no two pieces
            // share a direction.
            float angle = i * MathF.Tau / 6f + (float)random.NextDouble();
            var piece = SceneParts.Shape(host, t, "Debris" + i, MeshShape.Box, new Vector3(0f, 0.5f, 0f),
                new Vector3(0.12f, 0.12f, 0.12f) * (1f + (float)random.NextDouble()), i % 2 == 0 ? colour : Iron).gameObject;
            var box = piece.AddComponent<BoxCollider>();
            // Stays the same for each piece, although the drawn cubes vary from 0.12 to just under
            // 0.24.
            box.size = new Vector3(0.15f, 0.15f, 0.15f);
            var body = piece.AddComponent<Rigidbody>();
            body.mass = 0.5f;
            // Sine and cosine of one angle give each piece the same outward speed of 2.5; only the
            // upward part varies, from 3 to just under 5.
            body.velocity = new Vector3(MathF.Sin(angle) * 2.5f, 3f + 2f * (float)random.NextDouble(), MathF.Cos(angle) * 2.5f);
            piece.AddComponent<OffDestroyedParts>();
        }
        return root;
    }

    /// <summary>A burst of water shooting up along its forward axis for a moment.</summary>
    private static GameObject WaterJet(Host host)
    {
        var go = new GameObject(host, "WaterJet");
        var p = go.AddComponent<ParticleSystem>();
        p.loop = false;
        p.duration = 1.2f;
        p.startLifetime = 1f;
        p.startSpeed = 7f;
        p.startSize = 0.12f;
        p.startColor = Water;
        p.colorOverLifetime = true;
        p.endColor = Water.WithAlpha(0f);
        p.gravityModifier = 1f;
        p.rateOverTime = 90f;
        p.shape = ParticleSystemShapeType.Cone;
        p.shapeAngle = 8f;
        p.shapeRadius = 0.05f;
        // Drops already in the air keep their own path if the jet's object moves or turns.
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        // Emission lasts 1.2 s and a drop lives 1 s, so the last is gone at about 2.2 s.
        // Lengthening either means raising this delay too, or the jet is cut off in mid-air.
        host.Destroy(go, 2.5f);
        return go;
    }
}
