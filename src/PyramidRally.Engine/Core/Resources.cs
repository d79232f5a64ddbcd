namespace PyramidRally.Engine;

/// <summary>
/// Templates, textures, sprites and sounds by path. Paths have no extension, use '/', and ignore letter case;
/// when two paths differ only in case ("Sounds/Btn" and "Sounds/btn") an exact match wins.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> m_factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> m_loaded = new(StringComparer.Ordinal);
    // Any spelling of a path -> the exact path registered last under that spelling.
    private readonly Dictionary<string, string> m_anyCase = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers a resource made on first use (and kept).</summary>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        m_factories[path] = factory;
        m_loaded.Remove(path);
        m_anyCase[path] = path;
    }

    public void Register<T>(string path, T value) where T : class
    {
        m_factories[path] = () => value;
        m_loaded[path] = value;
        m_anyCase[path] = path;
    }

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        Register(path, new Template(name, build));
    }

    public bool Contains(string path) => Resolve(path) is not null;

    public IEnumerable<string> Paths => m_factories.Keys;

    /// <summary>The resource at <paramref name="path"/>, or null when there is none of that kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = Resolve(path);
        if (key is null) return null;
        if (m_loaded.TryGetValue(key, out var obj)) return obj as T;
        obj = m_factories[key]();
        m_loaded[key] = obj;
        return obj as T;
    }

    private string? Resolve(string path) =>
        m_factories.ContainsKey(path) ? path : m_anyCase.TryGetValue(path, out var exact) ? exact : null;
}

/// <summary>Static access to the running engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
}

/// <summary>Scene loading through the running engine.</summary>
public static class SceneManager
{
    /// <summary>Loads the scene at the end of the current frame.</summary>
    public static void LoadScene(string name) => Engine.Current.RequestLoad(name);

    public static Scene ActiveScene => Engine.Current.Scene;
}
