using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;

namespace Cellbreaker.Game.Autoplay;

/// <summary>
/// A path over the walkable mesh that an autoplayer walks corner by corner: planned toward a goal,
/// it gives the flat direction to walk now. Its buffers are made once.
/// </summary>
internal sealed class PilotPath
{
    /// <summary>Within this far (flat) a corner counts as reached.</summary>
    private const float CornerReached = 0.35f;

    /// <summary>Nearer than this to the goal, it is walked at straight.</summary>
    private const float StraightAt = 2.5f;

    private readonly NavMeshPath _path = new();
    private readonly Vector3[] _corners = new Vector3[64];
    private int _cornerCount;
    private int _corner;

    /// <summary>Forgets the path: until the next plan, the goal is walked at straight.</summary>
    public void Clear()
    {
        _cornerCount = 0;
        _corner = 0;
    }

    /// <summary>Plans a path from <paramref name="here"/> to <paramref name="goal"/>; none when the mesh has no way.</summary>
    public void Plan(Host host, Vector3 here, Vector3 goal)
    {
        Clear();
        var nav = NavMesh.For(host);
        if (!nav.IsBaked || !nav.CalculatePath(here, goal, NavMesh.AllAreas, _path)) return;
        _cornerCount = _path.GetCornersNonAlloc(_corners);
        _corner = _cornerCount > 1 ? 1 : 0;
    }

    /// <summary>The flat direction to walk now: toward the next corner of the path, or straight at a goal close by.</summary>
    public Vector3 Heading(Vector3 here, Vector3 goal)
    {
        while (_corner < _cornerCount - 1 && PilotKit.Flat(_corners[_corner] - here).Length() < CornerReached) _corner++;
        bool onPath = _cornerCount > 1 && _corner < _cornerCount && PilotKit.Flat(goal - here).Length() > StraightAt;
        var d = PilotKit.Flat((onPath ? _corners[_corner] : goal) - here);
        if (d.LengthSquared() < 1e-6f) d = PilotKit.Flat(goal - here);
        return d.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(d);
    }
}

/// <summary>What both autoplayers read off the level and write to the stick in the same way.</summary>
internal static class PilotKit
{
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>From this far a blow of <paramref name="me"/> reaches a person or a prop: a broader body reaches further.</summary>
    public static float Reach(Transform me, bool person)
    {
        const float prisonerRadius = 0.3f;
        float broader = me.gameObject.GetComponent<CapsuleCollider>() is { } body ? MathF.Max(0f, body.radius - prisonerRadius) : 0f;
        return (person ? AutoPlayer.PersonReach : AutoPlayer.PropReach) + broader;
    }

    /// <summary>The stick deflection that moves the body along <paramref name="world"/> as the camera sees it.</summary>
    public static Vector2 StickFor(Vector3 world, Transform? cam)
    {
        if (world.LengthSquared() < 1e-8f) return Vector2.Zero;
        Vector3 forward = Vector3.UnitZ, right = Vector3.UnitX;
        if (cam is not null && !cam.IsDestroyed)
        {
            var f = Flat(cam.forward);
            var r = Flat(cam.right);
            if (f.LengthSquared() > 1e-6f) forward = Vector3.Normalize(f);
            if (r.LengthSquared() > 1e-6f) right = Vector3.Normalize(r);
        }
        return new Vector2(Vector3.Dot(world, right), Vector3.Dot(world, forward));
    }

    /// <summary>Signed yaw in degrees from <paramref name="from"/> to <paramref name="to"/>, positive to the right.</summary>
    public static float AngleTo(Vector3 from, Vector3 to)
    {
        var a = Flat(from);
        var b = Flat(to);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0f;
        float d = (MathF.Atan2(b.X, b.Z) - MathF.Atan2(a.X, a.Z)) * 180f / MathF.PI;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    /// <summary>A person still standing, or a prop still in one piece.</summary>
    public static bool Live(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy || go.CompareTag(Tags.Untagged)) return false;
        var health = go.GetComponent<HealthManager>();
        if (health is not null) return !health.playerDead && health.currentHealth2 > 0f && health.currentHealth > 0f;
        var car = go.GetComponent<CvilianCarAI>();
        if (car is not null) return !car.isWrecked;
        // A hose that has been knocked flying is done with.
        var hose = go.GetComponent<WaterHose>();
        if (hose is not null) return !hose.IsInvoking(nameof(WaterHose.Deactivate));
        return go.GetComponent<Obstacles>() is not null;
    }

    /// <summary>The point of a prop's surface nearest <paramref name="here"/>.</summary>
    public static Vector3 SurfacePoint(GameObject prop, Vector3 here)
    {
        var c = prop.GetComponent<Collider>();
        return c is not null && !c.IsDestroyed ? c.ClosestPoint(here) : prop.transform.position;
    }
}
