using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>Leaving a match from the pause menu.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Back to the hub in the middle of a match: the match counts as abandoned, so there is no settlement, no place
    /// reward and none of the diamonds picked up; the scene reloads on the hub.
    /// </summary>
    public void AbandonMatch()
    {
        if (!m_bStart) return;
        m_bStart = false;
        m_mainBg?.Stop();
        EffectManager.GetInst()?.StopStrong();
        Debug.Log("match abandoned: no settlement, no reward");
        SceneManager.LoadScene("MainScene");
    }
}
