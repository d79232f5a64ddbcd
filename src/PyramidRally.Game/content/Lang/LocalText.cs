using System.Globalization;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content;

/// <summary>
/// Ties a text element to its key (and the values filling the key's pattern), so a change of language relabels it
/// at once. A text that was since set to something else by its screen is left alone and forgets its key.
/// </summary>
public sealed class LocalText : Behaviour
{
    public TextId Key { get; private set; }
    private string[] m_args = Array.Empty<string>();
    private string m_shown = "";
    private bool m_active;

    protected override bool WantsUpdate => false;

    internal void Bind(TextId key, string[] args, string shown)
    {
        Key = key;
        m_args = args;
        m_shown = shown;
        m_active = true;
    }

    internal void Relabel()
    {
        if (!m_active) return;
        var text = GetComponent<Text>();
        if (text is null || text.Value != m_shown)
        {
            m_active = false;
            return;
        }
        m_shown = GameTexts.Format(Key, m_args);
        text.Value = m_shown;
    }

    /// <summary>Whether the text still shows its key's text.</summary>
    public bool Shows(Text text) => m_active && text.Value == m_shown;
}

/// <summary>How a screen puts a keyed text on a text element.</summary>
public static class LocalTextExtensions
{
    /// <summary>Shows the key's text in the current language and keeps it in step with the language setting.</summary>
    public static Text Show(this Text text, TextId key, params string[] args)
    {
        var shown = GameTexts.Format(key, args);
        text.Value = shown;
        var label = text.GetComponent<LocalText>() ?? text.GameObject.AddComponent<LocalText>();
        label.Bind(key, args, shown);
        return text;
    }

    /// <summary>The same, for a number filling the pattern.</summary>
    public static Text Show(this Text text, TextId key, int value) =>
        text.Show(key, value.ToString(CultureInfo.InvariantCulture));
}
