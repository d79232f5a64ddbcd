/*
 * Keeps the arenas in an archive that Save writes as JSON under one PlayerPrefs key. Load takes
 * the stored list, or seeds two arenas when the archive's load returns null. Unlock changes only
 * the entry in memory, so a Save must follow for it to last; the current arena is held outside the
 * archive.
 */
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>The small arena catalogue: each arena with its price. The arena choice and its unlock live in the store's own keys.</summary>
public sealed class LevelManager
{
    public ArchiveLevel m_archive = new();
    public Level? m_curLevel;

    /// <summary>
    /// Appends without clearing, so a second call would list ids 1 and 2 twice.
    /// </summary>
    public void InitLevel()
    {
        var list = m_archive.GetLevels();
        list.Add(new Level(1, true, 0));
        list.Add(new Level(2, false, 1000));
    }

    public void Load()
    {
        var stored = m_archive.Load();
        if (stored is null) InitLevel();
        else m_archive.SetLevels(stored.GetLevels());
    }

    public void Save() => PlayerPrefs.SetString("velmorasLevel", ArchiveJson.ToJson(m_archive));

    public List<Level> GetLevels() => m_archive.GetLevels();

    public Level? GetLevelById(int iId) => m_archive.GetLevels().Find(l => l.iId == iId);

    public bool SetCurLevel(int iId)
    {
        var found = GetLevelById(iId);
        if (found is null) return false;
        m_curLevel = found;
        return true;
    }

    public Level? GetCurLevel() => m_curLevel;

    public bool Unlock(int iId)
    {
        var found = GetLevelById(iId);
        if (found is null) return false;
        found.bUnlocked = true;
        return true;
    }
}
