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
        if (options.Replay is not null)
        {
            // A replay runs on what the recorded run started from, in memory: the player's own files stay untouched.
            var replay = ReplayFiles.Load(options.Replay);
            replay.ApplyTo(options);
            m_playback = new ReplayPlayback(replay, host);
            host = m_playback.Host;
            store = replay.CreateStore();
        }
        var log = new Log();
        // Errors go to the console; information lines only to the log file, so summaries stay readable.
        log.AddSink(new ConsoleLogSink(errorsOnly: true));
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
        host ??= new HeadlessHost();
        if (options.Record is not null)
        {
            m_recorder = ReplayFiles.Record(options.Record, options, host);
            tracked.ValueFound += m_recorder.Stored;
        }
        Engine = new PyramidRally.Engine.Engine(new EngineOptions { Seed = options.Seed, Log = log, Store = tracked, Audio = audio, Host = host, PoseBones = !options.Headless });
        GameContent.RegisterAll(Engine);
        Ads = ads ?? AdNetworks.Create(options, DataDir, Engine.Log);
        AdManager.Install(Engine, Ads);
        Statistics = statistics ?? new LocalStatistics(DataDir);
        StatisticsManager.Install(Statistics);
        SaveNotice.Install();
        // A player hears the music at once; the rest is made before it is needed.
        if (!options.Headless) _ = PyramidRally.Game.Content.Audio.SoundBank.PrepareAll();
        Engine.LoadSceneNow(MainSceneBuilder.SceneName);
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

    public GameOptions Options { get; }
    public PyramidRally.Engine.Engine Engine { get; }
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

    /// <summary>The recorded run being played back, if any.</summary>
    public ReplayPlayback? Playback => m_playback;

    /// <summary>Non-zero when some change never reached the disk (the store logged why).</summary>
    public int ExitCode => m_fileStore is { HasUnsavedChanges: true } ? 1 : 0;

    /// <summary>Why progress is not reaching the disk right now, if it is not.</summary>
    public SaveProblem SaveProblem => Engine.Store.Problem;

    public void Tick(float dt)
    {
        Engine.MakeCurrent();
        m_playback?.BeforeStep(Engine.Input);
        m_recorder?.Step(StepInput.Of(Engine.Input), Engine.Host);
        m_autopilot?.Tick();
        m_opener?.Tick();
        Engine.Step(dt);
        if (m_fileStore is { HasUnsavedChanges: true } && Engine.Clock.FrameCount % RetryWriteSteps == 0) m_fileStore.TryWritePending();
        (Ads as LocalAdNetwork)?.AdvanceTo(Engine.Clock.TimeExact);
        m_watcher?.AfterStep();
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
