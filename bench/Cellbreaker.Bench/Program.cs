using Cellbreaker.Bench;

// Headless frame-cost benchmark: one line per figure, "name: value unit".
var report = new Action<string, double, string>((name, value, unit) =>
    Console.WriteLine($"{name}: {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}"));

CoreBench.Run(report);
PhysicsBench.Run(report);
FightBench.Run(report);
LevelBench.Run(report);
PowersBench.Run(report);
PrefsBench.Run(report);
return 0;
