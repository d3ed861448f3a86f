using System.Collections.Immutable;
using Cellbreaker.Engine.Audio;
using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes;

/// <summary>
/// The city's cars and their templates: a body, cabin, glass, four wheels that spin with the car's
/// speed and lights; police cars with a flashing light bar and a siren; special cars dark and
/// chromed. Road cars follow a spline path; the hunting police car drives on the walkable mesh.
/// </summary>
internal sealed partial class CarKit
{
    /// <summary>
    /// Picks the paint, the tag, the marker colour and the extras in Body; the siren and light bar
    /// come with Police alone.
    /// </summary>
    public enum Kind { Traffic, Special, Police }

    /// <summary>
    /// Length runs along z and Width along x. The shapes, both colliders and the burnt shell are
    /// sized from them, so a change here reshapes them together.
    /// </summary>
    public const float Length = 4.2f;
    public const float Width = 2f;
    public const float BodyHeight = 1.6f;
    /// <summary>
    /// Sets the axle height, the tyre's diameter, the underside of the body and the spin rate,
    /// which keeps the tyres touching the ground and rolling at the right pace.
    /// </summary>
    public const float WheelRadius = 0.36f;

    /// <summary>Road cars crawl, so a runner on foot catches them.</summary>
    public const float RoadSpeed = 3.2f;

    /// <summary>
    /// Feeds both the agent's speed and the wheel spin, so the wheels match the agent's top speed.
    /// </summary>
    public const float HunterSpeed = 7f;

    /// <summary>
    /// These three are filled in by Create; a kit made with plain new holds nulls until they are
    /// set.
    /// </summary>
    public Template bar = null!;
    public Template explosion = null!;
    public AudioClip siren = null!;

    private static readonly ImmutableArray<Color> s_paints =
    [
        new(0.75f, 0.12f, 0.12f, 1f), new(0.15f, 0.35f, 0.75f, 1f), new(0.9f, 0.75f, 0.15f, 1f), new(0.2f, 0.55f, 0.3f, 1f),
        new(0.85f, 0.85f, 0.82f, 1f), new(0.9f, 0.45f, 0.12f, 1f),
    ];
    private static readonly Color Glass = new(0.45f, 0.65f, 0.8f, 0.75f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f, 1f);
    private static readonly Color Hub = new(0.7f, 0.7f, 0.72f, 1f);
    private static readonly Color HeadLamp = new(1f, 0.97f, 0.8f, 1f);
    private static readonly Color TailLamp = new(0.85f, 0.05f, 0.05f, 1f);
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f, 1f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.88f, 1f);
    private static readonly Color PoliceWhite = new(0.95f, 0.95f, 0.97f, 1f);
    private static readonly Color BarFill = new(1f, 0.45f, 0.1f, 1f);
    private static readonly Color Charred = new(0.12f, 0.1f, 0.09f, 1f);

    public static CarKit Create() => new()
    {
        bar = new Template("CarHealthBar", h => FightKit.WorldBar(h, "CarHealthBar", BarFill, CvilianCarAI.FullHealth)),
        explosion = new Template("CarExplosion", Explosion),
        siren = new AudioClip("siren", Siren(), SoundBank.SampleRate),
        fire = new Template("CarFire", Flames),
    };

    public static string TagOf(Kind kind) => kind switch
    {
        Kind.Traffic => Tags.TrafficCar,
        Kind.Special => Tags.MafiaCar,
        _ => Tags.PoliceCar,
    };

    /// <summary>A road car of <paramref name="kind"/> on <paramref name="path"/>, starting <paramref name="along"/> metres in.</summary>
    public GameObject RoadCar(Host host, Transform parent, Kind kind, string name, SplinePath path, float along, int variety)
    {
        // The speed given to Body only turns the wheels; the follower below gets the real one.
        // Change both together or the wheels will seem to slip.
        var root = Body(host, parent, name, kind, variety, RoadSpeed);
        root.tag = TagOf(kind);
        var follower = root.AddComponent<SplineFollower>();
        follower.path = path;
        follower.speed = RoadSpeed;
        follower.lookAhead = 2.5f;
        // Comes after the path is assigned, since the distance is measured along that path.
        follower.SetDistance(along);
        var car = root.AddComponent<CvilianCarAI>();
        car.movement = follower;
        car.explosion = explosion;
        car.Slide = bar;
        // 1.6 + 0.8 = 2.4 m, which clears the police lamps, whose top is at 0.36 + 1.36 + 0.07 =
        // 1.79 m.
        car.CanvasYOffset = BodyHeight + 0.8f;
        var marker = root.AddComponent<MiniMapMarker>();
        marker.color = kind == Kind.Police ? new Color(0.2f, 0.4f, 1f, 1f) : kind == Kind.Special ? Black : new Color(1f, 0.8f, 0.2f, 1f);
        marker.shape = MarkerShape.Square;
        return root;
    }

    /// <summary>A police car that hunts the player and lets its officers out when it is close.</summary>
    public GameObject Hunter(Host host, Transform parent, string name, Vector3 localPosition, float yaw, Transform? prison, Transform? hulk)
    {
        var root = Body(host, parent, name, Kind.Police, 0, HunterSpeed);
        root.tag = Tags.EnemyCar;
        root.transform.localPosition = localPosition;
        root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = HunterSpeed;
        agent.acceleration = 10f;
        agent.angularSpeed = 180f;
        agent.radius = 1.1f;
        agent.stoppingDistance = 2f;
        var ai = root.AddComponent<EnemyCarAI>();
        ai.agent = agent;
        ai.Prison = prison;
        ai.Hulk = hulk;
        ai.attackRange = 9f;
        root.AddComponent<CarCrash>();
        var marker = root.AddComponent<MiniMapMarker>();
        marker.color = new Color(0.2f, 0.4f, 1f, 1f);
        marker.shape = MarkerShape.Square;
        return root;
    }

    private GameObject Body(Host host, Transform parent, string name, Kind kind, int variety, float speed)
    {
        var root = SceneParts.Group(host, parent, name);
        var t = root.transform;
        var paint = kind switch
        {
            Kind.Special => Black,
            Kind.Police => PoliceWhite,
            _ => s_paints[(int)((uint)variety % s_paints.Length)],
        };
        float lift = WheelRadius;
        SceneParts.Shape(host, t, "Body", MeshShape.Box, new Vector3(0f, lift + 0.35f, 0f), new Vector3(Width, 0.7f, Length), paint);
        var cabinPaint = kind == Kind.Police ? Black : SceneParts.Shade(paint, 0.85f);
        SceneParts.Shape(host, t, "Cabin", MeshShape.Box, new Vector3(0f, lift + 0.95f, -0.25f), new Vector3(Width - 0.2f, 0.55f, 2.2f), cabinPaint);
        SceneParts.Shape(host, t, "Windscreen", MeshShape.Box, new Vector3(0f, lift + 0.95f, 0.87f), new Vector3(Width - 0.3f, 0.45f, 0.04f), Glass);
        SceneParts.Shape(host, t, "RearWindow", MeshShape.Box, new Vector3(0f, lift + 0.95f, -1.37f), new Vector3(Width - 0.3f, 0.45f, 0.04f), Glass);
        SceneParts.Shape(host, t, "WindowL", MeshShape.Box, new Vector3(-Width / 2f + 0.08f, lift + 0.97f, -0.25f), new Vector3(0.04f, 0.4f, 1.9f), Glass);
        SceneParts.Shape(host, t, "WindowR", MeshShape.Box, new Vector3(Width / 2f - 0.08f, lift + 0.97f, -0.25f), new Vector3(0.04f, 0.4f, 1.9f), Glass);
        for (int side = -1; side <= 1; side += 2)
        {
            SceneParts.Shape(host, t, side < 0 ? "HeadLampL" : "HeadLampR", MeshShape.Box, new Vector3(side * 0.7f, lift + 0.45f, Length / 2f + 0.01f), new Vector3(0.35f, 0.15f, 0.03f), HeadLamp);
            SceneParts.Shape(host, t, side < 0 ? "TailLampL" : "TailLampR", MeshShape.Box, new Vector3(side * 0.7f, lift + 0.45f, -Length / 2f - 0.01f), new Vector3(0.35f, 0.15f, 0.03f), TailLamp);
        }
        if (kind == Kind.Special)
            SceneParts.Shape(host, t, "Grille", MeshShape.Box, new Vector3(0f, lift + 0.3f, Length / 2f + 0.01f), new Vector3(0.9f, 0.2f, 0.03f), Chrome);
        if (kind == Kind.Police)
        {
            SceneParts.Shape(host, t, "Stripe", MeshShape.Box, new Vector3(0f, lift + 0.35f, 0f), new Vector3(Width + 0.02f, 0.18f, Length - 0.6f), new Color(0.1f, 0.2f, 0.6f, 1f));
            SceneParts.Shape(host, t, "LightBar", MeshShape.Box, new Vector3(0f, lift + 1.27f, -0.2f), new Vector3(1.2f, 0.08f, 0.3f), Black);
            var lights = root.AddComponent<PoliceLights>();
            lights.red = SceneParts.Shape(host, t, "LightRed", MeshShape.Box, new Vector3(-0.32f, lift + 1.36f, -0.2f), new Vector3(0.5f, 0.14f, 0.26f), TailLamp);
            lights.blue = SceneParts.Shape(host, t, "LightBlue", MeshShape.Box, new Vector3(0.32f, lift + 1.36f, -0.2f), new Vector3(0.5f, 0.14f, 0.26f), Hub);
            var audio = root.AddComponent<AudioSource>();
            audio.clip = siren;
            audio.loop = true;
            audio.volume = 0.25f;
            audio.playOnAwake = true;
        }

        // The wheels turn at the car's road speed: degrees per second = speed / radius.
        float spin = speed / WheelRadius * 180f / MathF.PI;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -Width / 2f + 0.1f : Width / 2f - 0.1f;
            float z = (i & 2) == 0 ? Length / 2f - 0.8f : -Length / 2f + 0.8f;
            var axle = SceneParts.Group(host, t, "Wheel" + i, new Vector3(x, WheelRadius, z));
            var rotation = axle.AddComponent<ObjectRotation>();
            rotation.speed = spin;
            rotation.x = true;
            var tyre = SceneParts.Shape(host, axle.transform, "Tyre", MeshShape.Cylinder, Vector3.Zero, new Vector3(2f * WheelRadius, 0.28f, 2f * WheelRadius), Tyre);
            tyre.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
            // A bright spoke shows the turning.
            SceneParts.Shape(host, axle.transform, "Spoke", MeshShape.Box, new Vector3((x < 0 ? -1f : 1f) * 0.15f, 0f, 0f), new Vector3(0.02f, 0.5f, 0.1f), Hub);
        }

        var solid = root.AddComponent<BoxCollider>();
        solid.size = new Vector3(Width, BodyHeight, Length);
        solid.center = new Vector3(0f, BodyHeight / 2f, 0f);
        var feel = root.AddComponent<BoxCollider>();
        feel.isTrigger = true;
        feel.size = new Vector3(Width + 0.8f, BodyHeight + 0.2f, Length + 1.2f);
        feel.center = new Vector3(0f, BodyHeight / 2f, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        Burns(root);
        return root;
    }

    /// <summary>The blast, fire and smoke over a burnt-out shell that stays where the car died.</summary>
    private static GameObject Explosion(Host host)
    {
        var root = new GameObject(host, "CarExplosion");
        var t = root.transform;
        SceneParts.Shape(host, t, "Shell", MeshShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(Width, 0.7f, Length), Charred);
        SceneParts.Shape(host, t, "Roof", MeshShape.Box, new Vector3(0f, 0.95f, -0.25f), new Vector3(Width - 0.3f, 0.4f, 2f), Charred)
            .transform.localEulerAngles = new Vector3(6f, 0f, 4f);

        var blast = Particles(host, t, "Blast", new Color(1f, 0.7f, 0.2f, 1f), new Color(1f, 0.2f, 0f, 0f), 0.6f, 8f, 0.6f, 0f, false);
        blast.AddBurst(0f, 60);
        var fire = Particles(host, t, "Fire", new Color(1f, 0.55f, 0.1f, 1f), new Color(0.9f, 0.15f, 0f, 0f), 0.8f, 2.5f, 0.45f, 40f, true);
        fire.transform.localPosition = new Vector3(0f, 1f, 0f);
        // The blast and the open fire die down before the smoke; each waking of the effect shows them again.
        var parts = root.AddComponent<TimedParts>();
        parts.parts = new[] { blast.gameObject, fire.gameObject };
        parts.seconds = new[] { 2f, 12f };
        var smoke = Particles(host, t, "Smoke", new Color(0.25f, 0.25f, 0.25f, 0.8f), new Color(0.4f, 0.4f, 0.4f, 0f), 3f, 1.5f, 0.9f, 12f, true);
        smoke.transform.localPosition = new Vector3(0f, 1.4f, 0f);
        smoke.sizeOverLifetime = 3f;
        return root;
    }

    private static ParticleSystem Particles(Host host, Transform parent, string name, Color start, Color end, float life, float speed, float size, float rate, bool loop)
    {
        var go = SceneParts.Group(host, parent, name);
        var p = go.AddComponent<ParticleSystem>();
        p.loop = loop;
        p.duration = loop ? 5f : 0.5f;
        p.startLifetime = life;
        p.startSpeed = speed;
        p.startSize = size;
        p.startColor = start;
        p.colorOverLifetime = true;
        p.endColor = end;
        p.rateOverTime = rate;
        p.shape = ParticleSystemShapeType.Cone;
        p.shapeAngle = loop ? 15f : 80f;
        p.shapeRadius = 0.6f;
        p.simulationSpace = ParticleSystemSimulationSpace.World;
        // A seed of its own: the wrecks' effects are made with the level, and the game's random
        // draws must not depend on how many of them there are.
        p.randomSeed = 0x9E3779B1u ^ (uint)StableHash(name);
        go.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        return p;
    }

    private static int StableHash(string text)
    {
        int h = 17;
        foreach (char c in text) h = h * 31 + c;
        return h;
    }

    /// <summary>A two-tone wail, one second each way, that loops cleanly.</summary>
    private static float[] Siren()
    {
        int n = SoundBank.SampleRate * 2;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundBank.SampleRate;
            // The pitch glides from 650 Hz at t = 0 to 900 Hz at t = 1 and back to 650 Hz at t =
            // 2, where the buffer ends.
            float f = 650f + 250f * (0.5f - 0.5f * MathF.Cos(MathF.PI * t));
            // The phase is summed step by step because the pitch changes; computing it from t
            // alone would bend the tone. The pitch averages 775 Hz, so two seconds hold 1550 whole
            // cycles and the end meets the start without a click. Keep that product whole when
            // changing the numbers.
            phase += 2 * Math.PI * f / SoundBank.SampleRate;
            // A square wave of 0.15 gives the harsh edge over a sine of 0.2, so the peak is 0.35,
            // far from clipping.
            s[i] = 0.3f * MathF.Sign(MathF.Sin((float)phase)) * 0.5f + 0.2f * MathF.Sin((float)phase);
        }
        return s;
    }
}
