namespace PyramidRally.Engine.Storage;

/// <summary>Integers and strings under string keys; each read names the default for a missing key.</summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
}

/// <summary>A store kept in memory only, for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> m_values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => m_values[key] = value;
    public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => m_values[key] = value;
    public bool HasKey(string key) => m_values.ContainsKey(key);
    public IReadOnlyDictionary<string, object> Values => m_values;
}

/// <summary>Static access to the running engine's store.</summary>
public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => Engine.Current.Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Engine.Current.Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Engine.Current.Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Engine.Current.Store.SetString(key, value);
    public static bool HasKey(string key) => Engine.Current.Store.HasKey(key);
}
