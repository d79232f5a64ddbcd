using PyramidRally.Engine;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Game;

/// <summary>Starts the usage-statistics service and tells it of pauses, resumes and the end of the process; sends nothing else.</summary>
public sealed class StatisticsManager : Behaviour, IApplicationLifecycle
{
    public static string appkey = "5f3a9c1e7b2d4a6f8e0c1b3d";
    public const string Channel = "desktop";

    /// <summary>The service this component talks to; given when the component is made.</summary>
    public IStatisticsSdk Sdk { get; set; } = new RecordingStatistics();

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (GameObject.Transform.Parent is null) PyramidRally.Engine.Engine.Current.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Sdk.Start(appkey, Channel);
        Sdk.SetLogEnabled(false);
    }

    public void OnApplicationPause(bool isPause)
    {
        if (isPause) Sdk.OnPause();
        else Sdk.OnResume();
    }

    public void OnApplicationQuit() => Sdk.OnKillProcess();

    /// <summary>Makes the two persistent statistics objects of a run for <paramref name="sdk"/>.</summary>
    public static void Install(IStatisticsSdk sdk)
    {
        var manager = new GameObject("StatisticsManager");
        manager.AddComponent<StatisticsManager>().Sdk = sdk;
        var hook = new GameObject("StatisticsLifecycleHook");
        hook.AddComponent<StatisticsLifecycleHook>().Sdk = sdk;
    }
}

/// <summary>Forwards pauses, resumes and the quit to the usage-statistics service, without starting it.</summary>
public sealed class StatisticsLifecycleHook : Behaviour, IApplicationLifecycle
{
    public IStatisticsSdk Sdk { get; set; } = new RecordingStatistics();

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (GameObject.Transform.Parent is null) PyramidRally.Engine.Engine.Current.DontDestroyOnLoad(GameObject);
    }

    public void OnApplicationPause(bool isPause)
    {
        if (isPause) Sdk.OnPause();
        else Sdk.OnResume();
    }

    public void OnApplicationQuit() => Sdk.OnKillProcess();
}

/// <summary>The entry point for asking the player to rate the game; the prompt does nothing.</summary>
public sealed class StoreKitManager : Behaviour
{
    public static StoreKitManager? _instance { get => GameGlobals.Current.StoreKit; set => GameGlobals.Current.StoreKit = value; }

    protected override bool WantsUpdate => false;

    public static StoreKitManager Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var go = new GameObject("KorvaneStoreKitMgr");
                _instance = go.AddComponent<StoreKitManager>();
                PyramidRally.Engine.Engine.Current.DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    public void GoToComment() { }
}
