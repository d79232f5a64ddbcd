using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>
/// The seven-day sign-in calendar: which day comes next, whether it may be signed today, and signing it. The
/// date is the machine's local calendar date, read from the host.
/// </summary>
public sealed class SignManager
{
    public const string DateFormat = "yyyy:MM:dd";

    public ArchiveSign m_archive = new();
    public SignItem? m_curSign;

    /// <summary>Today's local date as stored: "yyyy:MM:dd".</summary>
    public static string TodayText() => PyramidRally.Engine.Engine.Current.Host.LocalNow.ToString(DateFormat, CultureInfo.InvariantCulture);

    public void InitSign()
    {
        var list = m_archive.GetSign();
        list.Add(new SignItem(1, 50));
        list.Add(new SignItem(2, 100));
        list.Add(new SignItem(3, 100));
        list.Add(new SignItem(4, 200));
        list.Add(new SignItem(5, 200));
        list.Add(new SignItem(6, 300));
        list.Add(new SignItem(7, 300));
    }

    public void Load()
    {
        var stored = m_archive.Load();
        if (stored is not null && stored.GetSign().Count > 0)
        {
            m_archive.SetSign(stored.GetSign());
            m_curSign = _GetCurSign();
            if (m_curSign is not null) return;
            ResetSignItem();
            SetCurSign(1);
            // A stored calendar without a day 1 still has a first day to offer.
            m_curSign ??= m_archive.GetSign()[0];
            return;
        }
        m_archive = new ArchiveSign();
        InitSign();
        SetCurSign(1);
    }

    public void Save() => PlayerPrefs.SetString("velmorasSign", ArchiveJson.ToJson(m_archive));

    public void SetCurSign(int iDay)
    {
        var found = m_archive.GetSign().Find(s => s.iDay == iDay);
        if (found is not null) m_curSign = found;
    }

    public SignItem? _GetCurSign() => m_archive.GetSign().Find(s => !s.bSigned);

    public void ResetSignItem()
    {
        foreach (var s in m_archive.GetSign()) s.bSigned = false;
    }

    public void _Sign(int iDay)
    {
        // The date and the calendar land on disk as one write (with the reward, when the caller pays it inside its own).
        PlayerPrefs.WriteTogether(() =>
        {
            foreach (var s in m_archive.GetSign())
            {
                if (s.iDay != iDay) continue;
                PlayerPrefs.SetString("lastSignedTm", TodayText());
                s.bSigned = true;
                Save();
            }
        });
    }

    public void Sign()
    {
        if (m_curSign is null) return;
        _Sign(m_curSign.iDay);
        Load();
    }

    /// <summary>
    /// Whether the current day may be signed now: it is not signed yet, and the stored date of the last sign-in is
    /// not today's date text. Any other stored text allows a sign-in, an earlier date as much as a later one.
    /// </summary>
    public bool CanSign()
    {
        if (m_curSign is null || m_curSign.bSigned) return false;
        return PlayerPrefs.GetString("lastSignedTm", "") != TodayText();
    }

    public SignItem? GetCurSign() => m_curSign;
}
