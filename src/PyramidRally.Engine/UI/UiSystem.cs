namespace PyramidRally.Engine.UI;

/// <summary>Pointer input for the interface: reaches the topmost interactable element first.</summary>
public sealed class UiSystem
{
    private readonly Engine m_engine;

    internal UiSystem(Engine engine) => m_engine = engine;

    internal Engine Engine => m_engine;

    internal void ProcessInput() { }
}
