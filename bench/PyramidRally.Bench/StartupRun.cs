using System.Diagnostics;

namespace PyramidRally.Bench;

/// <summary>
/// The published build from its start to its first frame: the program is started with a screenshot at no game
/// time (it opens its window, builds what it needs, draws the first frame, saves it and exits), beside a run that
/// only prints the version (the cost of starting and ending the process at all). The two take turns, so both see
/// the same load. Needs a display (under Linux without one: xvfb-run -a).
/// </summary>
internal static class StartupRun
{
    public const string Name = "startup";

    public static int Run(BenchOptions options)
    {
        var program = options.Program ?? PublishedProgram();
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine($"startup: no published build at {program ?? "artifacts/"} (make one with build/publish.sh linux-x64, or name it with --program)");
            return 1;
        }
        Console.WriteLine($"Start-up of {program}: {options.Repeat} runs of each, taking turns, after one of each not counted");
        var first = new List<double>();
        var version = new List<double>();
        var folder = Directory.CreateTempSubdirectory("pyramid-rally-startup-");
        try
        {
            for (var i = 0; i <= options.Repeat; i++)
            {
                var data = Path.Combine(folder.FullName, $"data-{i}");
                Directory.CreateDirectory(data);
                var shot = Path.Combine(folder.FullName, $"first-{i}.png");
                var a = Time(program, "--data-dir", data, "--screenshot", shot, "--at", "0");
                var b = Time(program, "--version");
                if (a is null || b is null) return 1;
                if (!File.Exists(shot))
                {
                    Console.Error.WriteLine("startup: the program drew no first frame (no screenshot written)");
                    return 1;
                }
                if (i == 0) continue;
                first.Add(a.Value);
                version.Add(b.Value);
            }
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
        var f = Interleaved.Median(first);
        var v = Interleaved.Median(version);
        Console.WriteLine($"first frame runs: {string.Join(", ", first.Select(x => $"{x:0}"))} ms; --version runs: {string.Join(", ", version.Select(x => $"{x:0}"))} ms");
        Console.WriteLine($"published build, start to first frame: {f:0} ms (median; {first.Min():0}-{first.Max():0}; the process alone, --version: {v:0} ms)");
        return 0;
    }

    /// <summary>Milliseconds from starting the program to its exit; null (and a line saying why) when it failed.</summary>
    private static double? Time(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + program);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"startup: {program} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}");
            return null;
        }
        return ms;
    }

    /// <summary>The Linux build that build/publish.sh makes, found from the repository this bench was built in.</summary>
    private static string? PublishedProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "PyramidRally.sln"))) continue;
            var artifacts = Path.Combine(dir.FullName, "artifacts");
            if (!Directory.Exists(artifacts)) return null;
            return Directory.GetDirectories(artifacts, "pyramid-rally-*-linux-x64")
                .Select(d => Path.Combine(d, "pyramid-rally"))
                .Where(File.Exists)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
        }
        return null;
    }
}
