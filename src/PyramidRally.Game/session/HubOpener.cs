using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>Opens one hub screen once the hub is up, as its hub button would (the --open option, for screenshots).</summary>
public sealed class HubOpener
{
    /// <summary>Screen names and the hub buttons that open them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Panels = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["shop"] = "Canvas/StartPanel/BtnShop",
        ["arenas"] = "Canvas/StartPanel/BtnLevel",
        ["sign-in"] = "Canvas/StartPanel/BtnSign",
        ["level"] = "Canvas/StartPanel/BtnLevelUp",
    };

    private const double After = 0.3;
    private readonly string m_button;
    private bool m_done;

    public HubOpener(string panel) => m_button = Panels[panel];

    public void Tick()
    {
        if (m_done || PyramidRally.Engine.Engine.Current.Clock.TimeExact < After || !GameManager.m_inst.IsAlive()) return;
        m_done = GameObject.Find(m_button)?.GetComponent<Button>()?.Click() ?? false;
    }
}
