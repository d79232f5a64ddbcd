using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>The two stored hub values that decide the player's starting group size.</summary>
public sealed partial class GameManager
{
    public void SetTakeDanersCount(int iCount) => PlayerPrefs.SetInt("takeDancersCount", iCount);

    public int GetTakeDancersCount() => PlayerPrefs.GetInt("takeDancersCount", 1);

    public void SetCharactorLevel(int iLevel) => PlayerPrefs.SetInt("characterLevel", iLevel);

    public int GetCharactorLevel() => PlayerPrefs.GetInt("characterLevel", 1);
}
