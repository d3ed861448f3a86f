using Cellbreaker.Engine.Kit;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Game.Scenes;

/// <summary>The cars' crash and burn, and the traffic that drives a chain of points on the walkable mesh.</summary>
internal sealed partial class CarKit
{
    /// <summary>Flames and smoke out of a wrecked car's bonnet and cabin until it explodes and is cleared.</summary>
    public Template fire = null!;

    /// <summary>How close a chain car comes to a point before it makes for the next: near enough to turn in its lane.</summary>
    public const float ChainSwitchDistance = 2.5f;

    /// <summary>Every car can be wrecked: it burns, explodes into the charred shell, and is cleared.</summary>
    private void Burns(GameObject car)
    {
        var burn = car.AddComponent<CarDestruction>();
        burn.Fire = fire;
        burn.Explosion = explosion;
    }

    /// <summary>
    /// A traffic car at <paramref name="localPosition"/> facing <paramref name="yaw"/>, driving the
    /// chain of <paramref name="points"/> (its first point the one ahead of it) on the walkable mesh.
    /// It counts as a traffic car and is fought like one.
    /// </summary>
    public GameObject ChainCar(Host host, Transform parent, string name, Transform points, Vector3 localPosition, float yaw, int variety)
    {
        var root = Body(host, parent, name, Kind.Traffic, variety, RoadSpeed);
        root.tag = TagOf(Kind.Traffic);
        root.transform.localPosition = localPosition;
        root.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = RoadSpeed;
        agent.acceleration = 8f;
        agent.angularSpeed = 160f;
        agent.radius = 1.1f;
        var mover = root.AddComponent<NavMeshMovementTraffic>();
        mover.MovingPoints_ = points;
        mover.agent = agent;
        mover.targetSwitchDistance = ChainSwitchDistance;
        root.AddComponent<TrafficYield>().mover = mover;
        var car = root.AddComponent<CvilianCarAI>();
        car.explosion = explosion;
        car.Slide = bar;
        car.CanvasYOffset = BodyHeight + 0.8f;
        var marker = root.AddComponent<MiniMapMarker>();
        marker.color = new Color(1f, 0.8f, 0.2f, 1f);
        marker.shape = MarkerShape.Square;
        return root;
    }

    private static GameObject Flames(Host host)
    {
        var root = new GameObject(host, "CarFire");
        var t = root.transform;
        var bonnet = Particles(host, t, "Flames", new Color(1f, 0.6f, 0.12f, 1f), new Color(0.95f, 0.15f, 0f, 0f), 0.7f, 2.2f, 0.5f, 45f, true);
        bonnet.transform.localPosition = new Vector3(0f, 1.1f, 1.2f);
        var cabin = Particles(host, t, "CabinFlames", new Color(1f, 0.5f, 0.1f, 1f), new Color(0.9f, 0.1f, 0f, 0f), 0.6f, 1.8f, 0.4f, 25f, true);
        cabin.transform.localPosition = new Vector3(0f, 1.5f, -0.3f);
        var smoke = Particles(host, t, "Smoke", new Color(0.15f, 0.15f, 0.15f, 0.85f), new Color(0.35f, 0.35f, 0.35f, 0f), 2.5f, 1.8f, 0.8f, 14f, true);
        smoke.transform.localPosition = new Vector3(0f, 1.8f, 0.6f);
        smoke.sizeOverLifetime = 3f;
        return root;
    }
}
