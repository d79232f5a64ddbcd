namespace PyramidRally.Game.Sdk;

/// <summary>
/// An advertising network driven by tests: load requests wait until the test fills or fails them, and a shown video
/// does what the test tells it. Notifications go out on whatever thread the test calls from, so a test can send
/// them from threads of its own.
/// </summary>
public sealed class ScriptedAdSdk : IAdSdk, IAdLoader
{
    private readonly object m_lock = new();
    private readonly Queue<IRewardVideoLoadListener> m_videoLoads = new();
    private readonly Queue<IExpressAdLoadListener> m_interstitialLoads = new();
    private readonly Queue<IExpressAdLoadListener> m_bannerLoads = new();
    private readonly List<AdRequest> m_requests = new();

    /// <summary>What initialisation reports.</summary>
    public bool InitSucceeds { get; set; } = true;

    /// <summary>Answers every rewarded-video request at once with a fresh video.</summary>
    public bool FillVideosAtOnce { get; set; }

    public int VideosShown { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int BannersShown { get; private set; }
    public int PermissionRequests { get; private set; }

    /// <summary>The video shown last.</summary>
    public ScriptedVideo? ShownVideo { get; private set; }

    /// <summary>The express ad shown last as an interstitial.</summary>
    public ScriptedExpressAd? ShownInterstitial { get; private set; }

    /// <summary>The express ad shown last as a banner.</summary>
    public ScriptedExpressAd? ShownBanner { get; private set; }

    public IReadOnlyList<AdRequest> Requests
    {
        get
        {
            lock (m_lock) return m_requests.ToArray();
        }
    }

    public int PendingVideoLoads
    {
        get
        {
            lock (m_lock) return m_videoLoads.Count;
        }
    }

    public void Initialize(Action<bool, string> done) => done(InitSucceeds, InitSucceeds ? "scripted" : "scripted failure");

    public IAdLoader CreateLoader() => this;

    public void RequestPermissions() => PermissionRequests++;

    public void ShowExpressBanner(object? activity, IExpressAd ad)
    {
        BannersShown++;
        ShownBanner = (ScriptedExpressAd)ad;
        ShownBanner.Listener?.OnAdShow();
    }

    public void ShowExpressInterstitial(object? activity, IExpressAd ad)
    {
        InterstitialsShown++;
        ShownInterstitial = (ScriptedExpressAd)ad;
        ShownInterstitial.Listener?.OnAdShow();
    }

    public void LoadRewardVideo(AdRequest request, IRewardVideoLoadListener listener)
    {
        lock (m_lock)
        {
            m_requests.Add(request);
            if (!FillVideosAtOnce)
            {
                m_videoLoads.Enqueue(listener);
                return;
            }
        }
        listener.OnRewardVideoAdLoad(new ScriptedVideo(this));
    }

    public void LoadExpressBanner(AdRequest request, IExpressAdLoadListener listener)
    {
        lock (m_lock)
        {
            m_requests.Add(request);
            m_bannerLoads.Enqueue(listener);
        }
    }

    public void LoadExpressInterstitial(AdRequest request, IExpressAdLoadListener listener)
    {
        lock (m_lock)
        {
            m_requests.Add(request);
            m_interstitialLoads.Enqueue(listener);
        }
    }

    /// <summary>Answers the oldest waiting video request with a video; null when none waits.</summary>
    public ScriptedVideo? FillVideo()
    {
        IRewardVideoLoadListener? listener;
        lock (m_lock) m_videoLoads.TryDequeue(out listener);
        if (listener is null) return null;
        var video = new ScriptedVideo(this);
        listener.OnRewardVideoAdLoad(video);
        return video;
    }

    /// <summary>Answers the oldest waiting video request with an error.</summary>
    public bool FailVideo(int code, string message)
    {
        IRewardVideoLoadListener? listener;
        lock (m_lock) m_videoLoads.TryDequeue(out listener);
        listener?.OnError(code, message);
        return listener is not null;
    }

    /// <summary>Answers the oldest waiting interstitial request with <paramref name="count"/> ads (0: an empty list).</summary>
    public IReadOnlyList<ScriptedExpressAd> FillInterstitial(int count = 1) => FillExpress(m_interstitialLoads, count);

    /// <summary>Answers the oldest waiting banner request with <paramref name="count"/> ads (0: an empty list).</summary>
    public IReadOnlyList<ScriptedExpressAd> FillBanner(int count = 1) => FillExpress(m_bannerLoads, count);

    public bool FailBanner(int code, string message)
    {
        IExpressAdLoadListener? listener;
        lock (m_lock) m_bannerLoads.TryDequeue(out listener);
        listener?.OnError(code, message);
        return listener is not null;
    }

    private IReadOnlyList<ScriptedExpressAd> FillExpress(Queue<IExpressAdLoadListener> queue, int count)
    {
        IExpressAdLoadListener? listener;
        lock (m_lock) queue.TryDequeue(out listener);
        var ads = new List<ScriptedExpressAd>();
        if (listener is null) return ads;
        for (var i = 0; i < count; i++) ads.Add(new ScriptedExpressAd());
        listener.OnExpressAdLoad(ads);
        return ads;
    }

    internal void Shown(ScriptedVideo video)
    {
        VideosShown++;
        ShownVideo = video;
    }
}

/// <summary>A video of the scripted network; the test plays its events.</summary>
public sealed class ScriptedVideo : IRewardVideo
{
    private readonly ScriptedAdSdk m_sdk;

    internal ScriptedVideo(ScriptedAdSdk sdk) => m_sdk = sdk;

    public IRewardVideoInteractionListener? Listener { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsDisposed { get; private set; }

    public void SetInteractionListener(IRewardVideoInteractionListener listener) => Listener = listener;

    public void Show()
    {
        IsShown = true;
        m_sdk.Shown(this);
        Listener?.OnAdShow();
    }

    public void Dispose() => IsDisposed = true;

    public void Verify(bool verified) => Listener?.OnRewardVerify(verified, 1, "diamonds");
    public void Complete() => Listener?.OnVideoComplete();
    public void Skip() => Listener?.OnSkippedVideo();
    public void Close() => Listener?.OnAdClose();
    public void Error() => Listener?.OnVideoError();
    public void BarClick() => Listener?.OnAdVideoBarClick();

    /// <summary>Watched to the end and closed: complete, verified true, closed.</summary>
    public void WatchToTheEnd()
    {
        Complete();
        Verify(true);
        Close();
    }
}

/// <summary>An express ad of the scripted network.</summary>
public sealed class ScriptedExpressAd : IExpressAd
{
    public IExpressAdInteractionListener? Listener { get; private set; }
    public int SlideInterval { get; private set; }
    public bool IsDisposed { get; private set; }

    public void SetInteractionListener(IExpressAdInteractionListener listener) => Listener = listener;
    public void SetSlideInterval(int milliseconds) => SlideInterval = milliseconds;
    public void Dispose() => IsDisposed = true;

    public void Close() => Listener?.OnAdClose();
    public void Click() => Listener?.OnAdClicked();
}
