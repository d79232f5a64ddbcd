/*
 * Registers two builder methods under prefab paths, so the objects are made by code when a
 * template is asked for. Both start from Root, a parentless element stretched over whatever it is
 * later placed under. The supply panel wires its two buttons to WatchAdPanel, while the reward
 * effect makes its whole root one button for EffectAddDiamonds. Both pass their root to
 * Screens.Template, the supply panel with the paths of its buttons.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The diamonds supply panel and the collectable reward effect.</summary>
public static class RewardTemplates
{
    /// <summary>
    /// Passes the methods themselves, not their results, so nothing is built here. Code that loads
    /// these templates must use exactly these paths.
    /// </summary>
    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate("Prefabs/WatchAdPanel", WatchAdPanelTemplate);
        r.RegisterTemplate("Prefabs/EffectAddDiamonds", EffectTemplate);
    }

    /// <summary>
    /// Anchors of zero and one with a zero size make the element exactly as large as its future
    /// parent.
    /// </summary>
    private static GameObject Root(string name) =>
        UiBuilder.Element(null, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    private static GameObject WatchAdPanelTemplate()
    {
        var panel = Root("WatchAdPanel");
        Ui.AddImage(panel, null, Ui.Dim);
        // Added first, since the buttons below take its methods as handlers.
        var owner = panel.AddComponent<WatchAdPanel>();
        // Placed for the normal text size; the panel places its parts again for the size in use when it shows.
        var card = Ui.Element(panel.Transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, WatchAdPanel.CardNormal));
        Ui.AddImage(card, "UIImg/panel", new Color(0.98f, 0.97f, 1f));
        var title = Ui.Element(card.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(840, 110));
        Ui.AddText(title, TextId.SupplyTitle, 76, Ui.Accent);
        var icon = Ui.Element(card.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 190), new Vector2(260, 260));
        Ui.AddImage(icon, "UIImg/diamond", Color.White, raycast: false);
        var amount = Ui.Element(card.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(600, 120));
        // Built from the constant, so the displayed amount follows a change of the reward.
        Ui.AddText(amount, "+" + WatchAdPanel.Reward, 100, Ui.Sun);
        var hint = Ui.Element(card.Transform, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, -75), new Vector2(820, 60));
        Ui.AddText(hint, TextId.SupplyHint, 42, Ui.Ink).Outline = false;
        var notice = Ui.Element(card.Transform, "Notice", new Vector2(0.5f, 0.5f), new Vector2(0, -135), new Vector2(820, 60));
        // Starts empty and takes no space from the other parts, as its place between the hint and
        // the buttons is fixed.
        var n = Ui.AddText(notice, "", 40, new Color(0.85f, 0.2f, 0.3f));
        n.Outline = false;
        Ui.Button(card.Transform, "BtnWatch", new Vector2(0.5f, 0), new Vector2(0, 235), new Vector2(560, 150), Ui.Mint, TextId.Watch, 64, owner.OnWatchAd, "UIImg/icon_video");
        Ui.Button(card.Transform, "BtnClose", new Vector2(0.5f, 0), new Vector2(0, 85), new Vector2(420, 120), new Color(0.62f, 0.6f, 0.75f), TextId.Close, 54, owner.OnClose);
        // The paths are relative to the panel and must match the names given above; rename "Frame"
        // or a button and they no longer lead to it. The buttons therefore have to exist under
        // these names.
        Screens.Template(panel, "Frame/BtnWatch", "Frame/BtnClose");
        card.Transform.Find("BtnWatch")!.GameObject.AddComponent<VideoButtonLook>();
        return panel;
    }

    private static GameObject EffectTemplate()
    {
        // The whole screen takes the tap that collects the reward.
        var root = Root("EffectAddDiamonds");
        Ui.AddImage(root, null, new Color(0.05f, 0.03f, 0.15f, 0.55f));
        var effect = root.AddComponent<EffectAddDiamonds>();
        // The button is on the root, and the images inside the frame are excluded from raycasts so
        // that they do not take the tap.
        root.AddComponent<Button>().AddListener(effect.OnCollect);
        // There is no separate button to name, hence the two nulls.
        Screens.Template(root, null, null);
        // Groups the glow, card, icon and both texts so that they can be moved or scaled as one.
        // The hint hangs on the root and stays put.
        var frame = Ui.Element(root.Transform, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(620, 420));
        // Created before the card, so it is drawn behind it; at 820 square it reaches past the 620
        // by 420 card on all sides.
        var glow = Ui.Element(frame.Transform, "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 820));
        Ui.AddImage(glow, "UIImg/ring", new Color(1f, 0.9f, 0.4f, 0.45f), raycast: false);
        var card = Ui.Element(frame.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 420));
        Ui.AddImage(card, "UIImg/panel", new Color(1f, 0.86f, 0.36f), raycast: false);
        var icon = Ui.Element(frame.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(190, 190));
        Ui.AddImage(icon, "UIImg/diamond", Color.White, raycast: false);
        var text = Ui.Element(frame.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(580, 170));
        var t = Ui.AddText(text, "+100", 130, Color.White);
        t.OutlineColor = new Color(0.75f, 0.35f, 0.05f, 0.95f);
        t.OutlineWidth = 7;
        // The amount a multiplier is worth, beside it; hidden when the text is the amount itself.
        var amount = Ui.Element(frame.Transform, "Amount", new Vector2(0.5f, 0.5f), new Vector2(110, -100), new Vector2(360, 170));
        var a = Ui.AddText(amount, "", 110, Color.White);
        a.OutlineColor = new Color(0.1f, 0.45f, 0.2f, 0.95f);
        a.OutlineWidth = 7;
        amount.SetActive(false);
        var hint = Ui.Element(root.Transform, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(900, 80));
        Ui.AddText(hint, TextId.TapToCollect, 50, Color.White);
        return root;
    }
}
