namespace PyramidRally.Game;

/// <summary>The class-wide flags of the hub screens' video gates, cleared when a new run starts.</summary>
public static class HubStatics
{
    public static void Reset()
    {
        ShopPanel.needReward = false;
        LevelPanel.needReward = false;
        SignPanel.needReward = false;
        CharactorLevelPanel.needReward = false;
    }
}
