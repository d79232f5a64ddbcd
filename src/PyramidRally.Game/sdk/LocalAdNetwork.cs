using System.Diagnostics;

namespace PyramidRally.Game.Sdk;

public enum AdShowKind { Video, Interstitial }

/// <summary>What is on screen now, for the window to draw: the creative, how far the video is, whether it has ended.</summary>
public sealed record AdShowState(AdShowKind Kind, int Creative, double Elapsed, double Length, bool Ended, bool Unattended)
{
    public double Remaining => Math.Max(0, Length - Elapsed);
}

/// <summary>The banner on screen: its creative changes every slide interval.</summary>
public sealed record BannerState(int Creative, double Elapsed);

/// <summary>
/// The ad network of the shipped game, all on this machine: requests are answered after a short random delay with
/// the settings' fill rate, and its videos, interstitials and banner are drawn by the window from the state it
/// exposes (<see cref="CurrentShow"/>, <see cref="CurrentBanner"/>) and driven by the window's controls
/// (<see cref="Skip"/>, <see cref="CloseShow"/>). Every notification goes out on the network's own thread.
/// </summary>
public sealed class LocalAdNetwork : IAdSdk, IAdLoader, IDisposable
{
    public const int Creatives = 3;
    public const double UnattendedCloseDelay = 0.3;
    public const double UnattendedInterstitialSeconds = 1.2;

    private readonly object m_lock = new();
    private readonly PriorityQueue<Action, (double due, long order)> m_jobs = new();
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly Random m_random;
    private readonly Thread m_thread;
    private long m_order;
    private bool m_stopped;
    private Showing? m_show;
    private (LocalExpressAd ad, double since)? m_banner;
    private int m_nextCreative;
    private readonly bool m_headless;
    private readonly int m_delayMinMs;
    private readonly int m_delayMaxMs;
    // A game-timed network keeps the game's time instead of the wall clock; see AdvanceTo.
    private readonly bool m_gameTimed;
    private double m_gameNow;
    private bool m_running;
    // A game-timed network runs jobs only while the run waits at a step boundary (AdvanceTo): never during a step.
    private bool m_open;

    /// <param name="gameTimed">Delays count game time, and the run waits at every step for what is due (see
    /// <see cref="AdvanceTo"/>), so a headless run with a seed gets the same answers at the same steps.</param>
    /// <param name="seed">Seed of the delays and the failures; none draws a new one.</param>
    public LocalAdNetwork(AdSettings settings, bool headless, bool gameTimed = false, int? seed = null)
    {
        m_gameTimed = gameTimed;
        m_random = seed is { } s ? new Random(s) : new Random();
        Settings = settings;
        Mode = settings.ParsedMode;
        // Nobody watches a headless run: its unattended videos are short.
        m_headless = headless;
        // Headless, nobody can watch, skip or close: every mode that loads videos plays them to the end and closes
        // them by itself, so refusals ("flaky") and missing fills ("local") are exercised too.
        VideosEndAlone = Mode == AdMode.Auto || (headless && Mode is AdMode.Local or AdMode.Flaky);
        var unattendedHeadless = headless && VideosEndAlone;
        VideoSeconds = unattendedHeadless ? Math.Min(settings.VideoSeconds, 0.5) : settings.VideoSeconds;
        // A headless run steps far faster than real time; its loads answer quickly so they land between frames that matter.
        m_delayMinMs = unattendedHeadless ? Math.Min(settings.LoadDelayMinMs, 20) : settings.LoadDelayMinMs;
        m_delayMaxMs = unattendedHeadless ? Math.Min(settings.LoadDelayMaxMs, 60) : settings.LoadDelayMaxMs;
        m_thread = new Thread(Run) { IsBackground = true, Name = "ad network" };
        m_thread.Start();
    }

    public AdSettings Settings { get; }
    public AdMode Mode { get; }

    /// <summary>Whether a shown video plays to its end and closes with no one at the controls.</summary>
    public bool VideosEndAlone { get; }
    public double VideoSeconds { get; }

    /// <summary>The video or interstitial on screen, if any.</summary>
    public AdShowState? CurrentShow
    {
        get
        {
            lock (m_lock)
            {
                if (m_show is null) return null;
                var elapsed = Now - m_show.Since;
                return new AdShowState(m_show.Kind, m_show.Creative, elapsed, m_show.Length, m_show.Ended, Mode == AdMode.Auto);
            }
        }
    }

    /// <summary>The banner on screen, if any.</summary>
    public BannerState? CurrentBanner
    {
        get
        {
            lock (m_lock)
            {
                if (m_banner is not { } b) return null;
                var elapsed = Now - b.since;
                var interval = b.ad.SlideInterval > 0 ? b.ad.SlideInterval / 1000.0 : double.PositiveInfinity;
                return new BannerState((int)(elapsed / interval) % Creatives, elapsed);
            }
        }
    }

    private double Now => m_gameTimed ? Volatile.Read(ref m_gameNow) : m_clock.Elapsed.TotalSeconds;

    /// <summary>
    /// A game-timed network's step boundary: its time moves to <paramref name="gameSeconds"/>, and the caller waits
    /// until every notification due by then has been sent (still from the network's own thread). Only then does the
    /// network run anything: what a step asks for (even with no delay) waits for the boundary after it, so the answers
    /// wait at the world's door for the same frame in every run, whatever the machine's speed.
    /// </summary>
    public void AdvanceTo(double gameSeconds)
    {
        if (!m_gameTimed) return;
        lock (m_lock)
        {
            Volatile.Write(ref m_gameNow, Math.Max(m_gameNow, gameSeconds));
            // Nothing due and nothing running: the network's thread would wake only to wait again, so it is left
            // asleep (waking it at every step cost the run a system call and the thread a turn, sixty times a second).
            if (!m_stopped && !m_running && !(m_jobs.TryPeek(out _, out var next) && next.due <= m_gameNow)) return;
            m_open = true;
            Monitor.PulseAll(m_lock);
            while (!m_stopped && (m_running || (m_jobs.TryPeek(out _, out var key) && key.due <= m_gameNow)))
                Monitor.Wait(m_lock);
            m_open = false;
        }
    }

    /// <summary>Called on the network's thread before each job (a test stalls the thread here at random).</summary>
    internal Action? BeforeJob { get; set; }

    public void Initialize(Action<bool, string> done) => Later(0, () => done(true, "local ad network, " + Settings));

    public IAdLoader CreateLoader() => this;

    public void RequestPermissions() { }

    public void LoadRewardVideo(AdRequest request, IRewardVideoLoadListener listener) => Answer(() =>
    {
        if (Failed(out var code, out var message)) listener.OnError(code, message);
        else
        {
            var video = new LocalVideo(this);
            listener.OnRewardVideoAdLoad(video);
            listener.OnRewardVideoCached(video);
        }
    });

    public void LoadExpressBanner(AdRequest request, IExpressAdLoadListener listener) => LoadExpress(listener);

    public void LoadExpressInterstitial(AdRequest request, IExpressAdLoadListener listener) => LoadExpress(listener);

    private void LoadExpress(IExpressAdLoadListener listener)
    {
        // Banners and interstitials only show; a run without a window never fills them.
        if (m_headless) return;
        Answer(() =>
        {
            if (Failed(out var code, out var message)) listener.OnError(code, message);
            else listener.OnExpressAdLoad(new[] { new LocalExpressAd() });
        });
    }

    public void ShowExpressBanner(object? activity, IExpressAd ad) => Later(0, () =>
    {
        var local = (LocalExpressAd)ad;
        lock (m_lock) m_banner = (local, Now);
        local.Listener?.OnAdShow();
        local.Listener?.OnRenderSuccess(0, 50);
    });

    public void ShowExpressInterstitial(object? activity, IExpressAd ad) => Later(0, () =>
    {
        var local = (LocalExpressAd)ad;
        if (!Begin(new Showing(AdShowKind.Interstitial, NextCreative(), Now, 0) { Express = local })) return;
        local.Listener?.OnAdShow();
        if (Mode == AdMode.Auto) Later(UnattendedInterstitialSeconds, CloseShow);
    });

    internal void ShowVideo(LocalVideo video) => Later(0, () =>
    {
        var showing = new Showing(AdShowKind.Video, NextCreative(), Now, VideoSeconds) { Video = video };
        if (!Begin(showing))
        {
            // One thing on screen at a time: a second show is refused as a playback error and closes.
            video.Listener?.OnVideoError();
            video.Listener?.OnAdClose();
            return;
        }
        video.Listener?.OnAdShow();
        Later(VideoSeconds, () =>
        {
            lock (m_lock)
            {
                if (m_show != showing) return;
                showing.Ended = true;
            }
            video.Listener?.OnVideoComplete();
            if (VideosEndAlone) Later(UnattendedCloseDelay, CloseShow);
        });
    });

    /// <summary>The skip control: closes a video that has not ended, without a verdict.</summary>
    public void Skip() => Later(0, () =>
    {
        Showing? show;
        lock (m_lock)
        {
            show = m_show;
            if (show is null || show.Kind != AdShowKind.Video || show.Ended) return;
            m_show = null;
        }
        show.Video!.Listener?.OnSkippedVideo();
        show.Video.Listener?.OnAdClose();
    });

    /// <summary>The close control: an ended video reports its verdict (true, or at random in "flaky" mode) and closes; an interstitial closes.</summary>
    public void CloseShow() => Later(0, () =>
    {
        Showing? show;
        lock (m_lock)
        {
            show = m_show;
            if (show is null || (show.Kind == AdShowKind.Video && !show.Ended)) return;
            m_show = null;
        }
        if (show.Kind == AdShowKind.Interstitial)
        {
            show.Express!.Listener?.OnAdClose();
            return;
        }
        bool verified;
        lock (m_random) verified = Mode != AdMode.Flaky || m_random.NextDouble() >= Settings.FlakyFailRate;
        show.Video!.Listener?.OnRewardVerify(verified, 1, "diamonds");
        show.Video.Listener?.OnAdClose();
    });

    /// <summary>A click on the video's bar or on the interstitial.</summary>
    public void ClickShow() => Later(0, () =>
    {
        Showing? show;
        lock (m_lock) show = m_show;
        if (show?.Video is { } v) v.Listener?.OnAdVideoBarClick();
        else show?.Express?.Listener?.OnAdClicked();
    });

    public void ClickBanner() => Later(0, () =>
    {
        LocalExpressAd? ad;
        lock (m_lock) ad = m_banner?.ad;
        ad?.Listener?.OnAdClicked();
    });

    private bool Begin(Showing showing)
    {
        lock (m_lock)
        {
            if (m_show is not null) return false;
            m_show = showing;
            return true;
        }
    }

    private int NextCreative()
    {
        lock (m_lock) return m_nextCreative++ % Creatives;
    }

    private bool Failed(out int code, out string message)
    {
        lock (m_random)
        {
            if (Mode == AdMode.Flaky && m_random.NextDouble() < Settings.FlakyFailRate)
            {
                (code, message) = (40001, "the network did not answer");
                return true;
            }
            if (Mode != AdMode.Auto && m_random.NextDouble() >= Settings.FillRate)
            {
                (code, message) = (20001, "no ad to show right now");
                return true;
            }
        }
        (code, message) = (0, "");
        return false;
    }

    /// <summary>Answers a load after the random delay; "none" never answers.</summary>
    private void Answer(Action answer)
    {
        if (Mode == AdMode.None) return;
        double delay;
        lock (m_random) delay = m_random.Next(m_delayMinMs, Math.Max(m_delayMinMs, m_delayMaxMs) + 1) / 1000.0;
        Later(delay, answer);
    }

    private void Later(double seconds, Action job)
    {
        lock (m_lock)
        {
            if (m_stopped) return;
            m_jobs.Enqueue(job, (Now + seconds, m_order++));
            Monitor.PulseAll(m_lock);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action job;
            lock (m_lock)
            {
                while (true)
                {
                    if (m_stopped) return;
                    if (m_jobs.TryPeek(out _, out var key))
                    {
                        var wait = key.due - Now;
                        if (wait <= 0 && (!m_gameTimed || m_open)) break;
                        // Game time moves only when the run says so, and it pulses then.
                        if (m_gameTimed) Monitor.Wait(m_lock);
                        else Monitor.Wait(m_lock, TimeSpan.FromSeconds(Math.Min(wait, 1)));
                    }
                    else Monitor.Wait(m_lock);
                }
                job = m_jobs.Dequeue();
                m_running = true;
            }
            try
            {
                BeforeJob?.Invoke();
                job();
            }
            finally
            {
                lock (m_lock)
                {
                    m_running = false;
                    Monitor.PulseAll(m_lock);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_stopped = true;
            Monitor.PulseAll(m_lock);
        }
        m_thread.Join(TimeSpan.FromSeconds(2));
    }

    private sealed class Showing
    {
        public Showing(AdShowKind kind, int creative, double since, double length)
        {
            Kind = kind;
            Creative = creative;
            Since = since;
            Length = length;
        }

        public AdShowKind Kind { get; }
        public int Creative { get; }
        public double Since { get; }
        public double Length { get; }
        public bool Ended { get; set; }
        public LocalVideo? Video { get; init; }
        public LocalExpressAd? Express { get; init; }
    }
}

/// <summary>A video of the local network.</summary>
public sealed class LocalVideo : IRewardVideo
{
    private readonly LocalAdNetwork m_network;

    internal LocalVideo(LocalAdNetwork network) => m_network = network;

    public IRewardVideoInteractionListener? Listener { get; private set; }

    public void SetInteractionListener(IRewardVideoInteractionListener listener) => Listener = listener;
    public void Show() => m_network.ShowVideo(this);
    public void Dispose() { }
}

/// <summary>A banner or interstitial of the local network.</summary>
public sealed class LocalExpressAd : IExpressAd
{
    public IExpressAdInteractionListener? Listener { get; private set; }
    public int SlideInterval { get; private set; }

    public void SetInteractionListener(IExpressAdInteractionListener listener) => Listener = listener;
    public void SetSlideInterval(int milliseconds) => SlideInterval = milliseconds;
    public void Dispose() { }
}
