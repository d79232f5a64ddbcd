using System.Diagnostics;
using System.Globalization;

namespace PyramidRally.Desktop.Startup;

/// <summary>
/// Finds out, before the game's window opens, whether an OpenGL 3.3 window can: a copy of the program opens a
/// hidden one (<see cref="WindowProbeChild"/>), so a driver that crashes takes only that copy down. When it fails, a
/// second copy asks the system's own OpenGL which version it offers, for the message.
/// </summary>
public sealed class WindowProbe
{
    public const string WindowArg = "--probe-window";
    public const string VersionArg = "--probe-gl-version";

    /// <summary>How long a copy may take before the game stops waiting for it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly Task<ProbeRun> m_window;
    private long m_ended;
    private Process? m_copy;
    private bool m_abandoned;

    private WindowProbe()
    {
        Started = StartTimes.Now;
        m_window = Task.Run(() =>
        {
            var run = RunCopy(WindowArg, answer: "opened", onStart: copy =>
            {
                lock (this)
                {
                    m_copy = copy;
                    if (m_abandoned) Kill(copy);
                }
            });
            Interlocked.Exchange(ref m_ended, StartTimes.Now);
            return run;
        });
    }

    /// <summary>
    /// Whether a command line may open the game's window, told from its words alone before it is parsed, so that the
    /// check can begin at once. A wrong guess costs nothing but time: a check begun for nothing is abandoned, and
    /// one not begun is begun once the options say a window is wanted.
    /// </summary>
    public static bool MayBeNeeded(IReadOnlyList<string> args)
    {
        foreach (var a in args)
            if (a is "--headless" or "--version" or "--help" or "-h" or "-?" or "/?" or "/h" or "--check-png" or "--write-icons" or "--maths-table" or "--detail-steps") return false;
        return true;
    }

    /// <summary>Ends a check whose answer is no longer wanted (the start stopped before its window, or needs none).</summary>
    public void Abandon()
    {
        lock (this)
        {
            m_abandoned = true;
            if (m_copy is { } copy) Kill(copy);
        }
    }

    private static void Kill(Process copy)
    {
        try
        {
            copy.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It has ended already.
        }
    }

    /// <summary>When the copy was started and when it had answered (<see cref="StartTimes.Now"/> readings).</summary>
    public long Started { get; }
    public long Ended => Interlocked.Read(ref m_ended);

    /// <summary>Starts the copy that opens a hidden window; the game goes on making itself ready meanwhile.</summary>
    public static WindowProbe Start() => new();

    /// <summary>Waits for the copy (and on failure asks a second one what the driver offers), then decides.</summary>
    public ProbeVerdict Finish()
    {
        var window = m_window.GetAwaiter().GetResult();
        ProbeRun? version = null;
        if (!window.Opened && !window.TimedOut && window.StartError is null && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows())) version = RunCopy(VersionArg);
        return Decide(window, version, Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>What one copy of the program printed and how it ended.</summary>
    /// <param name="EndNotWaited">The copy answered and was left to end by itself (its exit code is not known).</param>
    public sealed record ProbeRun(int ExitCode, string Output, bool TimedOut = false, string? StartError = null, bool EndNotWaited = false)
    {
        public bool Opened => (ExitCode == 0 || EndNotWaited) && Line("opened") is not null;

        /// <summary>The rest of the first line that starts with <paramref name="word"/>, or null.</summary>
        public string? Line(string word)
        {
            foreach (var raw in Output.Split('\n'))
            {
                var line = raw.TrimEnd('\r');
                if (line == word) return "";
                if (line.StartsWith(word + " ", StringComparison.Ordinal)) return line[(word.Length + 1)..];
            }
            return null;
        }
    }

    /// <summary>The probe's answer: a failure for the player, or none, with a line for the log either way.</summary>
    public sealed record ProbeVerdict(StartFailure? Failure, string LogLine);

    public const string UpdateDriver = "update the graphics driver";

    /// <summary>Turns what the copies printed into the decision: open the window, or say what is missing.</summary>
    internal static ProbeVerdict Decide(ProbeRun window, ProbeRun? version, string? display)
    {
        if (window.Opened)
            return new ProbeVerdict(null, $"window check: OpenGL {window.Line("opened")}");
        if (window.StartError is { } cannot)
            // The check itself could not run (no way to start a copy here): the game tries its window as it is.
            return new ProbeVerdict(null, $"window check: not run ({cannot}); opening the window anyway");
        if (window.TimedOut)
            return new ProbeVerdict(null, $"window check: no answer within {Patience.TotalSeconds:0} s; opening the window anyway");

        var detail = Detail(window);
        if (version?.Line("no-connection") is not null)
            return new ProbeVerdict(new StartFailure(
                $"needs a display to open its window, and the display \"{display}\" does not answer: start it from a desktop session, or with --headless to play without a window",
                ExitCodes.NoDisplay), $"window check: display \"{display}\" does not answer{detail}");
        if (version?.Line("offers") is { } offered)
        {
            var number = VersionNumber(offered);
            var text = number is { } n ? n.ToString(2) : offered;
            return number is { } v && v < new Version(3, 3)
                ? new ProbeVerdict(new StartFailure($"needs OpenGL 3.3; this machine offers {text}: {UpdateDriver}", ExitCodes.NoOpenGl),
                    $"window check: the driver offers OpenGL {offered}{detail}")
                : new ProbeVerdict(new StartFailure($"needs an OpenGL 3.3 window, and the graphics driver (OpenGL {text}) would not open one: {UpdateDriver}", ExitCodes.NoOpenGl),
                    $"window check: the driver offers OpenGL {offered} but opened no 3.3 window{detail}");
        }
        return new ProbeVerdict(new StartFailure($"needs OpenGL 3.3, and the graphics driver could not open such a window: {UpdateDriver}", ExitCodes.NoOpenGl),
            $"window check: no OpenGL 3.3 window{detail}");
    }

    /// <summary>"2.1" of "2.1 Mesa 22.3.6" or "4.5 (Core Profile) Mesa ..."; null when the text starts with no version.</summary>
    internal static Version? VersionNumber(string text)
    {
        var end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        var parts = text[..end].Split('.', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return null;
        return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)
            ? new Version(major, minor)
            : null;
    }

    /// <summary>How the copy ended and the warnings it printed (the windowing library's own words), for the log.</summary>
    private static string Detail(ProbeRun run)
    {
        var ended = run.ExitCode > 128 && !OperatingSystem.IsWindows()
            ? $"the check crashed (signal {run.ExitCode - 128})"
            : run.ExitCode < 0 ? $"the check ended with 0x{(uint)run.ExitCode:X8}" : $"the check ended with {run.ExitCode}";
        var warnings = run.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("WARNING:", StringComparison.Ordinal)).ToList();
        return warnings.Count == 0 ? $"; {ended}" : $"; {ended}: {string.Join(" / ", warnings)}";
    }

    private static void Collect(System.Text.StringBuilder lines, string? line, ManualResetEventSlim ended, ManualResetEventSlim? answered, string? answer)
    {
        if (line is null)
        {
            SetQuietly(ended);
            return;
        }
        lock (lines) lines.Append(line).Append('\n');
        if (answered is not null && (line == answer || line.StartsWith(answer + " ", StringComparison.Ordinal))) SetQuietly(answered);
    }

    /// <summary>Signals an event that may have been let go already (a copy's output can end after the run did).</summary>
    private static void SetQuietly(ManualResetEventSlim e)
    {
        try
        {
            e.Set();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Runs a copy of this program with one argument and collects what it prints. With <paramref name="answer"/>, the
    /// copy's line starting with that word is its answer: the run ends there, and the copy's own ending (closing its
    /// window, its runtime shutting down) goes on beside the game's start, not before it.
    /// </summary>
    private static ProbeRun RunCopy(string arg, Action<Process>? onStart = null, string? answer = null)
    {
        Process? copy = null;
        ManualResetEventSlim? outputEnded = null, errorEnded = null, answered = null, exit = null;
        var waitedForEnd = true;
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "pyramid-rally")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // Run through the dotnet host, the copy needs the program's assembly first.
            if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            start.ArgumentList.Add(arg);
            copy = new Process { StartInfo = start };
            // Lines are taken as they come: a process the copy started may keep its output open past its end
            // (Wine's desktop does), so the end of the output is waited for only briefly.
            var lines = new System.Text.StringBuilder();
            outputEnded = new ManualResetEventSlim();
            errorEnded = new ManualResetEventSlim();
            if (answer is not null) answered = new ManualResetEventSlim();
            var (o, e, a) = (outputEnded, errorEnded, answered);
            copy.OutputDataReceived += (_, d) => Collect(lines, d.Data, o, a, answer);
            copy.ErrorDataReceived += (_, d) => Collect(lines, d.Data, e, null, null);
            copy.Start();
            onStart?.Invoke(copy);
            copy.StandardInput.Close();
            copy.BeginOutputReadLine();
            copy.BeginErrorReadLine();
            exit = new ManualResetEventSlim();
            var x = exit;
            copy.EnableRaisingEvents = true;
            copy.Exited += (_, _) => SetQuietly(x);
            if (copy.HasExited) exit.Set();
            var which = answered is null
                ? (exit.Wait(Patience) ? 0 : WaitHandle.WaitTimeout)
                : WaitHandle.WaitAny([exit.WaitHandle, answered.WaitHandle], Patience);
            if (which == WaitHandle.WaitTimeout)
            {
                try { copy.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
                return new ProbeRun(-1, "", TimedOut: true);
            }
            if (which == 1 && !copy.HasExited)
            {
                waitedForEnd = false;
                lock (lines) return new ProbeRun(-1, lines.ToString(), EndNotWaited: true);
            }
            copy.WaitForExit();
            WaitHandle.WaitAll([outputEnded.WaitHandle, errorEnded.WaitHandle], TimeSpan.FromSeconds(2));
            lock (lines) return new ProbeRun(copy.ExitCode, lines.ToString());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return new ProbeRun(-1, "", StartError: e.Message);
        }
        finally
        {
            if (waitedForEnd) Release(copy, outputEnded, errorEnded, answered, exit);
            else
            {
                // The copy ends by itself in a moment; what still reads its output is let go once it has.
                var (c, o, e, a, x) = (copy, outputEnded, errorEnded, answered, exit);
                _ = Task.Run(() =>
                {
                    try
                    {
                        if (c is not null && !c.WaitForExit(Patience)) c.Kill(entireProcessTree: true);
                        o?.Wait(TimeSpan.FromSeconds(2));
                        e?.Wait(TimeSpan.FromSeconds(2));
                    }
                    catch (Exception x) when (x is InvalidOperationException or System.ComponentModel.Win32Exception)
                    {
                    }
                    Release(c, o, e, a, x);
                });
            }
        }
    }

    private static void Release(Process? copy, params ManualResetEventSlim?[] events)
    {
        copy?.Dispose();
        foreach (var e in events) e?.Dispose();
    }
}
