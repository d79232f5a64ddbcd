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
    private readonly MatchAutopilot? m_autopilot;
    private readonly HubOpener? m_opener;

    public GameSession(GameOptions options, IAudioBackend? audio = null, IHost? host = null)
        : this(options, audio, host, store: null)
    {
    }

    /// <summary>A session on a given store (tests pass an in-memory one); with none, the store file in the data folder.</summary>
    public GameSession(GameOptions options, IAudioBackend? audio, IHost? host, IKeyValueStore? store, IAdSdk? ads = null, IStatisticsSdk? statistics = null)
    {
        Options = options;
        GameStatics.Reset();
        // Headless runs need the animators' states and times, not their poses.
        PyramidRally.Engine.Animation.Animator.PoseBones = !options.Headless;
        var log = new Log();
        log.AddSink(new ConsoleErrorSink());
        if (store is null)
        {
            DataDir = DataFolder.Resolve(options.DataDir);
            m_logFile = new FileLogSink(DataDir);
            log.AddSink(m_logFile);
            log.Info(GameVersion.StartLine(DataDir));
            store = new FileKeyValueStore(DataDir, log);
        }
        Engine = new PyramidRally.Engine.Engine(new EngineOptions { Seed = options.Seed, Log = log, Store = store, Audio = audio, Host = host });
        GameContent.RegisterAll(Engine);
        Ads = ads ?? AdNetworks.Create(options, DataDir, Engine.Log);
        AdManager.Install(Engine, Ads);
        Statistics = statistics ?? new LocalStatistics(DataDir);
        StatisticsManager.Install(Statistics);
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
                // The local network in the window waits for a player to watch; headless nobody would.
                if (m_autopilot.Hub is { } hub) hub.UseVideos = Ads is not LocalAdNetwork local || local.Mode == AdMode.Auto;
            }
            m_autopilot.SummaryLine += line => SummaryLine?.Invoke(line);
        }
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
    public bool Finished => Engine.Host.QuitRequested || (m_autopilot is not null && Options.Matches > 0 && m_autopilot.MatchesPlayed >= Options.Matches);

    public int ExitCode => 0;

    public void Tick(float dt)
    {
        Engine.MakeCurrent();
        m_autopilot?.Tick();
        m_opener?.Tick();
        Engine.Step(dt);
    }

    public void Dispose()
    {
        AppLifecycle.Quit(Engine);
        (Ads as IDisposable)?.Dispose();
        m_logFile?.Dispose();
    }

    /// <summary>Errors go to the console; information lines only to the log file, so summaries stay readable.</summary>
    private sealed class ConsoleErrorSink : ILogSink
    {
        public void Write(LogLine line)
        {
            if (line.Level == LogLevel.Error) Console.Error.WriteLine("error: " + line.Text);
        }
    }
}

/// <summary>Process-wide values of the game that a new run starts over.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        GameManager.m_inst = null;
        GameManager.needReward = false;
        ReportManager.m_inst = null;
        ReportManager.gameCount = 0;
        EffectManager.g_inst = null;
        FreeTryPanel.needReward = false;
        HubStatics.Reset();
        WatchAdPanel.needReward = false;
        StoreKitManager._instance = null;
        AdManager.m_inst = null;
        AdManager.videoAdCallback = null;
        AdManager.rewardAd = null;
        Utils.g_dt = new Dictionary<string, PyramidRally.Engine.Audio.AudioSource>(StringComparer.Ordinal);
    }
}
