/*
 * Builds the free-try offer and then hands the same canvas to the hub and service builders. Card
 * makes the dimmed full-screen root, the frame and the title, and BuildFreeTry fills that frame
 * with two pictures and two buttons. Clicks go to a FreeTryPanel component on the root. The panel
 * is left inactive, so it stays out of sight until it is activated.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The hub's modal panels: the free try, the hub's own screens, then the service panels.</summary>
internal static class ModalPanels
{
    public static void Build(Transform canvas, GameManager gm)
    {
        BuildFreeTry(canvas);
        HubPanels.Build(canvas, gm);
        ServicePanels.Build(canvas, gm);
    }

    /// <summary>
    /// Returns the full-screen root, for components and for showing or hiding, and gives the frame
    /// through the out parameter as the parent for the contents. The title is 60 units narrower
    /// than the frame, so a 940 wide frame gets an 880 wide title.
    /// </summary>
    private static GameObject Card(Transform canvas, string name, TextId title, Vector2 size, out Transform card)
    {
        var panel = Ui.Stretch(canvas, name);
        Ui.AddImage(panel, null, Ui.Dim);
        var c = Ui.Element(panel.Transform, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.AddImage(c, "UIImg/panel", new Color(0.98f, 0.97f, 1f));
        var head = Ui.Element(c.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(size.X - 60, 110));
        Ui.AddText(head, title, 76, Ui.Accent);
        card = c.Transform;
        panel.SetActive(false);
        return panel;
    }

    private static void BuildFreeTry(Transform canvas)
    {
        var panel = Card(canvas, "FreeTryPanel", TextId.FreeTry, new Vector2(940, 1180), out var card);
        // Added before the buttons because its methods are passed to them as click handlers.
        var tryPanel = panel.AddComponent<FreeTryPanel>();
        var sub = Ui.Element(card, "Hint", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(860, 70));
        Ui.AddText(sub, TextId.FreeTryHint, 44, Ui.Ink).Outline = false;

        // A card behind each picture of the offer.
        foreach (var x in new[] { -200f, 200f })
            Ui.AddImage(Ui.Element(card, x < 0 ? "ClothesCard" : "PompomCard", new Vector2(0.5f, 0.5f), new Vector2(x, 70), new Vector2(360, 420)), "UIImg/button", x < 0 ? new Color(0.85f, 0.93f, 1f) : new Color(1f, 0.9f, 0.95f), raycast: false);
        // "Frame/Clothes" and "Frame/Pompom" show the offer.
        var clothes = Ui.Element(card, "Clothes", new Vector2(0.5f, 0.5f), new Vector2(-200, 70), new Vector2(340, 420));
        // Shares its centre with the card behind it and is 20 units narrower, so a rim of 10 shows
        // on each side.
        Ui.AddImage(clothes, "UIImg/panel", new Color(0.85f, 0.93f, 1f), raycast: false).PreserveAspect = true;
        var pompom = Ui.Element(card, "Pompom", new Vector2(0.5f, 0.5f), new Vector2(200, 70), new Vector2(340, 420));
        Ui.AddImage(pompom, "UIImg/panel", new Color(1f, 0.9f, 0.95f), raycast: false).PreserveAspect = true;

        Ui.Button(card, "BtnFreeTry", new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(560, 160), Ui.Mint, TextId.Free, 72, tryPanel.OnFreeTry, "UIImg/icon_video");
        var giveUp = Ui.Button(card, "BtnGiveup", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(420, 110), new Color(0.62f, 0.6f, 0.75f), TextId.NoThanks, 46, tryPanel.OnGiveup);
        giveUp.GameObject.Name = "BtnGiveup";
    }
}
