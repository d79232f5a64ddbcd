namespace PyramidRally.Engine;

/// <summary>Templates, textures, sprites and sounds by path. Paths have no extension, use '/', and ignore letter case.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> m_factories = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object> m_loaded = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Registers a resource made on first use (and kept).</summary>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        m_factories[path] = factory;
        m_loaded.Remove(path);
    }

    public void Register<T>(string path, T value) where T : class
    {
        m_factories[path] = () => value;
        m_loaded[path] = value;
    }

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        Register(path, new Template(name, build));
    }

    public bool Contains(string path) => m_factories.ContainsKey(path);

    public IEnumerable<string> Paths => m_factories.Keys;

    /// <summary>The resource at <paramref name="path"/>, or null when there is none of that kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (m_loaded.TryGetValue(path, out var obj)) return obj as T;
        if (!m_factories.TryGetValue(path, out var factory)) return null;
        obj = factory();
        m_loaded[path] = obj;
        return obj as T;
    }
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
