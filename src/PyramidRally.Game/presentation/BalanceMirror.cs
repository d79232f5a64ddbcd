using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// A second view of the diamonds balance on screens that cover the hub's (the shop, the settlement): it shows
/// what the hub's display shows, count-ups included, so a price or a reward can be read against the balance.
/// </summary>
public sealed class BalanceMirror : Behaviour
{
    public Text? m_text;

    protected override void LateUpdate()
    {
        if (m_text is null) return;
        var gm = GameManager.m_inst.IsAlive() ? GameManager.m_inst : null;
        var shown = gm?.m_objDiamondsPanel?.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.Value;
        m_text.Value = string.IsNullOrEmpty(shown) ? NumberTexts.Plain.Of(gm?.LoadDiamonds() ?? 0) : shown;
    }
}
