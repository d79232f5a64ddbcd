using System.Diagnostics;

namespace PyramidRally.Bench;

/// <summary>
/// The published build from its start to its first frame. The program is started with a screenshot at no game time
/// (it opens its window, builds what it needs, draws the first frame, saves it and exits) and --verbose, so it prints
/// the line it logs once the first frame is on screen: the moment that line arrives is the first frame, timed here
/// from starting the process. Each turn starts once on a fresh data folder (the privacy notice over the hub, what a
/// new player sees), once more on that same folder (the hub as every later start shows it), and once with only
/// --version (the cost of starting and ending the process at all). The turns alternate, so all see the same load.
/// Needs a display (under Linux without one: xvfb-run -a).
/// </summary>
internal static class StartupRun
{
    public const string Name = "startup";

    /// <summary>What the program logs once its first frame is on screen (see the program's StartTimes).</summary>
    private const string FirstFrameLine = "start-up: first frame ";

    private sealed record Timed(double FirstFrame, double Exit, string? Line);

    public static int Run(BenchOptions options)
    {
        var program = options.Program ?? PublishedProgram();
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine($"startup: no published build at {program ?? "artifacts/"} (make one with build/publish.sh linux-x64, or name it with --program)");
            return 1;
        }
        Console.WriteLine($"Start-up of {program}: {options.Repeat} turns (a fresh data folder, the same folder again, --version), after one not counted");
        var fresh = new List<Timed>();
        var again = new List<Timed>();
        var version = new List<double>();
        using (var folder = new ScratchFolder("pyramid-rally-startup-"))
        {
            for (var i = 0; i <= options.Repeat; i++)
            {
                var data = Path.Combine(folder.FullName, $"data-{i}");
                Directory.CreateDirectory(data);
                var a = Shot(program, data, Path.Combine(folder.FullName, $"first-{i}.png"));
                var b = Shot(program, data, Path.Combine(folder.FullName, $"again-{i}.png"));
                var c = Time(program, false, "--version");
                if (a is null || b is null || c is null) return 1;
                if (i == 0) continue;
                fresh.Add(a);
                again.Add(b);
                version.Add(c.Exit);
            }
        }
        var v = Interleaved.Median(version);
        static string Runs(IEnumerable<double> ms) => string.Join(", ", ms.Select(x => $"{x:0}"));
        Console.WriteLine($"first frame, fresh data folder: {Runs(fresh.Select(t => t.FirstFrame))} ms; the same folder again: {Runs(again.Select(t => t.FirstFrame))} ms; --version: {Runs(version)} ms");
        Console.WriteLine($"to the exit with the screenshot saved, fresh: {Runs(fresh.Select(t => t.Exit))} ms; again: {Runs(again.Select(t => t.Exit))} ms");
        var median = fresh.OrderBy(t => t.FirstFrame).ElementAt(fresh.Count / 2);
        if (median.Line is not null) Console.WriteLine($"the program's own account of the median fresh start: {median.Line}");
        Console.WriteLine(Goal("published build, start to first frame", fresh.Select(t => t.FirstFrame).ToList(), $"on a fresh data folder; the process alone, --version: {v:0} ms"));
        Console.WriteLine(Goal("published build, later start to first frame", again.Select(t => t.FirstFrame).ToList(), "the same data folder again, which holds nothing the start reuses"));
        Console.WriteLine(Goal("published build, start to exit with the screenshot saved", fresh.Select(t => t.Exit).ToList(), "fresh data folder"));
        return 0;
    }

    private static string Goal(string measure, List<double> ms, string note) =>
        $"{measure}: {Interleaved.Median(ms):0} ms (median; {ms.Min():0}-{ms.Max():0}; {note})";

    /// <summary>A screenshot run at no game time; null (and a line saying why) when it failed or showed no first frame.</summary>
    private static Timed? Shot(string program, string data, string shot)
    {
        var run = Time(program, true, "--data-dir", data, "--screenshot", shot, "--at", "0", "--verbose");
        if (run is null) return null;
        if (!File.Exists(shot))
        {
            Console.Error.WriteLine("startup: the program drew no first frame (no screenshot written)");
            return null;
        }
        if (double.IsNaN(run.FirstFrame))
        {
            Console.Error.WriteLine($"startup: the program logged no \"{FirstFrameLine.Trim()}\" line");
            return null;
        }
        return run;
    }

    /// <summary>
    /// Milliseconds from starting the program to its first-frame line (NaN when <paramref name="watch"/> is false or
    /// none came) and to its exit; null (and a line saying why) when it failed.
    /// </summary>
    private static Timed? Time(string program, bool watch, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var firstFrame = double.NaN;
        string? line = null;
        var output = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = info };
        var t0 = 0L;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var at = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            lock (output)
            {
                output.AppendLine(e.Data);
                if (watch && line is null && e.Data.StartsWith(FirstFrameLine, StringComparison.Ordinal))
                {
                    firstFrame = at;
                    line = e.Data;
                }
            }
        };
        t0 = Stopwatch.GetTimestamp();
        if (!p.Start()) throw new InvalidOperationException("could not start " + program);
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (p.ExitCode != 0)
        {
            lock (output) Console.Error.WriteLine($"startup: {program} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result.Trim()} {output.ToString().Trim()}");
            return null;
        }
        lock (output) return new Timed(firstFrame, ms, line);
    }

    /// <summary>What a finished run of the program printed, and how long it took from its start to its exit.</summary>
    internal sealed record Finished(string Output, double Seconds);

    /// <summary>Runs the program to its end; null (and a line saying why) when it failed.</summary>
    internal static Finished? RunProgram(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = new Process { StartInfo = info };
        var t0 = Stopwatch.GetTimestamp();
        if (!p.Start()) throw new InvalidOperationException("could not start " + program);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        var seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"{program} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result.Trim()} {stdout.Result.Trim()}");
            return null;
        }
        return new Finished(stdout.Result, seconds);
    }

    /// <summary>The Linux build that build/publish.sh makes, found from the repository this bench was built in.</summary>
    internal static string? PublishedProgram()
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
