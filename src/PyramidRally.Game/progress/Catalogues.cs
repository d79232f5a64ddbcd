using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>The player's clothes: ownership, prices and the worn item.</summary>
public sealed class ClothesManager
{
    public ArchiveClothes m_archive = new();
    public Clothes? m_curClothes;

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

    public void Load()
    {
        var stored = m_archive.Load();
        if (stored is null)
        {
            InitClothes();
            SetCurClothes(10);
            return;
        }
        m_archive.SetClotheses(stored.GetClotheses());
        foreach (var c in m_archive.GetClotheses().ToArray())
            if (c.bDefault) SetCurClothes(c.iId);
        // An archive with no worn item would leave the match without clothes: wear the first owned one.
        if (m_curClothes is null)
        {
            var owned = m_archive.GetClotheses().Find(c => c.bUnlocked) ?? m_archive.GetClotheses().FirstOrDefault();
            if (owned is not null) SetCurClothes(owned.iId);
            else
            {
                InitClothes();
                SetCurClothes(10);
            }
        }
    }

    public void Save() => PlayerPrefs.SetString("velmorasClothes", ArchiveJson.ToJson(m_archive));

    public List<Clothes> GetClotheses() => m_archive.GetClotheses();

    public Clothes? GetClothesById(int iId) => m_archive.GetClotheses().Find(c => c.iId == iId);

    public bool SetCurClothes(int iId)
    {
        var found = GetClothesById(iId);
        if (found is null) return false;
        foreach (var c in m_archive.GetClotheses()) c.bDefault = false;
        found.bDefault = true;
        m_curClothes = found;
        return true;
    }

    public Clothes? GetCurClothes() => m_curClothes;

    public bool Unlock(int iId)
    {
        var found = GetClothesById(iId);
        if (found is null) return false;
        found.bUnlocked = true;
        SetCurClothes(iId);
        return true;
    }
}

/// <summary>The player's pompoms: ownership, prices and the worn style.</summary>
public sealed class PompomManager
{
    public ArchivePompom m_archive = new();
    public Pompom? m_curPompom;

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

    public void Load()
    {
        var stored = m_archive.Load();
        if (stored is null)
        {
            InitPompom();
            SetCurPompom(1);
            return;
        }
        m_archive.SetPompoms(stored.GetPompoms());
        foreach (var p in m_archive.GetPompoms().ToArray())
            if (p.bDefault) SetCurPompom(p.iId);
        if (m_curPompom is null)
        {
            var owned = m_archive.GetPompoms().Find(p => p.bUnlocked) ?? m_archive.GetPompoms().FirstOrDefault();
            if (owned is not null) SetCurPompom(owned.iId);
            else
            {
                InitPompom();
                SetCurPompom(1);
            }
        }
    }

    public void Save() => PlayerPrefs.SetString("velmorasPompom", ArchiveJson.ToJson(m_archive));

    public List<Pompom> GetPompoms() => m_archive.GetPompoms();

    public Pompom? GetPompomById(int iId) => m_archive.GetPompoms().Find(p => p.iId == iId);

    public bool SetCurPompom(int iId)
    {
        var found = GetPompomById(iId);
        if (found is null) return false;
        foreach (var p in m_archive.GetPompoms()) p.bDefault = false;
        found.bDefault = true;
        m_curPompom = found;
        return true;
    }

    public Pompom? GetCurPompom() => m_curPompom;

    public bool Unlock(int iId)
    {
        var found = GetPompomById(iId);
        if (found is null) return false;
        found.bUnlocked = true;
        SetCurPompom(iId);
        return true;
    }
}
