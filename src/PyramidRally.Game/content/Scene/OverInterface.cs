/*
 * Builds the settlement screen under the canvas and leaves it inactive, with its root stored in
 * the game manager's m_overPanel. The root holds the card, the scroll list, the balance pill and
 * the two buttons as siblings, so later ones are drawn over earlier ones. BuildBanner adds a
 * ResultBanner to the root and gives it the title, both outcome banners and the confetti, so that
 * component can switch between them. The list's Content is created empty here.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The settlement: every group by final size with its reward, the multiply and continue buttons.</summary>
internal static class OverInterface
{
    public static void Build(Transform canvas, GameManager gm)
    {
        var over = Ui.Stretch(canvas, "OverPanel");
        Ui.AddImage(over, null, Ui.Dim);
        over.SetActive(false);
        // The manager keeps the root itself, the object whose active state shows or hides the
        // whole settlement.
        gm.m_overPanel = over;

        var card = Ui.Element(over.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(980, 1500));
        Ui.AddImage(card, "UIImg/panel", new Color(0.98f, 0.97f, 1f));
        var title = Ui.Element(card.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(900, 120));
        var t = Ui.AddText(title, TextId.Results, 88, Ui.Accent);
        t.OutlineColor = new Color(0.3f, 0.05f, 0.2f, 0.5f);

        var header = Ui.Element(card.Transform, "Header", new Vector2(0.5f, 1), new Vector2(0, -185), new Vector2(900, 50));
        // The x values follow the cells of RankingsItem: place, size and reward use the same
        // centres, -370, 170 and 330. Names are left-aligned from -230 (centre -40 less half of
        // 380), so the group heading is centred at -120 instead. Move a heading and its cell
        // together.
        Header(header.Transform, TextId.HeaderPlace, -370);
        Header(header.Transform, TextId.HeaderGroup, -120);
        Header(header.Transform, TextId.HeaderSize, 170);
        Header(header.Transform, TextId.HeaderReward, 330);

        var scroll = Ui.Element(over.Transform, "Scroll View", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(920, 1050));
        var view = scroll.AddComponent<ScrollView>();
        var viewport = Ui.Stretch(scroll.Transform, "Viewport");
        // Almost invisible at an alpha of 0.01, but unlike the decorative images it is not
        // excluded from raycasts.
        Ui.AddImage(viewport, null, new Color(1, 1, 1, 0.01f));
        viewport.AddComponent<RectMask>();
        var content = Ui.Element(viewport.Transform, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 1100), new Vector2(0.5f, 1));
        view.Viewport = viewport.GetComponent<RectTransform>();
        view.Content = content.GetComponent<RectTransform>();
        // Ten rows of 98, nine gaps of 6 and the top padding of 4 come to 1038 units, just under
        // the viewport's 1050. A larger value here makes ten rows scroll.
        view.Spacing = 6;
        view.PaddingTop = 4;

        BuildBanner(over, card.Transform, title);
        // The rewards are paid into the balance: it shows where the hub shows it.
        Ui.BalancePill(over.Transform, new Vector2(0, 1), new Vector2(195, -90));

        // Each button is 420 wide and sits 230 off the centre, which leaves 40 units between the
        // two.
        Ui.Button(over.Transform, "BtnMultiple", new Vector2(0.5f, 0), new Vector2(-230, 250), new Vector2(420, 150), Ui.Mint, TextId.Multiply, 60, gm.OnMultiple, "UIImg/icon_video");
        Ui.Button(over.Transform, "BtnContinue", new Vector2(0.5f, 0), new Vector2(230, 250), new Vector2(420, 150), Ui.Accent, TextId.Continue, 60, gm.OnContinue);
    }

    /// <summary>Over the card's top edge: the gold first-place banner or the plate with the place reached.</summary>
    private static void BuildBanner(GameObject over, Transform card, GameObject title)
    {
        // Sits on the settlement's root rather than on a banner, because both banners start
        // inactive and either may stay so.
        var banner = over.AddComponent<ResultBanner>();
        banner.m_objTitle = title;

        // Anchored to the card's top edge and centred 20 units above it, so the 170 high banner
        // reaches from 105 above the edge to 65 below. That covers part of the title, which is why
        // the component also holds the title.
        var win = Ui.Element(card, "WinBanner", new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(860, 170));
        Ui.AddImage(win, "UIImg/pill", new Color(1f, 0.76f, 0.16f), raycast: false);
        var crown = Ui.Element(win.Transform, "Crown", new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(150, 150));
        Ui.AddImage(crown, "UIImg/crown", Color.White, raycast: false);
        var winText = Ui.Element(win.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(820, 120));
        var wt = Ui.AddText(winText, TextId.Winner, 96, Color.White);
        wt.OutlineColor = new Color(0.55f, 0.3f, 0.02f, 0.95f);
        wt.OutlineWidth = 6;
        var winHint = Ui.Element(win.Transform, "Hint", new Vector2(0.5f, 0), new Vector2(0, -60), new Vector2(820, 60));
        var wh = Ui.AddText(winHint, TextId.WinnerHint, 40, new Color(0.55f, 0.3f, 0.02f));
        wh.Outline = false;
        win.SetActive(false);

        var loss = Ui.Element(card, "LossPlate", new Vector2(0.5f, 1), new Vector2(0, 10), new Vector2(560, 140));
        Ui.AddImage(loss, "UIImg/pill", new Color(0.42f, 0.4f, 0.6f), raycast: false);
        var lossText = Ui.Element(loss.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(540, 110));
        // Show returns the text it was called on, so the label can be kept in the same statement.
        // It starts with place 2, the best place that is not a win.
        banner.m_txtLossPlace = Ui.AddText(lossText, "", 72, Color.White).Show(TextId.PlaceN, 2);
        var lossHint = Ui.Element(loss.Transform, "Hint", new Vector2(0.5f, 0), new Vector2(0, -60), new Vector2(820, 60));
        var lh = Ui.AddText(lossHint, TextId.LossHint, 38, new Color(0.45f, 0.42f, 0.6f));
        lh.Outline = false;
        loss.SetActive(false);

        // The confetti bursts from behind the banner and flies behind the card, so no piece lies on a text.
        var confetti = Ui.Element(over.Transform, "Confetti", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(10, 10));
        // The confetti is created after the card and the list and would be drawn over them; index
        // 0 moves it behind all its siblings.
        confetti.Transform.SetSiblingIndex(0);
        Ui.ShowOnly(confetti);
        banner.m_objWin = win;
        banner.m_objLoss = loss;
        banner.m_tfConfetti = confetti.Transform;
    }

    private static void Header(Transform parent, TextId text, float x)
    {
        // The object's name is the English text whatever language is in use, so it does not vary
        // with the player's setting. Editing that English text renames the object, while the
        // visible label comes from the text id.
        var go = Ui.Element(parent, GameTexts.Get(Language.English, text), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(260, 50));
        var label = Ui.AddText(go, text, 36, new Color(0.45f, 0.42f, 0.6f));
        label.Outline = false;
    }
}
