using PyramidRally.Engine;
using PyramidRally.Engine.Audio;
using PyramidRally.Engine.Storage;
using PyramidRally.Game.Content;
using PyramidRally.Game.Content.Scene;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game;

/// <summary>
/// One run of the game: the engine with the player's store and log in the data folder, the content and the main
/// scene, and, when asked, the unattended driver that plays matches.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink? m_logFile;
    private readonly FileKeyValueStore? m_fileStore;

    /// <summary>How often, in steps, changes that a failed write left in memory are tried again (five seconds).</summary>
    public const int RetryWriteSteps = 300;
    private readonly MatchAutopilot? m_autopilot;
    private readonly HubOpener? m_opener;
    private readonly MatchWatcher? m_watcher;
    private readonly ReplayPlayback? m_playback;
    private readonly ReplayRecorder? m_recorder;

    public GameSession(GameOptions options, IAudioBackend? audio = null, IHost? host = null)
        : this(options, audio, host, store: null)
    {
    }

    /// <summary>A session on a given store (tests pass an in-memory one); with none, the store file in the data folder.</summary>
    public GameSession(GameOptions options, IAudioBackend? audio, IHost? host, IKeyValueStore? store, IAdSdk? ads = null, IStatisticsSdk? statistics = null)
    {
        Options = options;
        Host = new SessionHost(host ?? new HeadlessHost());
        if (options.Replay is not null)
        {
            // A replay runs on what the recorded run started from, in memory: the player's own files stay untouched.
            var replay = ReplayFiles.Load(options.Replay);
            replay.ApplyTo(options);
            m_playback = new ReplayPlayback(replay);
            Host.Screen = replay.Screen;
            if (replay.Date is { } date) Host.StartFrom(date);
            store = replay.CreateStore();
            // The recorded network's answers come back from the file; this one answers nothing.
            ads = new ReplayedAdSdk(replay.Ads);
        }
        var log = new Log();
        // Errors go to the console; information lines and the services' routine lines only to the log file, so
        // summaries stay readable. --verbose echoes the whole log.
        log.AddSink(new ConsoleLogSink(errorsOnly: true, verbose: options.Verbose));
        if (store is null)
        {
            DataDir = DataFolder.Resolve(GameFiles.FolderName, options.DataDir);
            m_logFile = new FileLogSink(DataDir, GameFiles.LogName);
            // The log cannot tell its own failure in its file: the console and the captured lines get it.
            m_logFile.Failed += log.Error;
            log.AddSink(m_logFile);
            log.Info(GameVersion.StartLine(DataDir));
            store = m_fileStore = new FileKeyValueStore(DataDir, log);
        }
        // Headless runs need the animators' states and times, not their poses.
        var tracked = new TrackedStore(store);
        if (options.Record is not null)
        {
            m_recorder = ReplayFiles.Record(options.Record, options, Host);
            tracked.ValueFound += m_recorder.Stored;
            Host.DateRead += m_recorder.Date;
        }
        Engine = new PyramidRally.Engine.Engine(new EngineOptions { Seed = options.Seed, Log = log, Store = tracked, Audio = audio, Host = Host, PoseBones = !options.Headless });
        Host.GameTime = () => Engine.Clock.TimeExact;
        Engine.State<MarksLayout>().On = options.LayOutMarks;
        Engine.Door.Replaying = m_playback is not null;
        if (m_recorder is not null) Engine.Door.Entered += m_recorder.Event;
        WindowEvents.Register(Engine);
        GameContent.RegisterAll(Engine);
        Ads = ads ?? AdNetworks.Create(options, DataDir, Engine.Log);
        m_recorder?.Ads(ReplayedAdSdk.ModeOf(Ads));
        AdManager.Install(Engine, Ads);
        Statistics = statistics ?? new LocalStatistics(DataDir);
        StatisticsManager.Install(Statistics);
        SaveNotice.Install();
        // A player hears the music at once; the rest is made before it is needed, headless too (so a long run
        // holds the same content from its first match to its last), there without the music's samples.
        _ = GameContent.PrepareAll(options.Headless);
        Engine.LoadSceneNow(MainSceneBuilder.SceneName);
        if (options.BuildAheadWhileLoading) BuildAhead();
        if (options.OpenPanel is not null) m_opener = new HubOpener(options.OpenPanel);
        if (options.Matches > 0 || options.Bot)
        {
            m_autopilot = new MatchAutopilot(options.Matches, options.Bot, options.Seed);
            if (options.Bot)
            {
                m_autopilot.Videos = BotVideos.For(Ads);
                if (m_autopilot.Hub is { } hub) hub.UseVideos = m_autopilot.Videos.UseVideos;
            }
            m_autopilot.SummaryLine += line => SummaryLine?.Invoke(line);
        }
        else m_watcher = new MatchWatcher(options.Seed, line => SummaryLine?.Invoke(line));
    }

    /// <summary>
    /// The loading's last steps, unless done already: the dancers the matches grow by, with the pose table they share,
    /// and the walkable grid of the arena the hub will show, so that neither the first frame nor the first match's
    /// builds them (long-lived objects made once, before the player's first frame). The constructor does it when
    /// <see cref="GameOptions.BuildAheadWhileLoading"/> is set; the window does it on a worker while its window opens,
    /// when nothing else touches the world. It must never run while a step runs.
    /// </summary>
    public void BuildAhead() => Engine.RunAsCurrent(static e =>
    {
        DancerPool.For(e).Reserve(GameManager.PrewarmedDancers);
        ArenaNavigation.BakeAhead();
    });

    public GameOptions Options { get; }
    public PyramidRally.Engine.Engine Engine { get; }

    /// <summary>The host the world sees: the program's, with the date read once and, in a replay, the recorded screen.</summary>
    public SessionHost Host { get; }
    public string? DataDir { get; }

    /// <summary>The advertising network of this run.</summary>
    public IAdSdk Ads { get; }

    /// <summary>The usage-statistics service of this run.</summary>
    public IStatisticsSdk Statistics { get; }
    public MatchAutopilot? Autopilot => m_autopilot;

    /// <summary>One line per finished match.</summary>
    public event Action<string>? SummaryLine;

    /// <summary>All requested matches were played, or the host asked to quit.</summary>
    public bool Finished => Engine.Host.QuitRequested || (m_autopilot is not null && Options.Matches > 0 && m_autopilot.MatchesPlayed >= Options.Matches)
        || (m_playback?.Done ?? false);

    /// <summary>The pause menu (or the settings opened from it) is showing: the window runs only interface frames.</summary>
    public bool Paused
    {
        get
        {
            Engine.MakeCurrent();
            return PauseMenu.Find()?.IsPaused ?? false;
        }
    }

    /// <summary>The recorded run being played back, if any.</summary>
    public ReplayPlayback? Playback => m_playback;

    /// <summary>Non-zero when some change never reached the disk (the store logged why), or a replay drifted from its recording.</summary>
    public int ExitCode => m_fileStore is { HasUnsavedChanges: true } || m_playback?.Divergence is not null ? 1 : 0;

    /// <summary>Why progress is not reaching the disk right now, if it is not.</summary>
    public SaveProblem SaveProblem => Engine.Store.Problem;

    /// <summary>
    /// One frame: a game step of <paramref name="dt"/> seconds. A replay plays its next recorded frame instead, a
    /// step or a frame of the interface alone, with the recorded input and events.
    /// </summary>
    public void Tick(float dt)
    {
        Engine.MakeCurrent();
        if (m_playback is not null)
        {
            if (m_playback.Done) return;
            m_playback.BeforeFrame(Engine, Host);
            if (m_playback.NextKind == FrameKind.Interface)
            {
                RunInterfaceFrame();
                return;
            }
        }
        var input = StepInput.Of(Engine.Input);
        m_autopilot?.Tick();
        m_opener?.Tick();
        Engine.Step(dt);
        AfterFrame(FrameKind.Step, input);
        if (m_fileStore is { HasUnsavedChanges: true } && Engine.Clock.FrameCount % RetryWriteSteps == 0) m_fileStore.TryWritePending();
        m_watcher?.AfterStep();
    }

    /// <summary>
    /// A frame of the interface alone, while the pause menu shows: only it answers the input, no game time passes.
    /// A replay brings its own frames (see <see cref="Tick"/>), so this does nothing then.
    /// </summary>
    public void TickInterface()
    {
        Engine.MakeCurrent();
        if (m_playback is not null) return;
        RunInterfaceFrame();
    }

    private void RunInterfaceFrame()
    {
        var input = StepInput.Of(Engine.Input);
        Engine.StepInterfaceOnly();
        AfterFrame(FrameKind.Interface, input);
    }

    private void AfterFrame(FrameKind kind, StepInput input)
    {
        var step = Engine.Clock.FrameCount;
        if (m_recorder is not null)
        {
            m_recorder.Frame(kind, input, Engine.Host);
            if (kind == FrameKind.Step && step % ReplayRecorder.HashEvery == 0) m_recorder.Hash(step, WorldHash.Of(Engine));
        }
        if (m_playback is not null)
        {
            m_playback.AfterFrame(Engine);
            if (m_playback.Divergence is { } d) Engine.Log.Error(d);
            else if (m_playback.Done && !m_playback.Replay.Complete)
                Engine.Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"replay: the recording stops after frame {m_playback.Played} without its end line: the recorded run was cut off there, and is played up to that point"));
        }
        // The boundary before the next frame: a game-timed network runs what is due now, so its answers wait at the
        // door for that frame whatever the machine's speed.
        (Ads as LocalAdNetwork)?.AdvanceTo(Engine.Clock.TimeExact);
    }

    public void Dispose()
    {
        AppLifecycle.Quit(Engine);
        m_fileStore?.TryWritePending();
        (Ads as IDisposable)?.Dispose();
        m_recorder?.Dispose();
        (Statistics as IDisposable)?.Dispose();
        m_logFile?.Dispose();
    }
}
