/*
 * Copies the player group's current skill charges into the button labels once per call, showing 0
 * while no player group exists.
 */
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>The charge labels on the skill buttons: always the player's counts.</summary>
public sealed partial class GameManager
{
    public void ReflushSpeedup() => SetSkillText("BtnSpeedup/Text", m_groupManager?.m_playerGroup?.m_skillSpeedup ?? 0);

    public void ReflushStrong() => SetSkillText("BtnStrong/Text", m_groupManager?.m_playerGroup?.m_skillStrong ?? 0);

    private void SetSkillText(string path, int value)
    {
        // A missing panel, path or Text component ends the lookup in null, and the update is then
        // skipped without an error.
        var text = m_objSkillPanel?.Transform.Find(path)?.GameObject.GetComponent<Text>();
        if (text is not null) text.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
