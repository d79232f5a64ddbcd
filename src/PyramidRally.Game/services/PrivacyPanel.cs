using PyramidRally.Engine;
using PyramidRally.Engine.Storage;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>Asks for consent to the privacy terms until the player has agreed once; declining ends the program.</summary>
public sealed class PrivacyPanel : Behaviour
{
    public const string Key = "privacy";

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The paragraphs from the top of the card down: where each begins, and the height its text takes at the normal
    /// and the large text size (as the bundled font wraps it, with room to spare), so none runs into the next.
    /// </summary>
    public static readonly (string Name, float TopNormal, float HeightNormal, float TopLarge, float HeightLarge)[] Paragraphs =
    {
        ("Stored", -180, 250, -170, 340),
        ("Local", -440, 180, -530, 230),
        ("Ads", -630, 180, -780, 230),
        ("Choice", -820, 60, -1030, 72),
    };

    /// <summary>The card's height at the normal and the large text size (its buttons keep to its bottom).</summary>
    public const float CardNormal = 1380f;
    public const float CardLarge = 1500f;

    protected override void OnEnable() => Lay(AccessSettings.For(Engine).LargeText);

    /// <summary>Places the paragraphs and sizes the card for the text size.</summary>
    public void Lay(bool large)
    {
        var card = Transform.Find("Frame");
        if (card?.GameObject.GetComponent<RectTransform>() is not { } cardRect) return;
        cardRect.SizeDelta = cardRect.SizeDelta with { Y = large ? CardLarge : CardNormal };
        foreach (var (name, topNormal, heightNormal, topLarge, heightLarge) in Paragraphs)
            if (card.Find(name)?.GameObject.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = rect.AnchoredPosition with { Y = large ? topLarge : topNormal };
                rect.SizeDelta = rect.SizeDelta with { Y = large ? heightLarge : heightNormal };
            }
    }

    public void OnAgree()
    {
        PlayerPrefs.SetString(Key, "agree");
        GameObject.SetActive(false);
    }

    /// <summary>Quits at once; nothing is stored, so the next start asks again.</summary>
    public void OnDisagree()
    {
        Debug.Log("privacy: declined, quitting");
        Application.Quit();
    }
}

/// <summary>The age reminder: only shows its text and closes.</summary>
public sealed class AgeReminderPanel : Behaviour
{
    protected override bool WantsUpdate => false;

    public void OnClose() => GameObject.SetActive(false);
}
