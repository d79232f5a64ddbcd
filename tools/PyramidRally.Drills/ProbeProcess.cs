using System.Diagnostics;

namespace PyramidRally.Drills;

/// <summary>
/// Starts the store probe (a program that writes an ever-growing counter to a store and acknowledges each write on
/// its output), kills it (SIGKILL) a while after its first acknowledgement and reports what it acknowledged.
/// Shared by the kill drill and the crash test.
/// </summary>
internal static class ProbeProcess
{
    /// <summary>The first and last acknowledged counter (-1 when none came) and what the probe wrote to its error output.</summary>
    public static (int first, int last, string errors) RunAndKill(string probe, string folder, int waitMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder);

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        int first = -1, last = -1;
        using var acked = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("ack ", StringComparison.Ordinal)) continue;
                int n = int.Parse(line.AsSpan(4));
                if (first < 0) first = n;
                Volatile.Write(ref last, n);
                acked.Set();
            }
        });
        reader.Start();
        acked.Wait(TimeSpan.FromSeconds(30));
        if (waitMs > 0) Thread.Sleep(waitMs);
        process.Kill(); // SIGKILL on Unix
        process.WaitForExit();
        reader.Join(); // lines printed before the kill are acknowledged writes too
        return (first, last, errors.Result);
    }

    /// <summary>
    /// The probe's dll, built at tests/PyramidRally.StoreProbe/bin/{configuration}/{framework}/ (found from this
    /// program's own output folder, which sits as deep), unless PYRAMID_RALLY_STORE_PROBE names it.
    /// </summary>
    public static string ProbePath()
    {
        if (Environment.GetEnvironmentVariable("PYRAMID_RALLY_STORE_PROBE") is { Length: > 0 } given) return given;
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        string repo = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repo, "tests", "PyramidRally.StoreProbe", "bin", configuration, framework, "PyramidRally.StoreProbe.dll");
    }
}
