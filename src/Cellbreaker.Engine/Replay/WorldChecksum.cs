using System.Text;
using Cellbreaker.Engine.Core;

namespace Cellbreaker.Engine.Replay;

/// <summary>What the game adds to a checksum of its world: the engine knows objects, not health or coins.</summary>
public interface IWorldProbe
{
    void Measure(Host host, out uint health, out uint counters, out int coins);
}

/// <summary>
/// The state of a host's world after a frame, boiled down to a few numbers: the scene, how many
/// objects are in play and where, the people's health, the objective counters, the coins, and
/// the game's own log lines so far. A replay compares these with the recording's.
/// </summary>
public readonly record struct WorldChecksum(int Frame, int Scene, int Objects, uint Positions, uint Health, uint Counters, int Coins, int LogLines, uint LogHash)
{
    public const string ProbeResourceName = "ReplayWorldProbe";

    public static void InstallProbe(Host host, IWorldProbe probe) => host.Resources.Register(ProbeResourceName, probe);

    /// <summary>Measures the host now; linear in the number of objects, so it is taken only now and then.</summary>
    public static WorldChecksum Measure(Host host, int frame, int logLines, uint logHash)
    {
        var all = host.AllObjects;
        int objects = 0;
        uint positions = StateHash.Seed;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.activeInHierarchy) continue;
            objects++;
            var p = go.transform.position;
            positions = StateHash.Add(StateHash.Add(StateHash.Add(positions, p.X), p.Y), p.Z);
        }
        uint health = 0, counters = 0;
        int coins = 0;
        host.Resources.Load<IWorldProbe>(ProbeResourceName)?.Measure(host, out health, out counters, out coins);
        return new WorldChecksum(frame, host.Scenes.activeScene?.buildIndex ?? -1, objects, positions, health, counters, coins, logLines, logHash);
    }

    /// <summary>What differs from <paramref name="recorded"/>, most telling first; empty when they match.</summary>
    public string Differences(WorldChecksum recorded, Func<int, string?>? sceneName = null)
    {
        var sb = new StringBuilder();
        void Add(string s)
        {
            if (sb.Length > 0) sb.Append("; ");
            sb.Append(s);
        }
        string SceneText(int index) => sceneName?.Invoke(index) ?? index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Scene != recorded.Scene) Add($"scene {SceneText(Scene)} (recorded {SceneText(recorded.Scene)})");
        if (Coins != recorded.Coins) Add($"coins {Coins} (recorded {recorded.Coins})");
        if (Counters != recorded.Counters) Add("objective counters");
        if (Health != recorded.Health) Add("health");
        if (Objects != recorded.Objects) Add($"objects in play {Objects} (recorded {recorded.Objects})");
        else if (Positions != recorded.Positions) Add("positions");
        if (LogLines != recorded.LogLines) Add($"log lines {LogLines} (recorded {recorded.LogLines})");
        else if (LogHash != recorded.LogHash) Add("log lines' text");
        return sb.ToString();
    }
}
