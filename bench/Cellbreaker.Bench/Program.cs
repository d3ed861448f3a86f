using Cellbreaker.Bench;

// Headless frame-cost benchmark: one line per figure, "name: value unit".
// Arguments pick groups (core, physics, fight, level, busiest, crowd, city, build); none runs them all.
// With more than one group, each runs in a process of its own, so no group's times carry the heap,
// the JIT's state or the statics another group left behind.
// "window [game options]" times the game's window on a level in play instead (needs a display).
var report = new Action<string, double, string>((name, value, unit) =>
    Console.WriteLine($"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}"));

var groups = new (string Name, Action<Action<string, double, string>> Run)[]
{
    // First, so the first level build pays for the JIT as a player's first level does.
    ("build", BuildBench.Run),
    ("core", CoreBench.Run),
    ("physics", PhysicsBench.Run),
    ("fight", FightBench.Run),
    ("level", LevelBench.Run),
    ("busiest", BusiestBench.Run),
    ("crowd", CrowdBench.Run),
    ("powers", PowersBench.Run),
    ("city", CityBench.Run),
    ("prefs", PrefsBench.Run),
};
if (args.Length > 0 && args[0] == "window") return WindowBench.Run(report, args[1..]);

var wanted = new HashSet<string>(args, StringComparer.OrdinalIgnoreCase);
foreach (var arg in wanted)
{
    if (Array.FindIndex(groups, g => g.Name.Equals(arg, StringComparison.OrdinalIgnoreCase)) < 0)
    {
        Console.Error.WriteLine($"Unknown bench group '{arg}'; known: {string.Join(", ", groups.Select(g => g.Name))}");
        return 2;
    }
}
var chosen = groups.Where(g => wanted.Count == 0 || wanted.Contains(g.Name)).ToArray();
if (chosen.Length == 1)
{
    chosen[0].Run(report);
    return 0;
}
int failed = 0;
foreach (var (name, _) in chosen)
{
    int code = BenchProcess.RunGroup(name);
    if (code != 0)
    {
        Console.Error.WriteLine($"Bench group '{name}' failed with exit code {code}");
        failed++;
    }
}
return failed == 0 ? 0 : 1;
