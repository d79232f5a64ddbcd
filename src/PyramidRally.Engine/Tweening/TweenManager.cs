namespace PyramidRally.Engine.Tweening;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenManager
{
    private readonly Engine m_engine;

    internal TweenManager(Engine engine) => m_engine = engine;

    internal Engine Engine => m_engine;

    internal void Update(float dt) { }
}
