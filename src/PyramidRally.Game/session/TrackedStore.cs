using PyramidRally.Engine.Storage;

namespace PyramidRally.Game;

/// <summary>
/// A store that notes the first read of every key the run has not written yet: those values are the state the run
/// started from, which a replay needs to play the same.
/// </summary>
public sealed class TrackedStore(IKeyValueStore inner) : IKeyValueStore
{
    private readonly HashSet<string> m_known = new(StringComparer.Ordinal);
    private readonly List<StoredValue> m_found = new();

    /// <summary>Every value found so far, in the order first read.</summary>
    public IReadOnlyList<StoredValue> Found => m_found;

    /// <summary>Called with each value as it is found.</summary>
    public event Action<StoredValue>? ValueFound;

    public IKeyValueStore Inner => inner;

    public int GetInt(string key, int defaultValue = 0)
    {
        Note(key);
        return inner.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        Note(key);
        return inner.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        Note(key);
        return inner.HasKey(key);
    }

    public void SetInt(string key, int value)
    {
        m_known.Add(key);
        inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        m_known.Add(key);
        inner.SetString(key, value);
    }

    public void WriteTogether(Action change) => inner.WriteTogether(change);

    public SaveProblem Problem => inner.Problem;

    public (int? Number, string? Text) Raw(string key) => inner.Raw(key);

    private void Note(string key)
    {
        if (!m_known.Add(key) || !inner.HasKey(key)) return;
        // A key holds either a text or a whole number, recorded as it is filed.
        var (number, text) = inner.Raw(key);
        var value = text is not null ? new StoredValue(key, null, text) : new StoredValue(key, number ?? 0, null);
        m_found.Add(value);
        ValueFound?.Invoke(value);
    }
}
