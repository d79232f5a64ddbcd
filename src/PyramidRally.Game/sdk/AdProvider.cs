namespace PyramidRally.Game;

/// <summary>What the game needs of an advertising service: a rewarded video and an interstitial.</summary>
public interface IAdProvider
{
    /// <summary>Shows a rewarded video if one is loaded; <paramref name="onVerified"/> later reports whether it earned its reward.</summary>
    bool TryShowVideo(Action<bool> onVerified);

    /// <summary>Shows an interstitial if one is loaded.</summary>
    bool TryShowInterstitial();
}

/// <summary>The provider of a build without an advertising service: nothing is ever loaded.</summary>
public sealed class NoAdsProvider : IAdProvider
{
    public bool TryShowVideo(Action<bool> onVerified) => false;
    public bool TryShowInterstitial() => false;
}

/// <summary>A provider driven by tests: videos complete (or not) when the test says so.</summary>
public sealed class ScriptedAdProvider : IAdProvider
{
    private readonly Queue<Action<bool>> m_pending = new();

    public bool VideoLoaded { get; set; } = true;
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }

    public bool TryShowVideo(Action<bool> onVerified)
    {
        if (!VideoLoaded) return false;
        VideosShown++;
        m_pending.Enqueue(onVerified);
        return true;
    }

    public bool TryShowInterstitial()
    {
        InterstitialsShown++;
        return true;
    }

    /// <summary>Finishes the oldest video shown, reporting whether it earned its reward.</summary>
    public void FinishVideo(bool verified) => m_pending.Dequeue()(verified);
}
