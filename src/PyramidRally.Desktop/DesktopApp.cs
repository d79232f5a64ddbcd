using System.Diagnostics;
using Raylib_cs;
using PyramidRally.Desktop.Ads;
using PyramidRally.Desktop.Audio;
using PyramidRally.Desktop.Interface;
using PyramidRally.Desktop.Platform;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Desktop.Startup;
using PyramidRally.Desktop.Text;
using FixedStep = PyramidRally.Engine.FixedStep;
using PyramidRally.Game;
using PyramidRally.Game.Content;
using PyramidRally.Game.Sdk;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop;

/// <summary>
/// The game in a window: a resizable portrait window with the 9:16 game area letterboxed in it, the frame loop
/// (the fixed simulation steps the frame's time calls for, each with the input read afresh, then sound and
/// drawing), the hot keys (F3 overlay, F11 full screen, M mute, F12 screenshot) and the unattended screenshot run.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    public const string Title = "Pyramid Rally";

    private readonly GameOptions m_options;
    private readonly DesktopHost m_host;
    private readonly RaylibAudioBackend m_audio;
    private readonly GameSession m_session;
    private GpuCache? m_gpu;
    private SceneRenderer? m_scene;
    private FontLibrary? m_fonts;
    private UiRenderer? m_ui;
    private AdOverlay? m_ads;
    private readonly FocusWatch m_focus = new();
    private readonly DebugOverlay m_overlay = new();
    private WindowSettings m_settings;
    private bool m_saveSize;
    private double m_resizedAt = -1;
    private GameArea m_area;
    private readonly FramePacer m_pacer;
    // A video or interstitial is up: the game gets no key; the overlay holds a press: the game gets no pointer.
    private bool m_adsCover;
    private bool m_adsHoldPointer;
    private readonly KeyQueue m_keys = new();
    private readonly PauseControl m_pause;
    private readonly WindowProbe? m_probe;
    private readonly StartTimes? m_times;
    // The fonts' glyphs are rasterised on a worker while the window check runs and the game is built.
    private readonly Task<PreparedFonts> m_preparedFonts;
    private long m_fontsStarted, m_fontsEnded;
    // The window's icon is drawn by code, meanwhile too.
    private readonly Task<byte[]> m_icon = Task.Run(() => AppIcon.Draw(IconFiles.WindowIconSize));

    private DesktopApp(GameOptions options, WindowProbe? probe, StartTimes? times)
    {
        m_probe = probe;
        m_times = times;
        m_options = options;
        m_host = new DesktopHost(options.Width, options.Height);
        m_audio = new RaylibAudioBackend(useDevice: options.Screenshot is null);
        // raylib warns of glyphs taller than the base size (box drawing), which draw fine; nothing else of raylib runs
        // until the window opens, which sets the level back (after the fonts are done: the level is one for all threads).
        SetTraceLogLevel(TraceLogLevel.Error);
        m_fontsStarted = StartTimes.Now;
        m_preparedFonts = Task.Run(() =>
        {
            var prepared = PreparedFonts.Make(BundledFonts.Locate(AppContext.BaseDirectory), GameTexts.All);
            Interlocked.Exchange(ref m_fontsEnded, StartTimes.Now);
            return prepared;
        });
        var building = StartTimes.Now;
        // The dancers' reserve is built while the window opens (see Loop), not here, where it would hold up the
        // first frame.
        options.BuildAheadWhileLoading = false;
        m_session = new GameSession(options, m_audio, m_host);
        m_times?.Took("game built", building);
        m_session.SummaryLine += Console.WriteLine;
        m_pause = new PauseControl(m_session, m_audio);
        // Every step reads the input as it is now; the wheel's movement and keys tapped between frames count once,
        // in a frame's first step.
        m_pacer = new FramePacer(m_session, (input, step) =>
        {
            InputReader.Read(m_session.Engine, m_area, step == 0 ? m_keys : null, wheel: step == 0, pointer: !m_adsHoldPointer, keys: !m_adsCover);
        });
        var log = m_session.Engine.Log;
        if (!m_audio.DeviceReady) log.Info(options.Screenshot is null ? "audio: no sound device, the game runs silently" : "audio: off for the screenshot run");
        m_settings = WindowSettings.Load(m_session.Engine.Store);
        m_audio.Volume = m_settings.Volume;
        m_audio.Muted = m_settings.Muted;
        // A size given on the command line (or a screenshot run) is for this run only.
        m_saveSize = !options.SizeGiven && options.Screenshot is null;
        // The F3 overlay can start shown (handy on screenshots of a busy match).
        m_overlay.Visible = Environment.GetEnvironmentVariable("PYRAMID_RALLY_OVERLAY") == "1";
    }

    /// <summary>Runs the game in a window once the window check (made while the game gets ready) says it can open.</summary>
    public static int Run(GameOptions options, WindowProbe? probe, CrashGuard? crash, StartTimes? times = null)
    {
        using var app = new DesktopApp(options, probe, times);
        if (crash is not null) crash.Log = app.m_session.Engine.Log;
        using var signals = new QuitSignals(app.m_host);
        return app.Loop();
    }

    private int Loop()
    {
        var shot = m_options.Screenshot is not null;
        var width = m_options.SizeGiven || shot ? m_options.Width : m_settings.Width;
        var height = m_options.SizeGiven || shot ? m_options.Height : m_settings.Height;

        var log = m_session.Engine.Log;
        if (m_probe?.Finish() is { } verdict)
        {
            m_times?.Took("window check", m_probe.Started, m_probe.Ended);
            log.Quiet(PyramidRally.Engine.LogLevel.Info, verdict.LogLine);
            if (verdict.Failure is { } failure)
            {
                PlayerNotice.Tell(PlayerNotice.CannotStart, failure.Message, m_options, log);
                return failure.ExitCode;
            }
        }
        var prepared = m_preparedFonts.GetAwaiter().GetResult();
        m_times?.Took("fonts rasterised", m_fontsStarted, Interlocked.Read(ref m_fontsEnded));

        // The size asked for on the command line (or by a screenshot run) is kept; the default or remembered one is
        // fitted to the monitor, in a window hidden until it has its size.
        var fit = !m_options.SizeGiven && !shot;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Environment.GetEnvironmentVariable("PYRAMID_RALLY_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
        if (!shot) flags |= ConfigFlags.VSyncHint;
        if (fit) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        // The title names the game alone; it is also the window's X11 class, which the desktop entry matches.
        var opening = StartTimes.Now;
        // Opening the window keeps this thread waiting on the system for a third of a second, and nothing else
        // touches the world until it is open: a worker builds the dancers' reserve meanwhile.
        var reserve = Task.Run(() =>
        {
            var from = StartTimes.Now;
            m_session.BuildAhead();
            m_times?.Took("dancers built", from);
        });
        InitWindow(width, height, Title);
        m_times?.Took("window opened", opening);
        reserve.GetAwaiter().GetResult();
        if (!IsWindowReady())
        {
            PlayerNotice.Tell(PlayerNotice.CannotStart, $"could not open its window: {WindowProbe.UpdateDriver}", m_options, log);
            return ExitCodes.NoOpenGl;
        }
        if (fit)
        {
            (width, height) = FitToMonitor(width, height);
            ClearWindowState(ConfigFlags.HiddenWindow);
        }
        IconFiles.SetWindowIcon(m_icon.GetAwaiter().GetResult(), IconFiles.WindowIconSize);
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(Math.Min(WindowSettings.MinWidth, width), Math.Min(WindowSettings.MinHeight, height));
        if (!shot)
        {
            // A frame cap for when the driver gives no vertical sync (a display that reports no rate gets 60).
            var rate = GetMonitorRefreshRate(GetCurrentMonitor());
            SetTargetFPS(rate >= 50 ? rate : 60);
        }
        Rlgl.DisableBackfaceCulling();

        var renderer = StartTimes.Now;
        m_gpu = new GpuCache();
        m_scene = new SceneRenderer(m_gpu);
        var sending = StartTimes.Now;
        m_times?.Took("renderer", renderer, sending);
        m_fonts = new FontLibrary(prepared, m_session.Engine.Log.Info);
        m_times?.Took("fonts sent", sending);
        m_ui = new UiRenderer(m_gpu, m_fonts);
        m_ui.SceneViews = (view, rect, alpha) => m_scene.DrawSceneView(m_session.Engine, view, rect, alpha);
        m_ads = new AdOverlay(m_session.Ads as LocalAdNetwork, m_fonts);
        // Clicks shorter than a poll, from the X server itself (Linux under X); raylib alone would lose them.
        if (!shot) m_keys.Raw = RawClicks.TryStart();
        UpdateArea();

        return shot ? RunScreenshot(m_options.Screenshot!) : RunInteractive();
    }

    /// <summary>Shrinks the window to fit its monitor when it does not, centred there.</summary>
    private (int, int) FitToMonitor(int width, int height)
    {
        var monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(width, height, mw, mh);
        if ((w, h) == (width, height)) return (w, h);
        SetWindowSize(w, h);
        var at = GetMonitorPosition(monitor);
        SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        m_session.Engine.Log.Info($"window: {w}x{h} to fit a {mw}x{mh} monitor ({width}x{height} would not)");
        return (w, h);
    }

    /// <summary>--plant-crash: an unexpected exception on purpose, once the game time has come.</summary>
    private void PlantedCrash()
    {
        if (m_options.PlantCrashAt is { } at && m_session.Engine.Clock.Time >= at)
            throw new PlantedCrashException($"planted by --plant-crash at {at:0.##} s of game time");
    }

    private void UpdateArea()
    {
        m_area = GameArea.Fit(GetScreenWidth(), GetScreenHeight() - (m_ads?.BannerHeight ?? 0));
        m_host.SetArea(m_area);
    }

    private int RunInteractive()
    {
        // raylib saves its own copy of the window on F12 into the working directory; keep it in the data folder.
        if (m_session.DataDir is { } data) Directory.SetCurrentDirectory(data);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var start = last;
        var frames = 0;
        var fontsWaiting = true;
        double totalMs = 0, drawMs = 0;
        long drawBytes = 0;
        while (!WindowShouldClose() && !m_session.Finished)
        {
            PlantedCrash();
            var now = clock.Elapsed.TotalSeconds;
            var frame = now - last;
            last = now;
            m_keys.Drain();
            UpdateArea();
            // A video or interstitial on screen takes every press in the window and the keys; a press begun on it
            // stays its own until released.
            var covered = m_ads?.CapturesInput == true;
            m_ads?.HandleInput(m_area, GetScreenHeight(), m_keys);
            // The key that closed a video this frame is the video's, not the game's.
            m_adsCover = covered || m_ads?.CapturesInput == true;
            m_adsHoldPointer = m_ads is not null && !m_ads.GameHasPointer;
            HotKeys(now);
            m_focus.Update(m_session.Engine, IsWindowFocused(), IsWindowMinimized());
            m_pause.Apply(applyWindow: true);
            UpdateArea();
            if (m_pause.IsPaused && m_session.Playback is null)
            {
                // Only the pause menu steps, on the frame's input; the game's time waits. (A replay brings its own
                // frames, paused or not.)
                m_pacer.Pause();
                InputReader.Read(m_session.Engine, m_area, m_keys, pointer: !m_adsHoldPointer, keys: !m_adsCover);
                m_session.TickInterface();
            }
            else m_pacer.Frame(frame);
            m_audio.Update();
            var before = clock.Elapsed.TotalMilliseconds;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var drawing = StartTimes.Now;
            BeginDrawing();
            DrawFrame();
            var f12 = m_keys.Pressed(KeyboardKey.F12);
            if (f12) SaveF12();
            EndDrawing();
            if (frames == 0) FirstFrame(drawing);
            // What the first frame did not show goes to the card a piece a frame, before a match can need it.
            else if (fontsWaiting) fontsWaiting = m_fonts!.SendWaiting();
            if (f12) RemoveRaylibScreenshots();
            if (frames > 0) drawBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var drew = clock.Elapsed.TotalMilliseconds - before;
            m_overlay.Record(frame * 1000.0, drew);
            frames++;
            drawMs += drew;
            totalMs = (clock.Elapsed.TotalSeconds - start) * 1000.0;
            if (m_resizedAt >= 0 && now - m_resizedAt > 0.5) SaveWindowSize();
        }
        SaveWindowSize();
        if (frames > 0)
            m_session.Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"desktop: {frames} frames, mean frame {totalMs / frames:F1} ms, mean drawing {drawMs / frames:F1} ms (scene {m_sceneMs / frames:F1} of which collecting {m_collectMs / frames:F2}, interface {m_uiMs / frames:F1}), drawing allocated {drawBytes / frames} bytes a frame"));
        return m_session.ExitCode;
    }

    private int RunScreenshot(string path)
    {
        // The game time to reach, in fixed frames; nothing is drawn until then.
        var frames = (int)Math.Round(m_options.At / FixedStep.Seconds);
        for (var i = 0; i < frames && !m_session.Finished; i++)
        {
            PlantedCrash();
            if ((i & 31) == 0) PollInputEvents();
            UpdateArea();
            m_session.Tick(FixedStep.Seconds);
        }
        // A first pass loads any glyph met for the first time and pictures every far look in view (a player who
        // played up to here would see their cut-outs); the second is the one saved.
        m_scene!.PictureAllNow = true;
        var clock = Stopwatch.StartNew();
        var drawing = StartTimes.Now;
        BeginDrawing();
        DrawFrame();
        EndDrawing();
        FirstFrame(drawing);
        // The overlay (when shown) reports the first pass, uploads included.
        m_overlay.Record(clock.Elapsed.TotalMilliseconds, clock.Elapsed.TotalMilliseconds);
        BeginDrawing();
        DrawFrame();
        var ok = Screenshots.SaveGameArea(path, m_area);
        EndDrawing();
        if (!ok)
        {
            Console.Error.WriteLine($"pyramid-rally: could not write {path}");
            return 1;
        }
        var shown = m_lastStats;
        m_session.Engine.Log.Info($"screenshot: {Path.GetFullPath(path)} at {m_options.At:0.##} s (dancers drawn in full, middle, low and as cut-outs: {shown.Full}/{shown.Middle}/{shown.Low}/{shown.CutOut}, of the low ones waiting for their look's pictures: {shown.Waiting})");
        return m_session.ExitCode;
    }

    /// <summary>The first frame is on screen: the log says how the start spent its time.</summary>
    private void FirstFrame(long drawing)
    {
        if (m_times is null) return;
        var shown = StartTimes.Now;
        m_times.Took("first frame drawn", drawing, shown);
        m_session.Engine.Log.Info(m_times.Line(shown));
    }

    private readonly Stopwatch m_partClock = new();
    private double m_sceneMs, m_uiMs, m_collectMs;
    // What the last frame drew (a screenshot's log line says it).
    private FrameStats m_lastStats;

    private void DrawFrame()
    {
        var engine = m_session.Engine;
        engine.MakeCurrent();
        m_gpu!.BeginFrame();
        m_partClock.Restart();
        // The scene clears the window itself, once the frame's cut-out pictures are made.
        var stats = m_scene!.Draw(engine, m_area, Color.Black);
        m_lastStats = stats;
        var scene = m_partClock.Elapsed.TotalMilliseconds;
        m_ui!.Draw(engine.Ui.DrawList(), m_area, engine.Ui.PressedButton);
        FocusRing.Draw(engine.Ui.Focus, m_area);
        Rlgl.DrawRenderBatchActive();
        m_sceneMs += scene;
        m_collectMs += stats.CollectMs;
        m_uiMs += m_partClock.Elapsed.TotalMilliseconds - scene;
        if (m_ads is not null) m_ads.Language = Languages.For(m_session.Engine);
        m_ads?.Draw(m_area, GetScreenWidth(), GetScreenHeight());
        m_overlay.Draw(stats, m_ui.Items, m_fonts!.AtlasCount, m_area, m_gpu.MeshCount, m_gpu.TextureCount);
    }

    private void HotKeys(double now)
    {
        if (m_keys.Pressed(KeyboardKey.F3)) m_overlay.Visible = !m_overlay.Visible;
        if (m_keys.Pressed(KeyboardKey.F11) && !IsWindowState(ConfigFlags.BorderlessWindowMode)) SaveWindowSize();
        // Esc first takes the open hub screen's way back; Esc, M and F11 enter the world as events at its door.
        // A video or interstitial on screen keeps Esc for itself.
        if (!m_adsCover) m_pause.Keys(m_keys);
        if (IsWindowResized()) m_resizedAt = now;
    }

    private void SaveWindowSize()
    {
        m_resizedAt = -1;
        if (!m_saveSize || !IsWindowReady() || IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen() || IsWindowMinimized()) return;
        // Mute is shared with the player's settings, which may have changed it since the start.
        m_settings = m_settings with { Width = GetScreenWidth(), Height = GetScreenHeight(), Muted = PlayerSettings.Load(m_session.Engine.Store).Muted };
        m_settings.Save(m_session.Engine.Store);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The screenshot's file name stamps the real time; the world never sees it.")]
    private void SaveF12()
    {
        var folder = m_session.DataDir ?? Environment.CurrentDirectory;
        var path = Path.Combine(folder, Screenshots.TimestampedName(DateTime.Now));
        if (Screenshots.SaveGameArea(path, m_area))
        {
            // Like every file the game makes in its data folder, owner-only.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            m_session.Engine.Log.Info("screenshot: " + path);
        }
        else m_session.Engine.Log.Error("screenshot: could not write " + path);
    }

    /// <summary>Drops the numbered copies raylib writes on F12 (ours has the game area and a timestamp).</summary>
    private void RemoveRaylibScreenshots()
    {
        if (m_session.DataDir is not { } data) return;
        foreach (var f in Directory.EnumerateFiles(data, "screenshot???.png"))
        {
            try { File.Delete(f); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        // Fonts prepared for a window that never opened.
        if (m_fonts is null)
        {
            try
            {
                m_preparedFonts.GetAwaiter().GetResult().Dispose();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
            }
        }
        m_keys.Raw?.Dispose();
        m_ui = null;
        m_fonts?.Dispose();
        m_scene?.Dispose();
        m_gpu?.Dispose();
        m_audio.Dispose();
        if (IsWindowReady()) CloseWindow();
        m_session.Dispose();
    }
}
