/*
 * Condenses the running game into two hashes and the coin total, read from the stored preferences,
 * the active objects and the level's tracker.
 */
using Cellbreaker.Engine.Replay;

namespace Cellbreaker.Game.Replays;

/// <summary>The game's share of a replay checksum: everyone's health, the objective counters, the coins.</summary>
public sealed class GameProbe : IWorldProbe
{
    public static readonly GameProbe Instance = new();

    public void Measure(Host host, out uint health, out uint counters, out int coins)
    {
        coins = host.Prefs.GetInt(ProgressKeys.CashPref);
        health = StateHash.Seed;
        var all = host.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.activeInHierarchy) continue;
            var h = go.GetComponent<HealthManager>();
            if (h is null) continue;
            // Both health values are chained into the running hash; inactive objects and those
            // without a HealthManager add nothing to it.
            health = StateHash.Add(StateHash.Add(health, h.currentHealth), h.currentHealth2);
        }
        var tracker = TrackerState.Of(host);
        counters = StateHash.Add(StateHash.Seed, tracker.targetCount);
        // A destroyed tracker counts as a missing one: the hash then covers targetCount alone and
        // none of its leftover counts.
        if (tracker.Tracker is { IsDestroyed: false } t)
        {
            foreach (int n in stackalloc[] { t.Police_Count, t.Army_Person, t.Terafic_Cars, t.Special_Cars, t.Police_Cars, t.Civillians, t.Points, t.Bin, t.Water_Pan, t.Bench, t.maxTarget })
                counters = StateHash.Add(counters, n);
        }
    }
}
