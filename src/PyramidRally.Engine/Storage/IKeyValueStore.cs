namespace PyramidRally.Engine.Storage;

/// <summary>Integers and strings under string keys; each read names the default for a missing key.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// Runs <paramref name="change"/>; every write it makes (also in nested calls) reaches lasting storage as one
    /// write when the outermost call ends, so a crash leaves either none of them or all of them.
    /// </summary>
    void WriteTogether(Action change) => change();

    /// <summary>Why changes are not reaching lasting storage right now; <see cref="SaveProblem.None"/> when they are.</summary>
    SaveProblem Problem => SaveProblem.None;

    /// <summary>The value under <paramref name="key"/> as it is filed, a number or a text (both null when missing), never read across types.</summary>
    (int? Number, string? Text) Raw(string key)
    {
        const string none = "\u0000none";
        var text = GetString(key, none);
        if (text != none) return (null, text);
        return HasKey(key) ? (GetInt(key), null) : (null, null);
    }
}

/// <summary>Why a store's changes stay in memory.</summary>
public enum SaveProblem
{
    None,

    /// <summary>The disk (or the user's quota) is full.</summary>
    DiskFull,

    /// <summary>The file or its folder cannot be written for another reason (rights, a read-only disk, damage).</summary>
    CannotWrite,
}

/// <summary>A store kept in memory only, for tests. Every write outside <see cref="WriteTogether"/>, and each outermost <see cref="WriteTogether"/>, is one commit.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);
    private int m_depth;
    private bool m_changed;

    /// <summary>Raised after each commit: what a store on disk would hold if the program were killed now.</summary>
    public event Action? Committed;

    // A value under the other type is read across as the file store reads it (a replay's store must give the same).
    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out var v)
        ? v is int i ? i : v is string s && int.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue
        : defaultValue;

    public void SetInt(string key, int value)
    {
        m_values[key] = value;
        Changed();
    }

    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out var v)
        ? v is string s ? s : v is int i ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : defaultValue
        : defaultValue;

    public (int? Number, string? Text) Raw(string key) => m_values.TryGetValue(key, out var v) ? (v as int?, v as string) : (null, null);

    public void SetString(string key, string value)
    {
        m_values[key] = value;
        Changed();
    }

    public bool HasKey(string key) => m_values.ContainsKey(key);
    public IReadOnlyDictionary<string, object> Values => m_values;

    public void WriteTogether(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        m_depth++;
        try
        {
            change();
        }
        finally
        {
            m_depth--;
            if (m_depth == 0 && m_changed)
            {
                m_changed = false;
                Committed?.Invoke();
            }
        }
    }

    private void Changed()
    {
        if (m_depth > 0) m_changed = true;
        else Committed?.Invoke();
    }
}

/// <summary>Static access to the running engine's store.</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => Engine.Current.Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Engine.Current.Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Engine.Current.Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Engine.Current.Store.SetString(key, value);
    public static bool HasKey(string key) => Engine.Current.Store.HasKey(key);

    /// <summary>Runs <paramref name="change"/> so that all its writes land on disk as one (see <see cref="IKeyValueStore.WriteTogether"/>).</summary>
    public static void WriteTogether(Action change) => Engine.Current.Store.WriteTogether(change);
}
