using System.Globalization;
using Cellbreaker.Engine.Navigation;
using Cellbreaker.Engine.Physics;
using Cellbreaker.Game.Tests.level;

namespace Cellbreaker.Game.Tests;

/// <summary>
/// Every person the objectives count must be reachable on foot: a level whose target stands
/// behind a barrier or inside a block cannot be won by fighting.
/// </summary>
public sealed class LevelReachTests
{
    private static readonly string[] s_objectiveTags = { "Enemy", "army", "guards", "police", "civilian", "Civillian" };

    /// <summary>Sweep step along the path: well under the player capsule's radius.</summary>
    private const float Step = 0.2f;

    /// <summary>Lifts the probe over the kerb the capsule steps onto.</summary>
    private const float KerbClearance = 0.15f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= CityObjectives.LevelCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_objective_person_can_be_walked_up_to_from_the_start(int level)
    {
        var host = LevelHost.Load(level);
        var setup = LevelHost.Setup(host);
        LevelHost.Frames(host, 2);
        setup.btn_Play();
        host.Step(LevelHost.Dt);

        var player = host.FindWithTag("Player")!;
        var capsule = player.GetComponent<CapsuleCollider>()!;
        var start = player.transform.position;
        var nav = NavMesh.For(host);
        var path = new NavMeshPath();
        var faults = new List<string>();
        int targets = 0;

        foreach (var tag in s_objectiveTags)
        {
            foreach (var person in host.FindGameObjectsWithTag(tag))
            {
                if (person.GetComponent<HealthManager>() is null) continue;
                targets++;
                var at = person.transform.position;
                string who = $"{person.name} ({tag}) at {Fmt(at)}";
                if (!nav.SamplePosition(at, out _, 1f, NavMesh.AllAreas))
                {
                    faults.Add($"{who}: stands off the walkable mesh");
                    continue;
                }
                nav.CalculatePath(start, at, NavMesh.AllAreas, path);
                var corners = path.corners;
                if (path.status != NavMeshPathStatus.PathComplete || corners.Length == 0
                    || Flat(corners[^1] - at).Length() > EnemyTemplates.MeleeRange)
                {
                    faults.Add($"{who}: no walkable path ({path.status})");
                    continue;
                }
                var blocker = SweepBlocker(host, corners, at, capsule);
                if (blocker is not null) faults.Add($"{who}: the player's body is stopped by {blocker}");
            }
        }

        Assert.True(targets > 0, $"level {level} has no objective person");
        Assert.True(faults.Count == 0, $"level {level}, start {Fmt(start)}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Moves the player's capsule along the path until it is within fist reach of the target and
    /// names the first still solid it would overlap; people and pushed props are not obstacles.
    /// </summary>
    private static string? SweepBlocker(Host host, Vector3[] corners, Vector3 target, CapsuleCollider capsule)
    {
        float r = capsule.radius;
        for (int c = 1; c < corners.Length; c++)
        {
            var a = corners[c - 1];
            var b = corners[c];
            int steps = Math.Max(1, (int)MathF.Ceiling(Flat(b - a).Length() / Step));
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                if (Flat(p - target).Length() <= EnemyTemplates.MeleeRange) return null;
                var low = new Vector3(p.X, p.Y + KerbClearance + r, p.Z);
                var high = new Vector3(p.X, p.Y + MathF.Max(capsule.height - r, KerbClearance + r), p.Z);
                foreach (var hit in host.Physics.OverlapCapsule(low, high, r, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore))
                {
                    if (hit.isTrigger || hit.attachedRigidbody is not null) continue;
                    return $"{hit.gameObject.name} at {Fmt(p)}";
                }
            }
        }
        return null;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})");
}
