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
    private readonly FontLibrary m_fonts;
    private readonly UiRenderer m_ui;

    private WindowBench()
    {
        m_gpu = new GpuCache();
        m_fonts = new FontLibrary(BundledFonts.FolderNextTo(AppContext.BaseDirectory), GameTexts.All, _ => { });
        m_ui = new UiRenderer(m_gpu, m_fonts);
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
            Console.WriteLine($"Pyramid Rally in the window ({Width} x {Height}, {(flags.HasFlag(ConfigFlags.Msaa4xHint) ? "4x MSAA" : "no MSAA")}, no vsync, no frame cap), seed {options.Seed}; per scene {options.Warmup} warm-up + {options.Frames} measured frames, every scene in the window and headless taking turns of {Block} frames");
            Console.WriteLine($"OpenGL: {Rlgl.GetVersion()}; {(Report.IsRelease() ? "Release" : "Debug (numbers are not meaningful)")}");
            Console.WriteLine();
            // The game's hot paths compiled to their final tier first, as in the headless run; and the sounds the
            // window makes at start-up (on a worker, a few seconds) all made, as they are once a player leaves the hub.
            ScenarioRun.Warm(options.Seed);
            PyramidRally.Game.Content.Audio.SoundBank.PrepareAll().Wait();
            var scenes = options.Scenarios.Where(n => n != MatchesScene).ToList();
            if (scenes.Count > 0)
            {
                using var sampler = options.Alloc ? new AllocationSampler() : null;
                sampler?.Start();
                var lanes = bench.MeasureInterleaved(scenes, options);
                sampler?.Stop();
                try
                {
                    Print(lanes);
                }
                finally
                {
                    foreach (var lane in lanes) lane.Dispose();
                }
                if (sampler is not null) Report.AllocationSamples(string.Join(", ", scenes), sampler);
            }
            if (options.Scenarios.Contains(MatchesScene))
            {
                using var sampler = options.Alloc ? new AllocationSampler() : null;
                bench.Matches(options, sampler);
            }
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    private static BenchArena Arrange(string scene, int seed, DesktopHost? host)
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

    /// <summary>Frames of one scene in a block before the next scene takes its turn.</summary>
    private const int Block = 4;

    /// <summary>
    /// One scene being measured: its own session and (when drawn) its own renderer, so that its batches, rigs and
    /// cut-outs are as they would be if it were alone. A scene not drawn is the same arrangement headless: only the
    /// game step runs, as the headless game runs it.
    /// </summary>
    private sealed class Lane : IDisposable
    {
        public string Scene = "";
        public bool Drawn;
        public BenchArena Arena = null!;
        public SceneRenderer? Renderer;
        public GameArea Area;
        public int Dancers;
        public readonly FrameStats Frame = new();
        public readonly FrameStats Tick = new();
        /// <summary>A headless scene's steps that came right after a drawn frame (of another scene), as every step in the window does.</summary>
        public readonly FrameStats TickAfterDrawing = new();
        /// <summary>The drawing's calls (the scene and the interface handed to OpenGL), the buffer swap (which waits for the picture), and the thread's processor time.</summary>
        public readonly FrameStats Submit = new(), Swap = new(), Cpu = new(), OthersCpu = new();
        public readonly int[] Collections = new int[3];
        public double Visible, DrawCalls, Triangles, CollectMs;
        public readonly double[] Levels = new double[4];
        public long Bytes, DrawBytes;

        /// <summary>The part of the drawing this lane leaves out (none: it draws what a player sees).</summary>
        public string? Without;

        public string Label => !Drawn ? Scene + " (headless)" : Without is null ? Scene : Scene + " -" + Without;

        public void Dispose()
        {
            Arena.Dispose();
            Renderer?.Dispose();
        }
    }

    private Lane Open(string scene, bool drawn, int seed, string? without = null)
    {
        var lane = new Lane { Scene = scene, Drawn = drawn, Without = without };
        DesktopHost? host = null;
        if (drawn)
        {
            host = new DesktopHost(Width, Height);
            lane.Area = GameArea.Fit(GetScreenWidth(), GetScreenHeight());
            host.SetArea(lane.Area);
            lane.Renderer = new SceneRenderer(m_gpu);
            if (without is not null && without != "interface") lane.Renderer.Parts = DrawParts.All & ~PartNamed(without);
        }
        lane.Arena = Arrange(scene, seed, host);
        lane.Dancers = scene == "hub" ? CountHubDancers(lane.Arena) : lane.Arena.DancerCount;
        return lane;
    }

    /// <summary>
    /// Every scene of <paramref name="scenes"/>, in the window and headless, measured in turns of a few frames each
    /// (the order of the turns rotating), so that every scene sees the same load over the same stretch of time.
    /// </summary>
    private List<Lane> MeasureInterleaved(IReadOnlyList<string> scenes, BenchOptions options)
    {
        var lanes = new List<Lane>();
        foreach (var s in scenes)
        {
            lanes.Add(Open(s, drawn: true, options.Seed));
            lanes.Add(Open(s, drawn: false, options.Seed));
        }
        foreach (var part in options.Without) lanes.Add(Open("crowded", drawn: true, options.Seed, part));
        try
        {
            for (var w = 0; w < options.Warmup; w += Block)
                foreach (var lane in lanes)
                    for (var i = 0; i < Block; i++) Frame(lane, record: false);
            if (options.Shots is { } dir)
            {
                Directory.CreateDirectory(dir);
                foreach (var lane in lanes)
                    if (lane.Drawn) Shot(lane, Path.Combine(dir, (lane.Without is null ? lane.Scene : lane.Scene + "-without-" + lane.Without) + ".png"));
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var rounds = Math.Max(1, options.Frames / Block);
            for (var r = 0; r < rounds; r++)
                for (var k = 0; k < lanes.Count; k++)
                {
                    var lane = lanes[(k + r) % lanes.Count];
                    for (var i = 0; i < Block; i++) Frame(lane, record: true);
                }
            foreach (var lane in lanes)
            {
                var n = Math.Max(1, lane.Frame.Frames);
                lane.Visible /= n;
                lane.DrawCalls /= n;
                lane.Triangles /= n;
                lane.CollectMs /= n;
                for (var i = 0; i < 4; i++) lane.Levels[i] /= n;
            }
            return lanes;
        }
        catch
        {
            foreach (var lane in lanes) lane.Dispose();
            throw;
        }
    }

    /// <summary>One frame of a scene: the game step, then (in the window) the drawing of the scene and the interface.</summary>
    // Whether the frame before (of whichever scene) was drawn: a step right after a drawing runs with the caches and
    // branch predictors full of the drawing's work (the software rasteriser's above all) and pays for it.
    private bool m_lastFrameDrawn;

    private void Frame(Lane lane, bool record)
    {
        var afterDrawing = m_lastFrameDrawn;
        m_lastFrameDrawn = lane.Drawn;
        var gc0 = GC.CollectionCount(0);
        var gc1 = GC.CollectionCount(1);
        var gc2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu0 = ThreadClock.Seconds();
        var all0 = ThreadClock.ProcessSeconds();
        var t0 = Stopwatch.GetTimestamp();
        lane.Arena.Steer();
        var s0 = Stopwatch.GetTimestamp();
        lane.Arena.Tick();
        var tickMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        DrawStats stats = default;
        long drawBytes = 0;
        double submitMs = 0, swapMs = 0;
        if (lane.Drawn)
        {
            BeginDrawing();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var d0 = Stopwatch.GetTimestamp();
            stats = Draw(lane.Arena.Session.Engine, lane.Renderer!, lane.Area, ui: lane.Without != "interface");
            submitMs = Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
            drawBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            var e0 = Stopwatch.GetTimestamp();
            EndDrawing();
            swapMs = Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
        }
        var frameMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Read before the records below: their lists growing are the benchmark's own allocations, not the frame's.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var cpuMs = (ThreadClock.Seconds() - cpu0) * 1000;
        var othersMs = (ThreadClock.ProcessSeconds() - all0) * 1000 - cpuMs;
        if (!record) return;
        lane.Submit.Record(submitMs, 0);
        lane.Swap.Record(swapMs, 0);
        lane.Cpu.Record(cpuMs, 0);
        lane.OthersCpu.Record(othersMs, 0);
        lane.Frame.Record(frameMs, allocated);
        lane.Tick.Record(tickMs, 0);
        if (!lane.Drawn && afterDrawing) lane.TickAfterDrawing.Record(tickMs, 0);
        lane.Bytes += allocated;
        lane.DrawBytes += drawBytes;
        lane.Collections[0] += GC.CollectionCount(0) - gc0;
        lane.Collections[1] += GC.CollectionCount(1) - gc1;
        lane.Collections[2] += GC.CollectionCount(2) - gc2;
        lane.Visible += stats.Instances;
        lane.DrawCalls += stats.DrawCalls;
        lane.Triangles += stats.Triangles;
        lane.CollectMs += stats.CollectMs;
        lane.Levels[0] += stats.Full;
        lane.Levels[1] += stats.Middle;
        lane.Levels[2] += stats.Low;
        lane.Levels[3] += stats.CutOut;
    }

    /// <summary>One more frame of a scene, saved as a picture (outside the measurement).</summary>
    private void Shot(Lane lane, string path)
    {
        lane.Arena.Steer();
        lane.Arena.Tick();
        BeginDrawing();
        Draw(lane.Arena.Session.Engine, lane.Renderer!, lane.Area);
        if (!Screenshots.SaveGameArea(path, lane.Area)) Console.Error.WriteLine($"bench: could not write {path}");
        EndDrawing();
    }

    /// <summary>What the window draws in a frame: the scene through the main camera, then the interface.</summary>
    private DrawStats Draw(PyramidRally.Engine.Engine engine, SceneRenderer renderer, GameArea area, bool ui = true)
    {
        engine.MakeCurrent();
        m_gpu.BeginFrame();
        // The scene clears the window itself, once the frame's cut-out pictures are made (as the game's frame).
        var stats = renderer.Draw(engine, area, Color.Black);
        if (ui) m_ui.Draw(engine.Ui.DrawList(), area, engine.Ui.PressedButton);
        Rlgl.DrawRenderBatchActive();
        return stats;
    }

    private static DrawParts PartNamed(string name) => name switch
    {
        "sky" => DrawParts.Sky,
        "opaque" => DrawParts.Opaque,
        "held" => DrawParts.Held,
        "dancers" => DrawParts.Dancers,
        "cutouts" => DrawParts.CutOuts,
        "shadows" => DrawParts.Shadows,
        "blended" => DrawParts.Blended,
        "particles" => DrawParts.Particles,
        _ => throw new ArgumentException($"no part of the drawing is called \"{name}\""),
    };

    private static int CountHubDancers(BenchArena arena)
    {
        var n = 0;
        foreach (var b in arena.Session.Engine.Behaviours)
            if (b is PyramidRally.Game.Content.Dancer.DancerBodyLink { IsGone: false } link && link.GameObject.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// Whole matches played by the bot in the window, drawn every frame, taking turns of a few frames with the hub
    /// (a session of its own, drawn the same way): the match's frames against the hub's under the same load, and
    /// the collections the matches cause.
    /// </summary>
    private void Matches(BenchOptions options, AllocationSampler? sampler)
    {
        var count = Math.Max(1, options.Matches);
        var host = new DesktopHost(Width, Height);
        var area = GameArea.Fit(GetScreenWidth(), GetScreenHeight());
        host.SetArea(area);
        using var renderer = new SceneRenderer(m_gpu);
        // What the session's loading builds before the first frame (the first scene, the dancer reserve) is told apart.
        var loading = GC.GetAllocatedBytesForCurrentThread();
        using var session = new GameSession(new GameOptions { Seed = options.Seed, Bot = true, Matches = count }, null, host, new PyramidRally.Engine.Storage.MemoryKeyValueStore());
        loading = GC.GetAllocatedBytesForCurrentThread() - loading;
        session.Engine.PoseBones = true;
        using var hub = Open("hub", drawn: true, options.Seed);
        for (var i = 0; i < options.Warmup; i++) Frame(hub, record: false);
        var lines = new List<string>();
        session.SummaryLine += lines.Add;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var all = new FrameStats();
        var inMatch = new FrameStats();
        var slowest = new List<SlowFrame>();
        all.Begin();
        var bytes = 0L;
        var frames = 0;
        var looksBefore = 0;
        while (!session.Finished && frames < count * 60 * 200)
        {
            for (var i = 0; i < Block && !session.Finished; i++)
            {
                sampler?.Start();
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var gc0 = GC.CollectionCount(0);
                var uploads = m_gpu.Uploads;
                var builds = renderer.Collector.Rigs.Builds;
                var t0 = Stopwatch.GetTimestamp();
                session.Tick(BenchArena.FrameTime);
                var tickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                BeginDrawing();
                var d0 = Stopwatch.GetTimestamp();
                var stats = Draw(session.Engine, renderer, area);
                var drawMs = Stopwatch.GetElapsedTime(d0).TotalMilliseconds;
                var e0 = Stopwatch.GetTimestamp();
                EndDrawing();
                var swapMs = Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                sampler?.Stop();
                all.Record(ms, 0);
                session.Engine.MakeCurrent();
                if (GameManager.m_inst is { IsGone: false } gm && gm.m_bStart)
                {
                    if (inMatch.Frames == 0) looksBefore = renderer.CutOutLooks - stats.Pictures;
                    inMatch.Record(ms, 0);
                    slowest.Add(new SlowFrame(frames, ms, tickMs, drawMs, swapMs, GC.CollectionCount(0) - gc0, m_gpu.Uploads - uploads, renderer.Collector.Rigs.Builds - builds, stats));
                }
                frames++;
            }
            for (var i = 0; i < Block; i++) Frame(hub, record: true);
        }
        all.End();
        Console.WriteLine($"{lines.Count} windowed matches played by the bot: {frames} frames, mean frame {all.MeanMs:0.00} ms, p95 {all.P95Ms:0.00} ms, {bytes / Math.Max(1, frames)} B/frame, collections gen 0/1/2: {all.Collections(0)}/{all.Collections(1)}/{all.Collections(2)}");
        foreach (var l in lines) Console.WriteLine("  " + l);
        Console.WriteLine($"the session's loading before its first frame (the first scene, the dancer reserve, the hub arena's walkable grid; counted in none of the frames): {loading / 1048576.0:0.0} MB");
        var hubMedian = hub.Frame.MedianMs;
        Console.WriteLine($"frames while a match runs: {inMatch.Frames}, median {inMatch.MedianMs:0.00} ms, 99th percentile {inMatch.P99Ms:0.00} ms; the hub's frames taking turns with them: median {hubMedian:0.00} ms");
        Console.WriteLine($"real bot match frame, median / hub median: {inMatch.MedianMs / Math.Max(1e-9, hubMedian):0.00}");
        Console.WriteLine($"real bot match frame, 99th percentile / hub median: {inMatch.P99Ms / Math.Max(1e-9, hubMedian):0.00}");
        PrintSlowest(slowest, inMatch.MedianMs);
        var waitingFrames = slowest.Count(f => f.Stats.Waiting > 0);
        Console.WriteLine($"far dancers drawn as meshes while their look waited for its pictures: {slowest.Sum(f => (long)f.Stats.Waiting)} dancer-frames in {waitingFrames} of the {slowest.Count} match frames; looks pictured while a match ran: {slowest.Sum(f => f.Stats.Pictures)}, before: {looksBefore}; looks pictured again from the camera's new pitch: {renderer.CutOutLooksRepictured}");
        Console.WriteLine($"looks pictured before they were seen far away (found among the match's dancers, in view or not): {renderer.CutOutLooksAhead}; looks pictured and never drawn as cut-outs: {renderer.CutOutLooksNeverShown} of {renderer.CutOutLooks}; frames making pictures while drawing more than {CrowdedTriangles / 1000}k triangles: {slowest.Count(f => f.Stats.PicturesMs > 0 && f.Stats.Triangles > CrowdedTriangles)}");
        if (options.FrameLog is { } log) WriteFrameLog(log, slowest);
        if (sampler is not null) Report.AllocationSamples(MatchesScene, sampler);
    }

    // A frame drawing more than this many triangles has a crowd in view (the match's slowest frames draw 40k to 48k).
    private const int CrowdedTriangles = 30000;

    /// <summary>A match frame with what it did: its game step, its drawing and what the drawing had to make first.</summary>
    private readonly record struct SlowFrame(int Frame, double Ms, double TickMs, double DrawMs, double SwapMs, int Collections, int Uploads, int RigBuilds, DrawStats Stats);

    /// <summary>The slowest 1 % of the match frames, one line each, to tell what makes them slow.</summary>
    private static void PrintSlowest(List<SlowFrame> frames, double median)
    {
        var slow = frames.OrderByDescending(f => f.Ms).Take(Math.Max(5, frames.Count / 100)).OrderBy(f => f.Frame).ToList();
        if (slow.Count == 0) return;
        Console.WriteLine($"the slowest {slow.Count} match frames (median {median:0.00} ms): frame, ms, step ms, drawing ms (the scene's walk of it; making cut-out pictures), swap ms, gen-0 collections, uploads to the card, rigs made, looks pictured, triangles, particles, draw calls, dancers drawn f/m/l/c, of the low ones waiting for their look's pictures");
        foreach (var f in slow)
            Console.WriteLine($"  {f.Frame,6} {f.Ms,7:0.00} {f.TickMs,7:0.00} {f.DrawMs,7:0.00} ({f.Stats.CollectMs,6:0.00}; {f.Stats.PicturesMs,6:0.00}) {f.SwapMs,7:0.00} {f.Collections,2} {f.Uploads,3} {f.RigBuilds,4} {f.Stats.Pictures,2} {f.Stats.Triangles,7} {f.Stats.Particles,5} {f.Stats.DrawCalls,4} {f.Stats.Full,3}/{f.Stats.Middle}/{f.Stats.Low}/{f.Stats.CutOut} {f.Stats.Waiting,4}");
        Console.WriteLine($"of them: {slow.Count(f => f.Collections > 0)} with a collection, {slow.Count(f => f.Uploads > 0)} with uploads, {slow.Count(f => f.Stats.PicturesMs > 0)} making cut-out pictures, {slow.Count(f => f.TickMs > f.DrawMs)} whose step took longer than the drawing");
    }

    /// <summary>Every match frame, one line of tab-separated columns, for looking at a whole match.</summary>
    private static void WriteFrameLog(string path, List<SlowFrame> frames)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame\tms\tstep\tdrawing\tcollect\tpictures_ms\tswap\tcollections\tuploads\trigs\tpictured\ttriangles\tparticles\tcalls\tfull\tmiddle\tlow\tcutout\twaiting");
        foreach (var f in frames)
            w.WriteLine(string.Join('\t', f.Frame, f.Ms.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), f.TickMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
                f.DrawMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), f.Stats.CollectMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
                f.Stats.PicturesMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), f.SwapMs.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture),
                f.Collections, f.Uploads, f.RigBuilds, f.Stats.Pictures, f.Stats.Triangles, f.Stats.Particles, f.Stats.DrawCalls, f.Stats.Full, f.Stats.Middle, f.Stats.Low, f.Stats.CutOut, f.Stats.Waiting));
    }

    private static void Print(List<Lane> lanes)
    {
        var table = new Table("scene", "dancers", "drawn f/m/l/c", "visible", "draw calls", "triangles", "median ms", "mean ms", "p95 ms", "tick ms", "collect ms", "calls ms", "swap ms", "cpu ms", "others' cpu", "B/frame", "drawing B", "GC 0/1/2");
        foreach (var r in lanes)
        {
            var f = r.Frame;
            var drawn = r.Drawn;
            table.Row(r.Label, $"{r.Dancers}", drawn ? $"{r.Levels[0]:0}/{r.Levels[1]:0}/{r.Levels[2]:0}/{r.Levels[3]:0}" : "", drawn ? $"{r.Visible:0}" : "", drawn ? $"{r.DrawCalls:0}" : "", drawn ? $"{r.Triangles:0}" : "",
                $"{f.MedianMs:0.00}", $"{f.MeanMs:0.00}", $"{f.P95Ms:0.00}", $"{r.Tick.MedianMs:0.000}", drawn ? $"{r.CollectMs:0.000}" : "", drawn ? $"{r.Submit.MedianMs:0.00}" : "", drawn ? $"{r.Swap.MedianMs:0.00}" : "", ThreadClock.Available ? $"{r.Cpu.MedianMs:0.00}" : "", ThreadClock.Available ? $"{r.OthersCpu.MeanMs:0.00}" : "", $"{r.Bytes / Math.Max(1, f.Frames)}", drawn ? $"{r.DrawBytes / Math.Max(1, f.Frames)}" : "",
                $"{r.Collections[0]}/{r.Collections[1]}/{r.Collections[2]}");
        }
        table.Print();
        Console.WriteLine("drawn f/m/l/c: dancers in view drawn in full, middle and low detail and as cut-outs; visible: instances drawn per frame (dancers, their pompoms, the arena, pick-ups, shadows, particles); draw calls and triangles per frame.");
        Console.WriteLine("median/mean/p95 ms: the whole frame (game step, drawing, buffer swap); tick ms: the game step alone, median; collect ms: walking the scene into batches; calls ms: the drawing's calls (scene and interface, collect included), median; swap ms: the buffer swap, which waits for the picture to be finished, median; cpu ms: the game thread's own processor time per frame, median; others' cpu: the processor time of the process's other threads during the frame (mostly the software rasteriser's), mean; B/frame: bytes allocated per frame on the game's thread, drawing B the drawing's share of them.");
        Console.WriteLine("(headless): the same arrangement with no window, only the game step, taking its turns among the others.");
        var hub = lanes.FirstOrDefault(r => r.Scene == "hub" && r.Drawn);
        var crowded = lanes.FirstOrDefault(r => r.Scene == "crowded" && r.Drawn && r.Without is null);
        if (crowded is not null)
            foreach (var lane in lanes.Where(r => r.Without is not null))
            {
                var share = crowded.Frame.MedianMs - lane.Frame.MedianMs;
                Console.WriteLine($"crowded frame without {lane.Without}: {Interleaved.OfMedians(lane.Frame.Times, crowded.Frame.Times)} of the whole; the part costs {share:0.00} ms ({share / Math.Max(1e-9, crowded.Frame.MedianMs):0%}) by the medians");
            }
        var crowdedHeadless = lanes.FirstOrDefault(r => r.Scene == "crowded" && !r.Drawn);
        if (hub is not null && crowded is not null)
        {
            var ratio = Interleaved.OfMedians(crowded.Frame.Times, hub.Frame.Times);
            Console.WriteLine($"crowded/hub frame ratio, interleaved: {ratio} (medians {crowded.Frame.MedianMs:0.00} / {hub.Frame.MedianMs:0.00} ms; in brackets the least and greatest of {Interleaved.Stretches} stretches of the run)");
        }
        if (crowded is not null && crowdedHeadless is not null)
        {
            var step = Interleaved.OfMedians(crowded.Tick.Times, crowdedHeadless.Tick.Times);
            Console.WriteLine($"window game step / headless step: {step} (crowded, medians {crowded.Tick.MedianMs:0.000} / {crowdedHeadless.Tick.MedianMs:0.000} ms)");
            if (crowdedHeadless.TickAfterDrawing.Frames > 0)
            {
                var like = Interleaved.OfMedians(crowded.Tick.Times, crowdedHeadless.TickAfterDrawing.Times);
                Console.WriteLine($"window game step / headless step right after a drawn frame: {like} (crowded, medians {crowded.Tick.MedianMs:0.000} / {crowdedHeadless.TickAfterDrawing.MedianMs:0.000} ms; the headless steps that came right after another scene's drawing, as every window step comes after its own: the same step's cost once the drawing has filled the caches)");
            }
        }
        var worst = lanes.MaxBy(r => r.Bytes / (double)Math.Max(1, r.Frame.Frames))!;
        Console.WriteLine($"allocated per frame, every scene, window and headless: {worst.Bytes / (double)Math.Max(1, worst.Frame.Frames) / 1024:0.00} KB (the most, {worst.Label})");
    }

    public void Dispose()
    {
        m_fonts.Dispose();
        m_gpu.Dispose();
    }
}
