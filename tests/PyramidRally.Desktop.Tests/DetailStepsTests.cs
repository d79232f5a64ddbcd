using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using PyramidRally.Desktop.Rendering;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// A dancer drawn by the program on both sides of every level-of-detail switch, in several turns and states: the
/// mean colour of what each side draws must agree, so a cut-out drawn unlit, in another outfit or without its
/// pompoms, or a mesh level that changes the look, fails here. Draws in a real window: under Xvfb when there is no
/// display.
/// </summary>
public partial class DetailStepsTests
{
    [GeneratedRegex(@"^detail step total: (?<step>[a-z -]+) at (?<px>\d+) px, .*before (?<b>[\d. ]+) \((?<nb>\d+) px\), after (?<a>[\d. ]+) \((?<na>\d+) px\), difference (?<d>[\d.]+)")]
    private static partial Regex TotalLine();

    [GeneratedRegex(@"^cut-out quads: (?<out>\d+) of (?<n>\d+) shown texels outside their quad \((?<p>\d+) pictures\)")]
    private static partial Regex QuadsLine();

    [GeneratedRegex(@"^warm-up: (?<differ>\d+) of (?<n>\d+) pixels differ")]
    private static partial Regex WarmLine();

    [Fact]
    public void Every_detail_switch_keeps_the_dancers_colours()
    {
        var png = Path.Combine(Path.GetTempPath(), $"detail-steps-{Guid.NewGuid():N}.png");
        try
        {
            var (exit, stdout, stderr) = Run(png);
            var totals = stdout.Split('\n').Select(l => TotalLine().Match(l.Trim())).Where(m => m.Success).ToList();
            Assert.True(totals.Count == DetailSteps.Steps.Length, $"exit {exit}\n{stdout}\n{stderr}");
            foreach (var (step, m) in DetailSteps.Steps.Zip(totals))
            {
                Assert.Equal(step.Name, m.Groups["step"].Value);
                Assert.True(int.Parse(m.Groups["nb"].Value, CultureInfo.InvariantCulture) > 200 && int.Parse(m.Groups["na"].Value, CultureInfo.InvariantCulture) > 200, $"too little drawn: {m.Value}");
                var difference = float.Parse(m.Groups["d"].Value, CultureInfo.InvariantCulture);
                Assert.True(difference <= DetailSteps.Tolerance, $"the look changes at the switch: {m.Value}");
            }
            // The cut-outs' quads cover only what their pictures' dancer covers: no texel a cut-out shows is cut off.
            var quads = stdout.Split('\n').Select(l => QuadsLine().Match(l.Trim())).Single(m => m.Success);
            Assert.True(int.Parse(quads.Groups["n"].Value, CultureInfo.InvariantCulture) > 1000, quads.Value);
            Assert.True(int.Parse(quads.Groups["p"].Value, CultureInfo.InvariantCulture) >= 2 * CutOuts.Angles * CutOuts.Poses, quads.Value);
            Assert.Equal("0", quads.Groups["out"].Value);
            // A new renderer making its shaders ready (drawing each once with nothing to show) changes no pixel.
            var warm = stdout.Split('\n').Select(l => WarmLine().Match(l.Trim())).Single(m => m.Success);
            Assert.True(long.Parse(warm.Groups["n"].Value, CultureInfo.InvariantCulture) >= DetailSteps.WarmFrames * 100_000L, warm.Value);
            Assert.Equal("0", warm.Groups["differ"].Value);
            Assert.Equal(0, exit);
            Assert.True(new FileInfo(png).Length > 10_000, "the picture of the steps is missing");
        }
        finally
        {
            File.Delete(png);
        }
    }

    private static (int exit, string stdout, string stderr) Run(string png)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "pyramid-rally.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var display = !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var start = display ? new ProcessStartInfo(dotnet) : new ProcessStartInfo("xvfb-run");
        if (!display)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--detail-steps");
        start.ArgumentList.Add(png);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("this test draws in a window: it needs a display, or xvfb-run (the xvfb and xauth packages) where there is none", e);
        }
        using (process)
        {
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the detail steps did not finish in 5 minutes");
            }
            return (process.ExitCode, stdout.Result, stderr.Result);
        }
    }
}
