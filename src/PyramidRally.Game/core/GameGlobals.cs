using PyramidRally.Engine.Audio;

namespace PyramidRally.Game;

/// <summary>
/// The game's class-wide values (the singletons, the reward flags, the match count, the sound table) for one
/// engine's world. The classes keep their static names as doors to the engine that is stepping, so every new
/// engine starts them over and two engines side by side keep their own.
/// </summary>
internal sealed class GameGlobals
{
    public GameManager? GameManager;
    public bool GameManagerNeedReward;
    public ReportManager? ReportManager;
    public int GameCount;
    public EffectManager? EffectManager;
    public bool FreeTryNeedReward;
    public bool ShopNeedReward;
    public bool LevelNeedReward;
    public bool SignNeedReward;
    public bool CharactorLevelNeedReward;
    public bool WatchAdNeedReward;
    public StoreKitManager? StoreKit;
    public AdManager? AdManager;
    public Sdk.IRewardVideo? RewardAd;
    public AdManager.VideoActionCallback? VideoAdCallback;
    public Dictionary<string, AudioSource> Sounds = new(StringComparer.Ordinal);

    /// <summary>The values of the engine that is stepping.</summary>
    public static GameGlobals Current => PyramidRally.Engine.Engine.Current.State<GameGlobals>();
}
