namespace PyramidRally.Engine;

/// <summary>A template is code that builds an object tree; registered as a resource by path.</summary>
public sealed class Template
{
    private readonly Func<GameObject> m_build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    public GameObject Build() => m_build();
}
