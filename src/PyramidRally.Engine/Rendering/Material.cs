namespace PyramidRally.Engine;

/// <summary>
/// How a surface is drawn: a shader name with colour, texture, integer and float properties, keywords and a render
/// queue. "Standard" is opaque unless it is set up alpha-blended (blend factors 5/10, keyword "_ALPHABLEND_ON",
/// queue 3000); "Mobile/Diffuse" is opaque; "Unlit/Color" and "Particles/Additive" are unlit.
/// </summary>
public sealed class Material
{
    private static int s_nextId;
    private readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);

    public Material(string shader = "Standard")
    {
        Shader = shader;
        m_colors["_Color"] = Color.White;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        foreach (var kv in other.m_colors) m_colors[kv.Key] = kv.Value;
        foreach (var kv in other.m_textures) m_textures[kv.Key] = kv.Value;
        foreach (var kv in other.m_floats) m_floats[kv.Key] = kv.Value;
        foreach (var k in other.m_keywords) m_keywords.Add(k);
        RenderQueue = other.RenderQueue;
        Name = other.Name;
        Id = Interlocked.Increment(ref s_nextId);
        Version = 0;
    }

    /// <summary>Takes the shader, properties, keywords, queue and name of <paramref name="other"/> (keeping its own id).</summary>
    public void CopyFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Shader = other.Shader;
        m_colors.Clear();
        foreach (var kv in other.m_colors) m_colors[kv.Key] = kv.Value;
        m_textures.Clear();
        foreach (var kv in other.m_textures) m_textures[kv.Key] = kv.Value;
        m_floats.Clear();
        foreach (var kv in other.m_floats) m_floats[kv.Key] = kv.Value;
        m_keywords.Clear();
        foreach (var k in other.m_keywords) m_keywords.Add(k);
        RenderQueue = other.RenderQueue;
        Name = other.Name;
        Version++;
    }

    public int Id { get; }
    public string Name { get; set; } = "Material";
    public string Shader { get => m_shader; set { m_shader = value; Version++; } }
    private string m_shader = "Standard";

    /// <summary>Raised on every change; renderers use it to refresh their batch keys.</summary>
    public int Version { get; private set; }

    /// <summary>-1 means the shader's own queue (2000 for opaque shaders).</summary>
    public int RenderQueue { get => m_renderQueue; set { m_renderQueue = value; Version++; } }
    private int m_renderQueue = -1;

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public void SetColor(string name, Color c) { m_colors[name] = c; Version++; }
    public Color GetColor(string name) => m_colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasProperty(string name) => m_colors.ContainsKey(name) || m_textures.ContainsKey(name) || m_floats.ContainsKey(name);

    public void SetTexture(string name, Texture2D? t) { m_textures[name] = t; Version++; }
    public Texture2D? GetTexture(string name) => m_textures.TryGetValue(name, out var t) ? t : null;

    public void SetFloat(string name, float v) { m_floats[name] = v; Version++; }
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int v) => SetFloat(name, v);
    public int GetInt(string name) => (int)GetFloat(name);

    public void EnableKeyword(string k) { if (m_keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (m_keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => m_keywords.Contains(k);

    /// <summary>The queue the renderer sorts by: the set queue, or the shader's own.</summary>
    public int EffectiveQueue => m_renderQueue >= 0 ? m_renderQueue : (Shader.StartsWith("Particles/", StringComparison.Ordinal) ? 3000 : 2000);

    /// <summary>Drawn alpha-blended (after the opaque pass, without depth writes).</summary>
    public bool IsTransparent =>
        Shader.StartsWith("Particles/", StringComparison.Ordinal) ||
        (Shader == "Standard" && (IsKeywordEnabled("_ALPHABLEND_ON") || EffectiveQueue >= 3000));

    /// <summary>Lit by the scene's lights (unlit shaders take their colour as it is).</summary>
    public bool IsLit => !Shader.StartsWith("Unlit/", StringComparison.Ordinal) && !Shader.StartsWith("Particles/", StringComparison.Ordinal);

    public bool IsAdditive => Shader == "Particles/Additive";
}
