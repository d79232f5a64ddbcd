using PyramidRally.Engine;

namespace PyramidRally.Game;

/// <summary>How the end of a match looks and sounds for the player's place.</summary>
public sealed partial class GameManager
{
    /// <summary>The player's 1-based place among all groups by size (0 without a player group).</summary>
    public int PlayerPlace()
    {
        var items = BuildRankingItems();
        StableSortBySize(items, r => r.iTotalDancers);
        return items.FindIndex(r => r.bSelf) + 1;
    }

    /// <summary>The banner, the confetti for a win, and the sound for the place.</summary>
    public void ShowResult()
    {
        var place = PlayerPlace();
        Utils.PlaySound(ResultBanner.SoundFor(place), false, 1);
        m_overPanel?.GetComponent<ResultBanner>()?.Show(place);
    }
}
