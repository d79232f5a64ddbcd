using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The hub's modal panels: free try, privacy, age reminder, sign-in, character level, shop and arenas.</summary>
internal static class ModalPanels
{
    public static void Build(Transform canvas, GameManager gm)
    {
        BuildFreeTry(canvas);
        gm.m_objShopPanel = Simple(canvas, "ShopPanel", GameTexts.ShopTitle, p => p.SetActive(false));
        gm.m_objLevelPanel = Simple(canvas, "LevelPanel", GameTexts.ArenasTitle, _ => GameManager.GetInst().OnLevelClose());
        Simple(canvas, "SignPanel", GameTexts.DailyTitle, p => Close(p));
        Simple(canvas, "CharactorLevelPanel", GameTexts.LevelTitle, p => Close(p));
        ServicePanels.Build(canvas, gm);
    }

    private static void Close(GameObject panel)
    {
        panel.SetActive(false);
        GameManager.GetInst().ShowMainBtns(true);
    }

    private static GameObject Card(Transform canvas, string name, string title, Vector2 size, out Transform card)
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

    private static GameObject Simple(Transform canvas, string name, string title, Action<GameObject> onClose)
    {
        var panel = Card(canvas, name, title, new Vector2(900, 900), out var card);
        Ui.Button(card, "BtnClose", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(420, 140), Ui.Accent, GameTexts.Close, 60, () =>
        {
            Utils.PlaySound("btn", false, 1);
            onClose(panel);
        });
        return panel;
    }

    private static void BuildFreeTry(Transform canvas)
    {
        var panel = Card(canvas, "FreeTryPanel", GameTexts.FreeTry, new Vector2(940, 1180), out var card);
        var tryPanel = panel.AddComponent<FreeTryPanel>();
        var sub = Ui.Element(card, "Hint", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(860, 70));
        Ui.AddText(sub, GameTexts.FreeTryHint, 44, Ui.Ink).Outline = false;

        // "Frame/Clothes" and "Frame/Pompom" show the offer.
        var clothes = Ui.Element(card, "Clothes", new Vector2(0.5f, 0.5f), new Vector2(-200, 70), new Vector2(340, 420));
        Ui.AddImage(clothes, "UIImg/panel", new Color(0.85f, 0.93f, 1f), raycast: false).PreserveAspect = true;
        var pompom = Ui.Element(card, "Pompom", new Vector2(0.5f, 0.5f), new Vector2(200, 70), new Vector2(340, 420));
        Ui.AddImage(pompom, "UIImg/panel", new Color(1f, 0.9f, 0.95f), raycast: false).PreserveAspect = true;

        Ui.Button(card, "BtnFreeTry", new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(560, 160), Ui.Mint, GameTexts.Free, 72, tryPanel.OnFreeTry, "UIImg/icon_video");
        var giveUp = Ui.Button(card, "BtnGiveup", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(420, 110), new Color(0.62f, 0.6f, 0.75f), GameTexts.NoThanks, 46, tryPanel.OnGiveup);
        giveUp.GameObject.Name = "BtnGiveup";
    }
}
