using System.Diagnostics;
using Raylib_cs;
using PyramidRally.Desktop.Interface;
using PyramidRally.Desktop.Platform;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Desktop.Text;
using PyramidRally.Game;
using PyramidRally.Game.Content;
using static Raylib_cs.Raylib;
using DrawStats = PyramidRally.Desktop.Rendering.FrameStats;

namespace PyramidRally.Bench;

/// <summary>
/// The game in its real window with vertical sync and the frame cap off: seeded scenes played for a fixed number of
/// frames each, every frame a game step and a drawing of the scene and the interface, as the window does them.
/// </summary>
internal sealed class WindowBench : IDisposable
{
    public const string Mode = "window";
    public static readonly string[] SceneNames = { "hub", "start", "crowded" };
    public const string MatchesScene = "matches";

    private const int Width = 540, Height = 960;

    private readonly GpuCache m_gpu;
    private readonly SceneRenderer m_scene;
    private readonly FontLibrary m_fonts;
    private readonly UiRenderer m_ui;

    private WindowBench()
    {
        m_gpu = new GpuCache();
        m_scene = new SceneRenderer(m_gpu);
        m_fonts = new FontLibrary(BundledFonts.FolderNextTo(AppContext.BaseDirectory), GameTexts.All, _ => { });
        m_ui = new UiRenderer(m_gpu, m_fonts);
    }

    /// <summary>One scene's figures (the quietest of the repeats).</summary>
    private sealed class Row
    {
        public string Scene = "";
        public int Dancers;
        public readonly FrameStats Frame = new();
        public readonly FrameStats Tick = new();
        public double Visible, DrawCalls, Triangles, CollectMs;
        public readonly double[] Levels = new double[4];
        public long Bytes, DrawBytes;
    }

    public static int Run(BenchOptions options)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Environment.GetEnvironmentVariable("PYRAMID_RALLY_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags); // no vertical sync
        InitWindow(Width, Height, "Pyramid Rally bench");
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("bench: could not open a window (is there a display? try xvfb-run -a)");
            return 1;
        }
        SetTargetFPS(0);
        SetExitKey(KeyboardKey.Null);
        try
        {
            using var bench = new WindowBench();
            Console.WriteLine($"Pyramid Rally in the window ({Width} x {Height}, {(flags.HasFlag(ConfigFlags.Msaa4xHint) ? "4x MSAA" : "no MSAA")}, no vsync, no frame cap), seed {options.Seed}; per scene {options.Warmup} warm-up + {options.Frames} measured frames, the quietest of {options.Repeat} runs");
            Console.WriteLine($"OpenGL: {Rlgl.GetVersion()}; {(Report.IsRelease() ? "Release" : "Debug (numbers are not meaningful)")}");
            Console.WriteLine();
            // The game's hot paths compiled to their final tier first, as in the headless run; and the sounds the
            // window makes at start-up (on a worker, a few seconds) all made, as they are once a player leaves the hub.
            ScenarioRun.Warm(options.Seed);
            PyramidRally.Game.Content.Audio.SoundBank.PrepareAll().Wait();
            var scenes = options.Scenarios.Count > 0 ? options.Scenarios : SceneNames.ToList();
            var rows = new List<Row>();
            using var sampler = options.Alloc ? new AllocationSampler() : null;
            foreach (var name in scenes)
            {
                if (name == MatchesScene)
                {
                    bench.Matches(options, sampler);
                    continue;
                }
                Row? best = null;
                for (var r = 0; r < options.Repeat; r++)
                {
                    var row = bench.Measure(name, options, r == 0 ? sampler : null);
                    if (best is null || row.Frame.MeanMs < best.Frame.MeanMs) best = row;
                }
                rows.Add(best!);
                if (sampler is null) continue;
                Report.AllocationSamples(name, sampler);
                sampler.Clear();
            }
            if (rows.Count > 0) Print(rows);
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static BenchArena Arrange(string scene, int seed, DesktopHost host)
    {
        switch (scene)
        {
            case "hub":
                return BenchArena.OnHub(seed, host);
            case "start":
                return BenchArena.StartMatch(seed, host);
            default:
                var arena = BenchArena.StartMatch(seed, host);
                arena.Fill(95);
                arena.SeparateGroups();
                return arena;
        }
    }

    private Row Measure(string scene, BenchOptions options, AllocationSampler? sampler)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var host = new DesktopHost(Width, Height);
        var area = GameArea.Fit(GetScreenWidth(), GetScreenHeight());
        host.SetArea(area);
        using var arena = Arrange(scene, options.Seed, host);
        for (var i = 0; i < options.Warmup; i++) Frame(arena, area, out _, out _);

        var row = new Row { Scene = scene, Dancers = scene == "hub" ? CountHubDancers(arena) : arena.DancerCount };
        row.Frame.Begin();
        m_drawBytes = 0;
        sampler?.Start();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < options.Frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame(arena, area, out var tickMs, out var stats);
            row.Frame.Record(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0);
            row.Tick.Record(tickMs, 0);
            row.Visible += stats.Instances;
            row.DrawCalls += stats.DrawCalls;
            row.Triangles += stats.Triangles;
            row.CollectMs += stats.CollectMs;
            row.Levels[0] += stats.Full;
            row.Levels[1] += stats.Middle;
            row.Levels[2] += stats.Low;
            row.Levels[3] += stats.CutOut;
        }
        row.Bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        row.DrawBytes = m_drawBytes;
        sampler?.Stop();
        row.Frame.End();
        row.Visible /= options.Frames;
        row.DrawCalls /= options.Frames;
        row.Triangles /= options.Frames;
        row.CollectMs /= options.Frames;
        for (var i = 0; i < 4; i++) row.Levels[i] /= options.Frames;
        return row;
    }

    private long m_drawBytes;

    private void Frame(BenchArena arena, GameArea area, out double tickMs, out DrawStats stats)
    {
        arena.Steer();
        var t0 = Stopwatch.GetTimestamp();
        arena.Tick();
        tickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        BeginDrawing();
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        stats = Draw(arena.Session.Engine, area);
        m_drawBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        EndDrawing();
    }

    /// <summary>What the window draws in a frame: the scene through the main camera, then the interface.</summary>
    private DrawStats Draw(PyramidRally.Engine.Engine engine, GameArea area)
    {
        ClearBackground(Color.Black);
        engine.MakeCurrent();
        m_gpu.BeginFrame();
        var stats = m_scene.Draw(engine, area);
        m_ui.Draw(engine.Ui.DrawList(), area, engine.Ui.PressedButton);
        Rlgl.DrawRenderBatchActive();
        return stats;
    }

    private static int CountHubDancers(BenchArena arena)
    {
        var n = 0;
        foreach (var b in arena.Session.Engine.Behaviours)
            if (b is PyramidRally.Game.Content.Dancer.DancerBodyLink { IsGone: false } link && link.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>Whole matches played by the bot in the window, drawn every frame: the collections they cause.</summary>
    private void Matches(BenchOptions options, AllocationSampler? sampler)
    {
        var count = Math.Max(1, options.Matches);
        var host = new DesktopHost(Width, Height);
        var area = GameArea.Fit(GetScreenWidth(), GetScreenHeight());
        host.SetArea(area);
        using var session = new GameSession(new GameOptions { Seed = options.Seed, Bot = true, Matches = count }, null, host, new PyramidRally.Engine.Storage.MemoryKeyValueStore());
        session.Engine.PoseBones = true;
        var lines = new List<string>();
        session.SummaryLine += lines.Add;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var stats = new FrameStats();
        stats.Begin();
        sampler?.Start();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0;
        while (!session.Finished && frames < count * 60 * 200)
        {
            var t0 = Stopwatch.GetTimestamp();
            session.Tick(BenchArena.FrameTime);
            BeginDrawing();
            Draw(session.Engine, area);
            EndDrawing();
            stats.Record(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, 0);
            frames++;
        }
        stats.End();
        sampler?.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{lines.Count} windowed matches played by the bot: {frames} frames, mean frame {stats.MeanMs:0.00} ms, p95 {stats.P95Ms:0.00} ms, {bytes / Math.Max(1, frames)} B/frame, collections gen 0/1/2: {stats.Collections(0)}/{stats.Collections(1)}/{stats.Collections(2)}");
        foreach (var l in lines) Console.WriteLine("  " + l);
        if (sampler is not null) Report.AllocationSamples(MatchesScene, sampler);
    }

    private static void Print(List<Row> rows)
    {
        var table = new Table("scene", "dancers", "drawn f/m/l/c", "visible", "draw calls", "triangles", "mean ms", "p95 ms", "tick ms", "collect ms", "B/frame", "drawing B", "GC 0/1/2");
        foreach (var r in rows)
        {
            var f = r.Frame;
            table.Row(r.Scene, $"{r.Dancers}", $"{r.Levels[0]:0}/{r.Levels[1]:0}/{r.Levels[2]:0}/{r.Levels[3]:0}", $"{r.Visible:0}", $"{r.DrawCalls:0}", $"{r.Triangles:0}", $"{f.MeanMs:0.00}", $"{f.P95Ms:0.00}",
                $"{r.Tick.MeanMs:0.000}", $"{r.CollectMs:0.000}", $"{r.Bytes / Math.Max(1, f.Frames)}", $"{r.DrawBytes / Math.Max(1, f.Frames)}", $"{f.Collections(0)}/{f.Collections(1)}/{f.Collections(2)}");
        }
        table.Print();
        Console.WriteLine("drawn f/m/l/c: dancers in view drawn in full, middle and low detail and as cut-outs; visible: instances drawn per frame (dancers, their pompoms, the arena, pick-ups, shadows, particles); draw calls and triangles per frame.");
        Console.WriteLine("mean/p95 ms: the whole frame (game step, drawing, buffer swap); tick ms: the game step alone; collect ms: walking the scene into batches; B/frame: bytes allocated per frame on the game's thread, drawing B the drawing's share of them.");
        var hub = rows.FirstOrDefault(r => r.Scene == "hub");
        var crowded = rows.FirstOrDefault(r => r.Scene == "crowded");
        if (hub is not null && crowded is not null)
            Console.WriteLine($"crowded/hub frame ratio: {crowded.Frame.MeanMs / hub.Frame.MeanMs:0.00}");
    }

    public void Dispose()
    {
        m_fonts.Dispose();
        m_scene.Dispose();
        m_gpu.Dispose();
    }
}
