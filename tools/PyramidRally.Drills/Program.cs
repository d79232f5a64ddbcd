// The long drills: damaged stores, kills in the middle of writes, a soak of many matches and random input.
// Usage: PyramidRally.Drills [fuzz N] [kill N] [writes MATCHES] [disk RUNS] [soak N] [monkey MINUTES] [--seed S]; no drill named runs all
// with the figures the README gives.
using System.Globalization;
using PyramidRally.Drills;

if (args.Length == 4 && args[0] == WriteKillDrill.ChildArgument)
    return WriteKillDrill.Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));

int seed = Environment.TickCount & 0x7FFFFFFF;
var plan = new List<(string drill, double amount)>();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if (a == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) { seed = s; continue; }
    if (a is "fuzz" or "kill" or "writes" or "disk" or "soak" or "monkey")
    {
        double amount = a switch { "fuzz" => 10_000, "kill" => 1_000, "writes" => 3, "disk" => 20, "soak" => 200, _ => 30 };
        if (i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double n)) { amount = n; i++; }
        plan.Add((a, amount));
        continue;
    }
    Console.Error.WriteLine($"drills: unknown argument \"{a}\"\nusage: PyramidRally.Drills [fuzz N] [kill N] [writes MATCHES] [disk RUNS] [soak N] [monkey MINUTES] [--seed S]");
    return 2;
}
if (plan.Count == 0) plan = [("fuzz", 10_000), ("kill", 1_000), ("writes", 3), ("disk", 20), ("soak", 200), ("monkey", 30)];

var output = Console.Out;
bool passed = true;
foreach (var (drill, amount) in plan)
{
    output.WriteLine($"== {drill} {amount.ToString(CultureInfo.InvariantCulture)} (seed {seed})");
    var report = drill switch
    {
        "fuzz" => StoreFuzzer.Run((int)amount, seed, output),
        "kill" => KillDrill.Run((int)amount, seed, output),
        "writes" => WriteKillDrill.Run((int)amount, seed, output),
        "disk" => DiskFullDrill.Run((int)amount, seed, output),
        "soak" => SoakDrill.Run((int)amount, seed, output),
        _ => MonkeyDrill.Run(TimeSpan.FromMinutes(amount), seed, output),
    };
    passed &= report.Passed;
}
return passed ? 0 : 1;
