using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game;

/// <summary>
/// The one door to the advertising network: keeps a rewarded video and an interstitial loaded (a load request every
/// 5 seconds while either is missing), shows one banner, shows the video or the interstitial on request and hands
/// the video's reward verification to the requester's callback.
/// </summary>
/// <remarks>
/// It lives on a root object of its own, "AdManager", made once per engine before the main scene is first built
/// and kept across scene loads, so there is one ad service for the whole run while every reload of the main scene
/// brings a fresh <see cref="GameManager"/>, the only object tagged "GameManager". The network's notifications
/// arrive on its own thread; each listener turns them into an answer event at the world's door (<see cref="WorldDoor"/>)
/// before it logs or touches a field, so everything below runs on the game thread, at a frame boundary, and a
/// recording holds every answer with the frame it entered at.
/// </remarks>
public sealed partial class AdManager : Behaviour
{
    public delegate void VideoActionCallback(bool isEnd);

    public const string NotLoaded = "请先加载广告";

    public static AdManager? m_inst { get => GameGlobals.Current.AdManager; set => GameGlobals.Current.AdManager = value; }
    public static string appId = "5204417";
    public static string bannerAdID = "952044171";
    public static string videoAdID = "952044172";
    public static string interstitialAdID = "952044173";

    private IAdLoader? adNative;
    private object? activity;
    private IExpressAd? mExpressInterstitialAd;
    private IExpressAd? mExpressBannerAd;

    public static IRewardVideo? rewardAd { get => GameGlobals.Current.RewardAd; set => GameGlobals.Current.RewardAd = value; }
    public static VideoActionCallback? videoAdCallback { get => GameGlobals.Current.VideoAdCallback; set => GameGlobals.Current.VideoAdCallback = value; }

    /// <summary>The kind of the door's events that carry the network's answers.</summary>
    public const string AnswerEvent = "ad";

    private RewardAdInteractionListener? m_rewardListener;
    private bool m_initDone;
    private WorldDoor? m_door;
    // The listeners by number (given in the order the world makes them, so a replay numbers them alike), and the
    // network's objects an answer brought, until the answer enters the world. The table is made at the size it
    // will have, so a long run does not grow it step by step.
    private readonly Dictionary<int, IAnswered> m_answered = new(ListenersKept + 1);
    private int m_lastListener;
    private readonly ConcurrentDictionary<long, object> m_subjects = new();
    private long m_lastSubject;

    /// <summary>The network this service talks to; set before the component starts (nothing loads without one).</summary>
    public IAdSdk Sdk { get; set; } = new SilentAdSdk();

    protected override bool WantsUpdate => false;

    /// <summary>The loaded interstitial, if any.</summary>
    public IExpressAd? Interstitial => mExpressInterstitialAd;

    /// <summary>The loaded banner, if any.</summary>
    public IExpressAd? Banner => mExpressBannerAd;

    /// <summary>A rewarded video is loaded and not shown yet.</summary>
    public static bool IsVideoLoaded => rewardAd is not null && !(m_inst.IsAlive() && m_inst.m_showing);

    /// <summary>A rewarded video is on screen.</summary>
    public static bool IsShowingVideo => m_inst.IsAlive() && m_inst.m_showing;

    // A video on screen stays held until it closes; it is not shown a second time meanwhile.
    private bool m_showing;

    /// <summary>
    /// The registered service. Without one (a scene run outside a session), a service that never loads anything is
    /// made on a persistent object of its own, registered and started at once.
    /// </summary>
    public static AdManager GetInst()
    {
        if (m_inst.IsAlive()) return m_inst;
        var go = GameObject.Find("AdManager");
        var found = go?.GetComponent<AdManager>();
        if (found is not null)
        {
            m_inst = found;
            return found;
        }
        var made = Install(PyramidRally.Engine.Engine.Current, new SilentAdSdk());
        made.Register();
        return made;
    }

    /// <summary>Makes the persistent "AdManager" object with its game-thread queue for <paramref name="sdk"/>.</summary>
    public static AdManager Install(PyramidRally.Engine.Engine engine, IAdSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var go = new GameObject("AdManager");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<GameThread>();
        var manager = go.AddComponent<AdManager>();
        manager.Sdk = sdk;
        manager.m_door = engine.Door;
        engine.Door.Handle(AnswerEvent, ApplyAnswer);
        return manager;
    }

    protected override void Start() => Register();

    private void Register()
    {
        if (m_inst.IsAlive() && m_inst != this)
        {
            // A second service in one engine would poll the network twice; the first one stays.
            Destroy(GameObject);
            return;
        }
        m_inst = this;
        Init();
    }

    /// <summary>Starts the network, requests the banner and starts the 5-second load timer.</summary>
    public void Init()
    {
        if (m_initDone) return;
        m_initDone = true;
        m_door ??= Engine.Door;
        if (!m_door.Handles(AnswerEvent)) m_door.Handle(AnswerEvent, ApplyAnswer);
        var init = new InitListener(this);
        Sdk.Initialize((success, message) => Answer(init.Id, AdAnswerKind.Initialized, success, text: message));
        LoadBannerAd();
        StartCoroutine(LoadTimer());
    }

    private IEnumerator LoadTimer()
    {
        while (true)
        {
            LoadVideoAndInter();
            yield return new WaitForSeconds(5f);
        }
    }

    public static void callbackMethod(bool success, string message)
    {
        if (success) Debug.Log("SDK初始化成功" + "True" + "SDK初始化成功信息" + message);
        else Debug.Log("SDK初始化失败" + "False" + "SDK初始化失败信息" + message);
    }

    /// <summary>Listeners kept for their answers: the latest ones (a run of many matches must not keep every one it made).</summary>
    internal const int ListenersKept = 256;

    /// <summary>
    /// Numbers a listener the service made (on the game thread), so its answers can name it. The oldest listener goes
    /// when more than <see cref="ListenersKept"/> are held; an answer naming it later is dropped with an error line.
    /// </summary>
    internal int Register(IAnswered listener)
    {
        m_answered[++m_lastListener] = listener;
        m_answered.Remove(m_lastListener - ListenersKept);
        return m_lastListener;
    }

    /// <summary>
    /// What the network told listener <paramref name="listener"/>, from any thread: an event at the world's door. A
    /// network object it brought (a loaded video or express ad) waits beside it; a replay, which has none, puts a
    /// stand-in in its place.
    /// </summary>
    internal void Answer(int listener, AdAnswerKind kind, bool flag = false, int number = 0, string text = "", object? subject = null)
    {
        long held = 0;
        if (subject is not null)
        {
            held = Interlocked.Increment(ref m_lastSubject);
            m_subjects[held] = subject;
        }
        var door = m_door ?? Engine.Door;
        door.Post(WorldEvent.Of(AnswerEvent, listener, (int)kind, held, flag, number, text ?? ""));
    }

    /// <summary>An answer entering the world: the listener it names does its work.</summary>
    private static void ApplyAnswer(WorldEvent e)
    {
        var manager = m_inst;
        if (!manager.IsAlive())
        {
            Debug.LogError("ad: an answer came with no ad service running; it is dropped");
            return;
        }
        var id = e.Number(0);
        var kind = (AdAnswerKind)e.Number(1);
        var held = long.Parse(e.Args.Split(' ')[2], CultureInfo.InvariantCulture);
        object? subject = null;
        if (held != 0) manager.m_subjects.TryRemove(held, out subject);
        if (!manager.m_answered.TryGetValue(id, out var listener))
        {
            Debug.LogError("ad: an answer names no listener of this service; it is dropped");
            return;
        }
        listener.Apply(kind, e.Flag(3), e.Number(4), e.Text(5), subject);
    }

    public IAdLoader AdNative
    {
        get
        {
            adNative ??= Sdk.CreateLoader();
            Sdk.RequestPermissions();
            return adNative;
        }
    }

    public object? GetActivity() => activity ??= PyramidRally.Engine.Engine.Current.Host;

    public void LoadVideoAndInter()
    {
        LoadVideoAd();
        LoadInterstitialAd();
    }

    public void LoadVideoAd()
    {
        if (rewardAd is not null) return;
        videoAdCallback = null;
        AdNative.LoadRewardVideo(new AdRequest(videoAdID), new RewardVideoAdListener(this));
    }

    /// <summary>
    /// Shows the loaded rewarded video; <paramref name="closeCallback"/> runs when the network reports the reward
    /// verification of this video, with its verified flag. Without a loaded video it logs "请先加载广告" and the
    /// callback never runs. Returns whether a video was shown.
    /// </summary>
    public bool ShowVideoAd(VideoActionCallback closeCallback) => ShowVideoAd(closeCallback, null);

    /// <summary>As <see cref="ShowVideoAd(VideoActionCallback)"/>; <paramref name="onClosed"/> runs when this video closes, verified or not.</summary>
    public bool ShowVideoAd(VideoActionCallback closeCallback, Action? onClosed)
    {
        if (rewardAd is not null && !m_showing)
        {
            m_showing = true;
            videoAdCallback = closeCallback;
            if (m_rewardListener is not null)
            {
                m_rewardListener.callback = closeCallback;
                m_rewardListener.onClosed = onClosed;
            }
            rewardAd.Show();
            return true;
        }
        Debug.LogRoutineError(NotLoaded);
        return false;
    }

    public void LoadInterstitialAd()
    {
        if (mExpressInterstitialAd is not null) return;
        AdNative.LoadExpressInterstitial(new AdRequest(interstitialAdID), new ExpressAdListener(this, 2));
    }

    /// <summary>An interstitial is on screen: shown, and neither closed nor failed to render since.</summary>
    public bool InterstitialShowing { get; private set; }

    public void ShowInterstitialAd()
    {
        if (mExpressInterstitialAd is not null)
        {
            InterstitialShowing = true;
            Sdk.ShowExpressInterstitial(GetActivity(), mExpressInterstitialAd);
        }
        else Debug.LogRoutineError(NotLoaded);
    }

    /// <summary>The interstitial could not be drawn: nothing covers the screen.</summary>
    internal void OnExpressRenderFailed(int type)
    {
        if (type == 2) InterstitialShowing = false;
    }

    public void LoadBannerAd()
    {
        var width = Screen.Width;
        Debug.Log("ExpressBannerAd, width = " + width.ToString(CultureInfo.InvariantCulture));
        if (mExpressBannerAd is not null) return;
        AdNative.LoadExpressBanner(new AdRequest(bannerAdID, width, 50), new ExpressAdListener(this, 1));
    }

    public void ShowBannerAd()
    {
        if (mExpressBannerAd is not null)
        {
            mExpressBannerAd.SetSlideInterval(60000);
            Sdk.ShowExpressBanner(GetActivity(), mExpressBannerAd);
        }
        else Debug.LogRoutineError(NotLoaded);
    }

    private void OnRewardVideoLoaded(IRewardVideo video)
    {
        // Every tick without a video sends a request, so a slow network can answer several: the first one is held,
        // later ones are let go instead of replacing a video that may be on screen.
        if (rewardAd is not null)
        {
            if (!ReferenceEquals(rewardAd, video)) video.Dispose();
            return;
        }
        rewardAd = video;
        m_rewardListener = new RewardAdInteractionListener(this, video);
        video.SetInteractionListener(m_rewardListener);
    }

    private void OnRewardVideoClosed(IRewardVideo? video)
    {
        // Only the held video's close clears it.
        if (rewardAd is null || (video is not null && !ReferenceEquals(rewardAd, video))) return;
        m_showing = false;
        rewardAd.Dispose();
        rewardAd = null;
    }

    private void OnExpressLoaded(int type, IReadOnlyList<IExpressAd> ads)
    {
        if (ads.Count == 0) return;
        var ad = ads[0];
        if (type == 1)
        {
            mExpressBannerAd = ad;
            ad.SetInteractionListener(new ExpressAdInteractionListener(this, 1));
            ShowBannerAd();
        }
        else
        {
            mExpressInterstitialAd = ad;
            ad.SetInteractionListener(new ExpressAdInteractionListener(this, 2));
        }
    }

    private void OnExpressClosed(int type)
    {
        if (type == 1)
        {
            mExpressBannerAd?.Dispose();
            mExpressBannerAd = null;
        }
        else
        {
            mExpressInterstitialAd?.Dispose();
            mExpressInterstitialAd = null;
            InterstitialShowing = false;
        }
    }

    private static string Flag(bool b) => b ? "True" : "False";
}
