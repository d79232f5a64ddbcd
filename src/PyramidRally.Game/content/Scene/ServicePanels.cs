/*
 * Builds the privacy and age panels under the canvas, and the round badge on the hub that opens
 * the age one. Build is the entry point: each panel starts from Card, which makes a dimmed
 * full-size backdrop holding a "Frame" and returns the frame. The behaviour that answers the
 * buttons sits on the backdrop, reached as the frame's parent. Screens.Wire finds the buttons by
 * paths such as "Frame/BtnAgree", so a renamed element loses its focus or way back without an
 * error.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The privacy consent panel, the age reminder panel and the hub's age badge that opens it.</summary>
internal static class ServicePanels
{
    public static void Build(Transform canvas, GameManager gm)
    {
        BuildPrivacy(canvas);
        BuildAgeReminder(canvas);
        var start = canvas.Find("StartPanel");
        // With no StartPanel only the badge is left out; both panels are already built by then.
        if (start is not null) BuildAgeBadge(start, gm);
    }

    /// <summary>
    /// Returns the frame, not the panel: content goes on the result, components for the whole panel
    /// on its Parent.
    /// </summary>
    private static Transform Card(Transform canvas, string name, TextId title, Vector2 size)
    {
        var panel = Ui.Stretch(canvas, name);
        // The backdrop stays a raycast target, so presses beside the frame land on it rather than
        // on the screen beneath.
        Ui.AddImage(panel, null, new Color(0.05f, 0.04f, 0.12f, 0.75f));
        var card = Ui.Element(panel.Transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.AddImage(card, "UIImg/panel", new Color(0.98f, 0.97f, 1f));
        var head = Ui.Element(card.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(size.X - 60, 110));
        Ui.AddText(head, title, 76, Ui.Accent);
        panel.SetActive(false);
        return card.Transform;
    }

    /// <summary>
    /// Anchor and pivot are both top centre, so y places the upper edge and height grows downwards.
    /// The age text at -390 with height 380 ends 770 below the card's top, 40 above its close
    /// button.
    /// </summary>
    private static void Paragraph(Transform card, string name, float y, float height, TextId text, int size)
    {
        var go = Ui.Element(card, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(800, height), new Vector2(0.5f, 1));
        var t = Ui.AddText(go, text, size, Ui.Ink, TextAnchor.UpperLeft, bold: false);
        t.Outline = false;
    }

    private static void BuildPrivacy(Transform canvas)
    {
        var card = Card(canvas, "PrivacyPanel", TextId.PrivacyTitle, new Vector2(940, PrivacyPanel.CardNormal));
        var panel = card.Parent!.GameObject.AddComponent<PrivacyPanel>();
        // Matched by index with PrivacyPanel.Paragraphs, which gives the name and place, so both
        // must keep the same order and this list must not be the longer.
        TextId[] texts = { TextId.PrivacyStored, TextId.PrivacyLocal, TextId.PrivacyAds, TextId.PrivacyChoice };
        // Placed for the normal text size here; the panel places them again for the size in use when it shows.
        for (var i = 0; i < texts.Length; i++)
        {
            var (name, top, height, _, _) = PrivacyPanel.Paragraphs[i];
            Paragraph(card, name, top, height, texts[i], 40);
        }
        // Both buttons hang from the card's bottom edge: this one covers 225 to 375 above it, the
        // next 75 to 185.
        Ui.Button(card, "BtnAgree", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(560, 150), Ui.Mint, TextId.Agree, 64, () =>
        {
            Utils.PlaySound("btn", false, 1);
            panel.OnAgree();
        });
        Ui.Button(card, "BtnDisagree", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(420, 110), new Color(0.62f, 0.6f, 0.75f), TextId.Disagree, 46, panel.OnDisagree);
    }

    private static void BuildAgeReminder(Transform canvas)
    {
        var card = Card(canvas, "AgeReminderPanel", TextId.AgeTitle, new Vector2(900, 1000));
        var panel = card.Parent!.GameObject.AddComponent<AgeReminderPanel>();
        var badge = Ui.Element(card, "Badge", new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(180, 180));
        Ui.AddImage(badge, "UIImg/circle", Ui.Sky, raycast: false);
        Ui.Label(badge.Transform, "Text", TextId.AgeBadge, 72, Color.White);
        Paragraph(card, "Text", -390, 380, TextId.AgeText, 40);
        Ui.Button(card, "BtnClose", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(420, 140), Ui.Accent, TextId.Close, 60, () =>
        {
            Utils.PlaySound("btn", false, 1);
            panel.OnClose();
        });
    }

    private static void BuildAgeBadge(Transform startPanel, GameManager gm)
    {
        // Top right, beside the settings gear (which holds the corner).
        var go = Ui.Element(startPanel, "BtnAge", new Vector2(1, 1), new Vector2(-230, -90), new Vector2(110, 110));
        Ui.AddImage(go, "UIImg/circle", Ui.Sky);
        go.AddComponent<Button>().AddListener(() =>
        {
            Utils.PlaySound("btn", false, 1);
            gm.OnAgeReminder();
        });
        Ui.Label(go.Transform, "Text", TextId.AgeBadge, 44, Color.White);
    }
}
