/*
 * Assembles the main scene's interface under one canvas laid out at 1080 by 1920, in code and in a
 * fixed order. Build makes the root, lets the match, settlement, modal and pause builders add
 * their parts, and calls Screens.Wire once they have all run. The start panel and the diamonds
 * counter are built here, with their buttons bound directly to GameManager handlers. Sibling order
 * is drawing order, so moving a call in Build changes what covers what.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The "Canvas" of the main scene: hub, match, settlement and the modal panels.</summary>
internal static class HubInterface
{
    public static void Build(GameManager gm)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var canvas = root.Transform;

        // Name labels first: everything else draws over them.
        MatchInterface.BuildNicknames(canvas);
        MatchInterface.BuildArrows(canvas);
        BuildStartPanel(canvas, gm);
        // A child of the canvas rather than of the start panel, so hiding or fading that panel
        // leaves the counter alone. The manager keeps the reference to reach it later.
        gm.m_objDiamondsPanel = BuildDiamondsPanel(canvas, gm);
        MatchInterface.Build(canvas, gm);
        OverInterface.Build(canvas, gm);
        ModalPanels.Build(canvas, gm);
        PauseInterface.Build(canvas, gm);
        Screens.Wire(canvas);
    }

    /// <summary>
    /// Children are anchored to the edge they belong to: titles to the top, the two large buttons
    /// to the bottom, the icons to the sides. A canvas of another height therefore moves the groups
    /// apart without rescaling them.
    /// </summary>
    private static void BuildStartPanel(Transform canvas, GameManager gm)
    {
        var panel = Ui.Stretch(canvas, "StartPanel");
        panel.AddComponent<CanvasGroup>();

        var title = Ui.Element(panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 200));
        var t = Ui.AddText(title, TextId.Title, 118, Color.White);
        t.OutlineColor = new Color(0.55f, 0.12f, 0.45f, 0.9f);
        t.OutlineWidth = 7;
        // Large text would wrap the title onto the subtitle: at 118 it is read at any text size.
        t.FollowsTextSize = false;
        var sub = Ui.Element(panel.Transform, "Subtitle", new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(1000, 80));
        Ui.AddText(sub, TextId.Subtitle, 50, Ui.Sun);

        // Offsets count up from the bottom edge to each button's centre: this one covers 235 to
        // 425 and the next 85 to 215, leaving a gap of 20.
        Ui.Button(panel.Transform, "BtnStart", new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(640, 190), Ui.Accent, TextId.Start, 96, gm.OnStartGame);
        Ui.Button(panel.Transform, "BtnTakeDancers", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(560, 130), Ui.Mint, TextId.StartWithTen, 50, gm.OnStartTakeDancers, "UIImg/icon_video");

        Ui.IconButton(panel.Transform, "BtnShop", new Vector2(0, 0.5f), new Vector2(130, 250), new Color(0.98f, 0.55f, 0.2f), "UIImg/icon_shop", TextId.Shop, gm.OnClickShop);
        // The object name and the label differ: BtnLevel shows the Arena text, while the button
        // labelled Level is BtnLevelUp.
        Ui.IconButton(panel.Transform, "BtnLevel", new Vector2(0, 0.5f), new Vector2(130, 30), new Color(0.35f, 0.55f, 1f), "UIImg/icon_level", TextId.Arena, gm.OnClickLevel);
        Ui.IconButton(panel.Transform, "BtnSign", new Vector2(1, 0.5f), new Vector2(-130, 250), new Color(0.6f, 0.38f, 0.95f), "UIImg/icon_sign", TextId.Daily, gm.OnSign);
        Ui.IconButton(panel.Transform, "BtnLevelUp", new Vector2(1, 0.5f), new Vector2(-130, 30), new Color(0.15f, 0.75f, 0.6f), "UIImg/icon_levelup", TextId.Level, gm.OnLevelUp);
    }

    private static GameObject BuildDiamondsPanel(Transform canvas, GameManager gm)
    {
        // The last argument puts the pivot on the left edge, so the panel runs from x = 60 to 420
        // instead of being centred on 60.
        var panel = Ui.Element(canvas, "DiamondsPanel", new Vector2(0, 1), new Vector2(60, -90), new Vector2(360, 100), new Vector2(0, 0.5f));
        // The pill and the diamond icon ignore the pointer; the plus image leaves raycast at its
        // default because its button has to be hit.
        Ui.AddImage(panel, "UIImg/pill", new Color(0.1f, 0.08f, 0.25f, 0.55f), raycast: false);
        var icon = Ui.Element(panel.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(96, 96));
        Ui.AddImage(icon, "UIImg/diamond", Color.White, raycast: false);
        var text = Ui.Element(panel.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(10, 2), new Vector2(200, 90));
        // Digits read the same in both languages, so this takes a plain string and no TextId.
        Ui.AddText(text, "0", 56, Color.White);
        var plus = Ui.Element(panel.Transform, "BtnSupply", new Vector2(1, 0.5f), new Vector2(-46, 0), new Vector2(76, 76));
        Ui.AddImage(plus, "UIImg/icon_plus", Ui.Mint);
        plus.AddComponent<Button>().AddListener(gm.OnSupplyDiamonds);
        return panel;
    }
}
