using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>The stored list of a catalogue, under its store key.</summary>
public interface ICatalogueArchive<TItem> where TItem : CatalogueItem
{
    string Key { get; }
    List<TItem> Items { get; set; }

    /// <summary>
    /// The stored list, salvaged entry by entry, or nothing when none is stored or none reads; <paramref name="broken"/>
    /// tells that the text broke off, so the entries after the break are missing.
    /// </summary>
    List<TItem>? LoadItems(out bool broken);
}

/// <summary>
/// A catalogue of things to wear: which are owned, their prices, and the one worn. It is kept in the store as its
/// archive's JSON text; a missing or damaged archive gives the default table with the default item worn.
/// </summary>
public abstract class Catalogue<TItem, TArchive>
    where TItem : CatalogueItem
    where TArchive : class, ICatalogueArchive<TItem>, new()
{
    private readonly int m_defaultId;

    protected Catalogue(int defaultId) => m_defaultId = defaultId;

    public TArchive m_archive = new();

    /// <summary>The item worn now.</summary>
    protected TItem? Current { get; private set; }

    protected List<TItem> Items => m_archive.Items;

    /// <summary>Adds the default table to the (empty) list.</summary>
    protected abstract void AddDefaults();

    public void Load()
    {
        var stored = m_archive.LoadItems(out bool broken);
        if (stored is null)
        {
            StartOver();
            return;
        }
        if (broken)
        {
            // What was recovered stays as stored (owned items stay owned); the entries lost after the break come
            // back from the default table, so the shop still offers all of them.
            m_archive.Items = new List<TItem>();
            AddDefaults();
            stored = Items.Select(d => stored.Find(s => s.iId == d.iId) ?? d).Concat(stored.Where(s => !Items.Exists(d => d.iId == s.iId))).ToList();
        }
        m_archive.Items = stored;
        foreach (var item in Items.ToArray())
            if (item.bDefault && (!broken || item.bUnlocked)) Wear(item.iId);
        // An archive with no worn item would leave the match without one: wear the first owned one.
        if (Current is null)
        {
            var owned = Items.Find(c => c.bUnlocked) ?? Items.FirstOrDefault();
            if (owned is not null) Wear(owned.iId);
            else StartOver();
        }
    }

    private void StartOver()
    {
        AddDefaults();
        Wear(m_defaultId);
    }

    public void Save() => PlayerPrefs.SetString(m_archive.Key, ArchiveJson.ToJson(m_archive));

    protected TItem? ById(int iId) => Items.Find(c => c.iId == iId);

    protected bool Wear(int iId)
    {
        var found = ById(iId);
        if (found is null) return false;
        foreach (var c in Items) c.bDefault = false;
        found.bDefault = true;
        Current = found;
        return true;
    }

    public bool Unlock(int iId)
    {
        var found = ById(iId);
        if (found is null) return false;
        found.bUnlocked = true;
        Wear(iId);
        return true;
    }
}

/// <summary>The player's clothes: ownership, prices and the worn item.</summary>
public sealed class ClothesManager() : Catalogue<Clothes, ArchiveClothes>(10)
{
    public Clothes? m_curClothes => Current;

    public void InitClothes()
    {
        var list = m_archive.GetClotheses();
        list.Add(new Clothes(10, true, 0, true, 0, 0));
        list.Add(new Clothes(11, false, 500, false, 0, 2));
        list.Add(new Clothes(12, false, 500, false, 0, 2));
        list.Add(new Clothes(13, false, 800, false, 0, 3));
        list.Add(new Clothes(14, false, 800, false, 0, 3));
        list.Add(new Clothes(15, false, 1000, false, 0, 3));
        list.Add(new Clothes(16, false, 1200, false, 0, 4));
        list.Add(new Clothes(17, false, 1200, false, 0, 4));
        list.Add(new Clothes(18, false, 1100, false, 0, 4));
    }

    protected override void AddDefaults() => InitClothes();

    public List<Clothes> GetClotheses() => Items;
    public Clothes? GetClothesById(int iId) => ById(iId);
    public bool SetCurClothes(int iId) => Wear(iId);
    public Clothes? GetCurClothes() => Current;
}

/// <summary>The player's pompoms: ownership, prices and the worn style.</summary>
public sealed class PompomManager() : Catalogue<Pompom, ArchivePompom>(1)
{
    public Pompom? m_curPompom => Current;

    public void InitPompom()
    {
        var list = m_archive.GetPompoms();
        list.Add(new Pompom(1, true, 0, true, 0, 0));
        list.Add(new Pompom(2, false, 300, false, 0, 1));
        list.Add(new Pompom(3, false, 300, false, 0, 1));
        list.Add(new Pompom(4, false, 600, false, 0, 2));
        list.Add(new Pompom(5, false, 800, false, 0, 3));
        list.Add(new Pompom(6, false, 600, false, 0, 2));
        list.Add(new Pompom(7, false, 900, false, 0, 3));
        list.Add(new Pompom(8, false, 900, false, 0, 3));
        list.Add(new Pompom(9, false, 800, false, 0, 3));
    }

    protected override void AddDefaults() => InitPompom();

    public List<Pompom> GetPompoms() => Items;
    public Pompom? GetPompomById(int iId) => ById(iId);
    public bool SetCurPompom(int iId) => Wear(iId);
    public Pompom? GetCurPompom() => Current;
}
