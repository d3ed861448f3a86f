using static Cellbreaker.Game.Tests.level.LevelHost;

namespace Cellbreaker.Game.Tests.city;

/// <summary>Every level holds at least as many targets of each kind as its objective record asks for.</summary>
public sealed class WinnableTests
{
    /// <summary>What in the level in play can be fought down or broken for <paramref name="kind"/>: people, props or cars.</summary>
    private static int Targets(Host host, ObjectiveKind kind)
    {
        int count = 0;
        var hunters = host.FindObjectsOfType<EnemyCarAI>();
        foreach (var go in host.Scenes.activeScene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(t => t.gameObject))
        {
            if (!go.activeInHierarchy && !hunters.Any(c => c.policeOfficers.Contains(go))) continue;
            if (!kind.Tags.Any(go.CompareTag)) continue;
            bool target = kind.Target switch
            {
                ObjectiveTarget.Person => go.GetComponent<HealthManager>() is { behaviour: HealthManager.BehaviourAction.enemy },
                ObjectiveTarget.Vehicle => go.GetComponent<CvilianCarAI>() is not null,
                _ => go.GetComponent<Obstacles>() is not null || go.GetComponent<WaterHose>() is not null,
            };
            if (target) count++;
        }
        return count;
    }

    [Fact]
    public void Each_of_the_ten_levels_holds_enough_targets_of_every_kind_it_asks_for()
    {
        var missing = new List<string>();
        for (int level = 1; level <= CityObjectives.LevelCount; level++)
        {
            // Inactive people count only when a police car lets them out.
            var (host, _) = Playing(level);
            var record = Tracker(host).m_Objectives!._Level[level - 1];
            foreach (var kind in ObjectiveKinds.All)
            {
                int asked = kind.Planned(record), held = Targets(host, kind);
                if (held < asked) missing.Add($"level {level}: {kind.Message} asks {asked}, holds {held}");
            }
        }
        Assert.True(missing.Count == 0, string.Join("; ", missing));
    }
}
