/*
 * Lets the player switch between two arenas and swaps the chosen one into the scene under
 * "Env/Level". A tap on an open arena loads it, hides the panel and stores the choice; a tap on
 * the locked second arena goes to the video gate instead, whose callback does the unlocking. The
 * name of the holder's first child tells which arena is loaded, so LoadLevel and ShowCurrent both
 * depend on it.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Game;

/// <summary>
/// The arena screen: two arena cards; the second opens for good after one rewarded video. The choice is stored
/// and loaded again at the next start.
/// </summary>
public sealed class LevelPanel : Behaviour
{
    public static bool needReward { get => GameGlobals.Current.LevelNeedReward; set => GameGlobals.Current.LevelNeedReward = value; }

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The stored text answers "is it locked", so "false" means open; a missing key reads as "" and
    /// counts as locked.
    /// </summary>
    public static bool Level2Unlocked() => PlayerPrefs.GetString("level2Locked", "") == "false";

    protected override void Start()
    {
        if (Level2Unlocked()) HideBadges();
    }

    protected override void OnEnable() => ShowCurrent();

    /// <summary>A tick on the arena that is loaded now.</summary>
    private void ShowCurrent()
    {
        var level = GameObject.Find("Env/Level")?.Transform;
        // An empty or missing holder counts as the first arena, so one tick is still shown.
        var loaded = level is { ChildCount: > 0 } ? level.GetChild(0).GameObject.Name : "Level1";
        var second = string.Equals(loaded, "Level2", StringComparison.OrdinalIgnoreCase);
        Transform.Find("Level1/Current")?.GameObject.SetActive(!second);
        Transform.Find("Level2/Current")?.GameObject.SetActive(second);
    }

    private void HideBadges()
    {
        Transform.Find("Level2/Ad")?.GameObject.SetActive(false);
        Transform.Find("Level2/Lock")?.GameObject.SetActive(false);
    }

    public void OnLevel1()
    {
        Utils.PlaySound("btn", false, 1);
        LoadLevel("Level1");
        HubPanelMotion.Hide(GameObject);
        PlayerPrefs.SetString("curLevel", "level1");
    }

    public void OnLevel2()
    {
        Utils.PlaySound("btn", false, 1);
        if (!Level2Unlocked())
        {
            // Nothing is loaded or stored here; that waits for LevelUnlockCallback.
            Gate.Show();
            return;
        }
        LoadLevel("Level2");
        HideBadges();
        HubPanelMotion.Hide(GameObject);
        PlayerPrefs.SetString("curLevel", "level2");
    }

    private RewardedVideoGate? m_gate;

    /// <summary>The gate of the second arena's unlock.</summary>
    public RewardedVideoGate Gate => m_gate ??= new RewardedVideoGate(this, nameof(OnLevelUnlockAdClosed), OnLevelUnlockAdClosed, v => needReward = v, LevelUnlockCallback);

    public void OnLevelUnlockAdClosed(bool isEnded) => Gate.Closed(isEnded);

    /// <summary>How long the unlocked card says so before the panel closes.</summary>
    public const float UnlockedSeconds = 1.2f;

    public void LevelUnlockCallback()
    {
        // Without an earned reward the arena, the badges and the store stay as they are.
        if (!needReward) return;
        LoadLevel("Level2");
        HideBadges();
        // Grouped so that the choice of the second arena is not stored without its unlock.
        PlayerPrefs.WriteTogether(() =>
        {
            PlayerPrefs.SetString("curLevel", "level2");
            PlayerPrefs.SetString("level2Locked", "false");
        });
        // The card says what the video bought before the panel goes.
        var unlocked = Transform.Find("Level2/Unlocked")?.GameObject;
        // With no label to show, or the panel already hidden, there is nothing to wait for.
        if (unlocked is null || !GameObject.ActiveInHierarchy)
        {
            HubPanelMotion.Hide(GameObject);
            return;
        }
        unlocked.SetActive(true);
        // Moves the tick now, since OnEnable ran before the arena changed; it must follow
        // LoadLevel, whose new child it reads.
        ShowCurrent();
        Tweens.Sequence(GameObject).AppendInterval(UnlockedSeconds).AppendCallback(() =>
        {
            // The label may have been destroyed during the 1.2 seconds.
            if (unlocked.IsAlive()) unlocked.SetActive(false);
            HubPanelMotion.Hide(GameObject);
        });
    }

    public void LoadLevel(string strName)
    {
        // Comes before the early returns, so the main buttons return even when the arena is
        // already loaded.
        GameManager.GetInst().ShowMainBtns(true);
        var holder = GameObject.Find("Env/Level");
        if (holder is null) return;
        var children = holder.Transform.Children;
        if (children.Count > 0 && children[0].GameObject.Name == strName) return;
        Utils.DestroyAllChildren(holder.Transform);
        var template = Resources.Load<Template>("Prefabs/" + strName);
        if (template is null) return;
        var arena = Instantiate(template, holder.Transform);
        // Gives the instance the plain name that the check above compares, so choosing the same
        // arena again does not rebuild it.
        arena.Name = strName;
        ArenaNavigation.Bake(arena);
    }
}
