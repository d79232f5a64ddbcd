using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// Plays the hub between matches as a thrifty player: signs in when it can (doubled when a video is loaded),
/// levels up when the diamonds cover it, now and then buys the cheapest item it can afford (which wears it) or
/// else tries an item on and goes back to what it wears, and unlocks the second arena by video once. It presses
/// the buttons a player would, through the panels' own controls, with short pauses between them.
/// </summary>
public sealed class HubBot
{
    private const double Pause = 0.35;
    private const double VideoWait = 2.5;

    // Which hub the visit belongs to, held weakly: the manager of a hub that is gone must not keep its scene alive.
    private readonly WeakReference<GameManager> m_visited = new(null!);
    private IEnumerator<double>? m_routine;
    private double m_wakeAt;
    private int m_visits;
    private bool m_triedArena;
    private bool m_pickedArena;

    /// <summary>Videos are pressed at all: only when the ad network plays them to the end by itself.</summary>
    public bool UseVideos { get; set; }

    private bool VideoReady => UseVideos && AdManager.IsVideoLoaded;

    /// <summary>Hub visits that ran to the end.</summary>
    public int Visits { get; private set; }

    /// <summary>Runs this hub visit a step further; true while the visit is not over (the match must wait).</summary>
    public bool Busy(GameManager gm, double now)
    {
        if (!m_visited.TryGetTarget(out var visited) || !ReferenceEquals(gm, visited))
        {
            m_visited.SetTarget(gm);
            m_visits++;
            m_routine = Visit();
            m_wakeAt = now;
        }
        if (m_routine is null) return false;
        if (now < m_wakeAt) return true;
        if (!m_routine.MoveNext())
        {
            m_routine = null;
            Visits++;
            return false;
        }
        m_wakeAt = now + m_routine.Current;
        return true;
    }

    private IEnumerator<double> Visit()
    {
        foreach (var w in SignIn()) yield return w;
        foreach (var w in LevelUp()) yield return w;
        foreach (var w in Shop()) yield return w;
        foreach (var w in Arena()) yield return w;
    }

    private IEnumerable<double> SignIn()
    {
        if (!Press("Canvas/StartPanel/BtnSign")) yield break;
        yield return Pause;
        if (Interactable("Canvas/SignPanel/Frame/BtnSign"))
        {
            if (VideoReady && Press("Canvas/SignPanel/Frame/BtnAd")) yield return VideoWait;
            else Press("Canvas/SignPanel/Frame/BtnSign");
            yield return Pause;
            CollectRewards();
            yield return Pause;
        }
        Press("Canvas/SignPanel/BtnClose");
        yield return Pause;
    }

    private static IEnumerable<double> LevelUp()
    {
        if (!Press("Canvas/StartPanel/BtnLevelUp")) yield break;
        yield return Pause;
        if (Press("Canvas/CharactorLevelPanel/Frame/BtnDiamonds")) yield return Pause;
        Press("Canvas/CharactorLevelPanel/BtnClose");
        yield return Pause;
    }

    private IEnumerable<double> Shop()
    {
        if (!Press("Canvas/StartPanel/BtnShop")) yield break;
        yield return Pause;
        var gm = GameManager.GetInst();
        var (tab, item) = CheapestAffordable(gm);
        if (item is not null && m_visits % 2 == 0)
        {
            if (tab == 2)
            {
                Press("Canvas/ShopPanel/BtnPompom");
                yield return Pause;
            }
            Press("Canvas/ShopPanel/Content/" + item.iId.ToString(CultureInfo.InvariantCulture) + "/ClickArea");
            yield return Pause;
            Press("Canvas/ShopPanel/BtnBuy");
            yield return Pause;
        }
        else
        {
            // Window shopping on both tabs: try a locked item on, then tap the worn one again (which wears it).
            foreach (var t in new[] { 1, 2 })
            {
                Press(t == 1 ? "Canvas/ShopPanel/BtnClothes" : "Canvas/ShopPanel/BtnPompom");
                yield return Pause;
                CatalogueItem? worn = t == 1 ? gm.m_clothesMg?.GetCurClothes() : gm.m_pompomMg?.GetCurPompom();
                CatalogueItem? locked = t == 1 ? gm.m_clothesMg?.GetClotheses().Find(c => !c.bUnlocked) : gm.m_pompomMg?.GetPompoms().Find(p => !p.bUnlocked);
                if (locked is not null && Press("Canvas/ShopPanel/Content/" + locked.iId.ToString(CultureInfo.InvariantCulture) + "/ClickArea")) yield return Pause;
                if (worn is not null && Press("Canvas/ShopPanel/Content/" + worn.iId.ToString(CultureInfo.InvariantCulture) + "/ClickArea")) yield return Pause;
            }
        }
        Press("Canvas/ShopPanel/BtnClose");
        yield return Pause;
    }

    /// <summary>The cheapest locked item the balance covers, clothes first among equals.</summary>
    private static (int tab, CatalogueItem? item) CheapestAffordable(GameManager gm)
    {
        var balance = gm.LoadDiamonds();
        var best = (tab: 0, item: (CatalogueItem?)null);
        void Consider(int tab, IEnumerable<CatalogueItem> items)
        {
            foreach (var i in items)
                if (!i.bUnlocked && i.iPrice <= balance && (best.item is null || i.iPrice < best.item.iPrice)) best = (tab, i);
        }
        Consider(1, gm.m_clothesMg?.GetClotheses() ?? new List<Clothes>());
        Consider(2, gm.m_pompomMg?.GetPompoms() ?? new List<Pompom>());
        return best;
    }

    private IEnumerable<double> Arena()
    {
        var unlock = !m_triedArena && !LevelPanel.Level2Unlocked() && VideoReady;
        // Without a video to watch, it still looks at the arenas once and keeps the first.
        if (!unlock && m_pickedArena) yield break;
        if (!Press("Canvas/StartPanel/BtnLevel")) yield break;
        m_pickedArena = true;
        yield return Pause;
        if (!unlock)
        {
            Press("Canvas/LevelPanel/Level1");
            yield return Pause;
            yield break;
        }
        m_triedArena = true;
        Press("Canvas/LevelPanel/Level2");
        yield return VideoWait;
        // Without the reward the panel stays open: take the first arena and leave.
        if (Shown("Canvas/LevelPanel")) Press("Canvas/LevelPanel/Level1");
        yield return Pause;
    }

    /// <summary>Collects the reward effects on screen, as a player taps them.</summary>
    private static void CollectRewards()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas is null) return;
        foreach (var child in canvas.Transform.Children.ToArray())
        {
            if (child.GameObject.Name != "EffectAddDiamonds") continue;
            foreach (var b in child.GameObject.GetComponentsInChildren<Button>()) if (b.Click()) break;
        }
    }

    private static bool Shown(string path) => GameObject.Find(path)?.ActiveInHierarchy ?? false;

    private static bool Interactable(string path)
    {
        var b = GameObject.Find(path)?.GetComponent<Button>();
        return b is not null && b.Interactable && b.IsActiveAndEnabled;
    }

    private static bool Press(string path)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        return button is not null && button.Click();
    }
}
