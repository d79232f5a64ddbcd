using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>The live ranking at the side of the screen and the crown over the largest group.</summary>
public sealed partial class GameManager
{
    /// <summary>The player's group first, then the computer groups in creation order: the tie order of every ranking.</summary>
    internal List<Group> GroupsInRankingOrder()
    {
        var list = new List<Group>(10);
        if (m_groupManager is null) return list;
        if (m_groupManager.m_playerGroup.IsAlive()) list.Add(m_groupManager.m_playerGroup);
        list.AddRange(m_groupManager.m_listEnemyGroup);
        return list;
    }

    internal List<RankingItem> BuildRankingItems()
    {
        var items = new List<RankingItem>(10);
        foreach (var g in GroupsInRankingOrder())
            items.Add(new RankingItem { bSelf = g is PlayerGroup, clothes = g.m_clothesType, iTotalDancers = g.m_listGroupDancer.Count, nickname = g.m_nickname });
        return items;
    }

    /// <summary>Stable sort from largest to smallest (equal sizes keep their order).</summary>
    internal static void StableSortBySize<T>(List<T> list, Func<T, int> size)
    {
        // Insertion sort: stable, in place, and the lists hold ten entries.
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var s = size(item);
            var j = i - 1;
            while (j >= 0 && size(list[j]) < s)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public void InitDynamicRankings()
    {
        var items = BuildRankingItems();
        StableSortBySize(items, r => r.iTotalDancers);
        var template = Resources.Load<Template>("Prefabs/DynamicInfoItem")!;
        for (var k = 0; k < items.Count; k++)
        {
            var item = items[k];
            var row = Instantiate(template, m_objDynamicInfo!.Transform);
            var rect = row.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(-247.5f, -50 - 100 * k);
            var dynamic = new DynamicRankingItem { ranking = k + 1, obj = row, info = item };
            m_listDynamicRanking.Add(dynamic);
            m_rowSlots[dynamic] = new RowSlot(k, k, 0f);
            m_listOriginRankingPos.Add(rect.AnchoredPosition);
            var color = item.bSelf ? Color.White : GroupLook.ColorOf(item.clothes);
            if (item.bSelf)
            {
                var back = row.GetComponent<Image>()!;
                back.Sprite = Resources.Load<Sprite>("UIImg/2/bottom_blue");
                // The player's row shows its blue background as it is.
                back.Color = Color.White;
            }
            row.Transform.Find("You")?.GameObject.SetActive(item.bSelf);
            var backing = item.bSelf ? RowLook.LivePlayerRowBacking : RowLook.LiveRowBacking;
            SetRowText(row, "Rankings", "#" + (k + 1), color, backing);
            SetRowText(row, "Nickname", item.nickname, color, backing);
            SetRowText(row, "Kills", "x" + item.iTotalDancers, color, backing);
            var icon = row.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
            icon.Sprite = Resources.Load<Sprite>("UIImg/3/White");
            if (!item.bSelf) icon.Color = GroupLook.ColorOf(item.clothes);
            GroupLook.ShowSymbol(icon.Transform, item.clothes);
        }
    }

    /// <summary>After a change of palette: the live ranking's rows take the new colours.</summary>
    internal void RecolourRankings()
    {
        foreach (var row in m_listDynamicRanking)
        {
            if (row.info.bSelf || !row.obj.IsAlive()) continue;
            var color = GroupLook.ColorOf(row.info.clothes);
            foreach (var name in new[] { "Rankings", "Nickname", "Kills" })
                if (row.obj!.Transform.Find(name)?.GameObject.GetComponent<Text>() is { } text)
                {
                    text.OutlineColor = RowLook.DarkOutline;
                    RowLook.Colour(text, color, RowLook.LiveRowBacking);
                }
            var icon = row.obj!.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
            if (icon is not null) icon.Color = color;
        }
    }

    /// <summary>Fills a row's text in the row's colour, kept readable on the row's backing.</summary>
    private static Text SetRowText(GameObject row, string child, string value, Color color, Color backing)
    {
        var text = row.Transform.Find(child)!.GameObject.GetComponent<Text>()!;
        text.Value = value;
        text.OutlineColor = RowLook.DarkOutline;
        RowLook.Colour(text, color, backing);
        return text;
    }

    // Lists reused by every refresh (a refresh runs on every join).
    private readonly List<Group> m_refreshGroups = new(10);
    // Where each row is going and where it shows: a row that keeps its slot keeps its slide and its place text.
    private readonly Dictionary<DynamicRankingItem, RowSlot> m_rowSlots = new();

    /// <summary>
    /// A ranking row's place: the slot it belongs in, the slot it shows at, and how far it has slid out of it (0 in
    /// place, 1 gone: aside and clear).
    /// </summary>
    internal readonly record struct RowSlot(int Slot, int Shown, float Out);

    /// <summary>
    /// Seconds a row takes to slide out of its old slot, and again into its new one: a change of place takes the 0.2
    /// seconds the rows' slide took when they passed over each other.
    /// </summary>
    public const float RowSlideSeconds = 0.1f;

    /// <summary>How far aside (toward the arena, in the ranking's units) a row slides as it leaves or comes.</summary>
    public const float RowSlideAside = 90f;
    private readonly List<Group> m_crownGroups = new(10);

    private List<Group> GroupsInRankingOrder(List<Group> into)
    {
        into.Clear();
        if (m_groupManager is null) return into;
        if (m_groupManager.m_playerGroup.IsAlive()) into.Add(m_groupManager.m_playerGroup);
        into.AddRange(m_groupManager.m_listEnemyGroup);
        return into;
    }

    /// <summary>Every group's count first, then one sort and one slide of the rows.</summary>
    public void ReflushDynamicRanking()
    {
        var groups = GroupsInRankingOrder(m_refreshGroups);
        for (var i = 0; i < groups.Count; i++) SetRowCount(groups[i].m_clothesType, groups[i].m_listGroupDancer.Count);
        AniDancersCountRanking();
        SetCrown();
    }

    public void SetDancersCount(E_ClothesType type, int num)
    {
        if (SetRowCount(type, num)) AniDancersCountRanking();
    }

    /// <summary>Writes a group's count into its row (the text only when it changed); false when the group has no row.</summary>
    private bool SetRowCount(E_ClothesType type, int num)
    {
        DynamicRankingItem? row = null;
        foreach (var r in m_listDynamicRanking)
            if (r.info.clothes == type)
            {
                row = r;
                break;
            }
        if (row is null) return false;
        if (row.info.iTotalDancers == num && m_rowSlots.ContainsKey(row)) return true;
        row.info.iTotalDancers = num;
        if (row.obj.IsAlive()) row.obj!.Transform.Find("Kills")!.GameObject.GetComponent<Text>()!.Value = NumberTexts.Times.Of(num);
        return true;
    }

    /// <summary>Sorts the rows by size; those whose place changed slide over to their new slot (<see cref="SlideRankingRows"/>).</summary>
    public void AniDancersCountRanking()
    {
        StableSortBySize(m_listDynamicRanking, r => r.info.iTotalDancers);
        for (var j = 0; j < m_listDynamicRanking.Count; j++)
        {
            var row = m_listDynamicRanking[j];
            if (!row.obj.IsAlive()) continue;
            // A row sliding elsewhere turns to its newest slot from wherever it is.
            if (m_rowSlots.TryGetValue(row, out var at)) m_rowSlots[row] = at with { Slot = j };
            else m_rowSlots[row] = new RowSlot(j, j, 0f);
        }
    }

    protected override void LateUpdate() => SlideRankingRows(Time.DeltaTime);

    /// <summary>
    /// Rows change places without passing over each other: a row whose slot changed slides aside and fades out of its
    /// old slot, then slides and fades into its new one once no other row shows there, so at every moment a slot
    /// shows one row at most and no row's text lies under another's. Runs before the labels are laid out against the
    /// ranking, so they meet the rows where they are drawn this frame.
    /// </summary>
    internal void SlideRankingRows(float dt)
    {
        if (m_listDynamicRanking.Count == 0) return;
        var step = dt / RowSlideSeconds;
        var aside = AccessSettings.For(Engine).ReducedMotion ? 0f : RowSlideAside;
        foreach (var row in m_listDynamicRanking)
        {
            if (!row.obj.IsAlive() || !m_rowSlots.TryGetValue(row, out var at)) continue;
            if (at.Shown == at.Slot && at.Out == 0f) continue;
            if (at.Shown != at.Slot)
            {
                at = at with { Out = MathF.Min(1f, at.Out + step) };
                if (at.Out >= 1f)
                {
                    at = at with { Shown = at.Slot };
                    row.obj!.Transform.Find("Rankings")!.GameObject.GetComponent<Text>()!.Value = NumberTexts.Place.Of(at.Slot + 1);
                }
            }
            else if (!SlotShowsAnother(row, at.Shown)) at = at with { Out = MathF.Max(0f, at.Out - step) };
            m_rowSlots[row] = at;
            var eased = at.Out * at.Out * (3f - 2f * at.Out);
            row.obj!.GetComponent<RectTransform>()!.AnchoredPosition = m_listOriginRankingPos[at.Shown] - new Vector2(aside * eased, 0f);
            row.obj.GetComponent<CanvasGroup>()!.Alpha = 1f - at.Out;
        }
    }

    /// <summary>Whether a row other than <paramref name="row"/> still shows at <paramref name="slot"/>.</summary>
    private bool SlotShowsAnother(DynamicRankingItem row, int slot)
    {
        foreach (var (other, at) in m_rowSlots)
            if (!ReferenceEquals(other, row) && at.Shown == slot && at.Out < 1f && other.obj.IsAlive()) return true;
        return false;
    }

    /// <summary>Where a row is going and where it shows now (for tests).</summary>
    internal RowSlot SlotOf(DynamicRankingItem row) => m_rowSlots[row];

    /// <summary>The crown goes to the largest group, unless the largest has a single dancer.</summary>
    public void SetCrown()
    {
        var groups = GroupsInRankingOrder(m_crownGroups);
        if (groups.Count == 0) return;
        StableSortBySize(groups, g => g.m_listGroupDancer.Count);
        var leader = groups[0];
        if (leader.m_listGroupDancer.Count == 1) return;
        if (leader.m_listGroupDancer.Count == 0) return;
        var crown = leader.Transform.Find("Crown")?.GameObject;
        if (crown is null)
        {
            crown = Instantiate(Resources.Load<Template>("Prefabs/Crown")!, leader.Transform);
            crown.Name = "Crown";
        }
        var h = leader.m_listGroupDancer[0].GetHeight();
        var rows = leader.m_listStair?.Count ?? 1;
        crown.Transform.LocalPosition = new Vector3(0, (h - 0.33f) * rows + 0.5f, 0);
        leader.m_bCurChampoin = true;
        for (var i = 1; i < groups.Count; i++)
        {
            var other = groups[i].Transform.Find("Crown");
            if (other is null) continue;
            groups[i].m_bCurChampoin = false;
            // Gone at once: a new leader can be crowned in the same frame and its old crown must not linger.
            DestroyImmediate(other.GameObject);
        }
    }
}

/// <summary>Spins the crown about its own up axis.</summary>
public sealed class Crown : Behaviour
{
    public float speed = 50f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime);
}
