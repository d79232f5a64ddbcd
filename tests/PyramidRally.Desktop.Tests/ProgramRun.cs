using System.Diagnostics;

namespace PyramidRally.Desktop.Tests;

/// <summary>Runs the built program as a player would, with its home data folder under a folder of the test's, never the user's.</summary>
internal static class ProgramRun
{
    public static (int exit, string stdout, string stderr) Run(string home, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_DATA_HOME"] = home;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pyramid-rally.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
