using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The ranking row templates: the live ranking's small rows and the settlement's large ones.</summary>
public static class RowTemplates
{
    public static void Register(ResourceRegistry r)
    {
        r.RegisterTemplate("Prefabs/DynamicInfoItem", DynamicInfoItem);
        r.RegisterTemplate("Prefabs/RankingsItem", RankingsItem);
    }

    private static GameObject DynamicInfoItem()
    {
        var row = Ui.Element(null, "DynamicInfoItem", new Vector2(1, 1), Vector2.Zero, new Vector2(470, 88));
        Ui.AddImage(row, "UIImg/pill", new Color(0.08f, 0.06f, 0.2f, 0.45f), raycast: false);
        Cell(row, "Rankings", -185, 80, 38, TextAnchor.MiddleCenter);
        var icon = Ui.Element(row.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-118, 0), new Vector2(52, 52));
        Ui.AddImage(icon, "UIImg/3/White", Color.White, raycast: false);
        // Room for the longest names on one line (nine wide characters).
        Cell(row, "Nickname", 22, 245, 28, TextAnchor.MiddleLeft);
        Cell(row, "Kills", 190, 80, 34, TextAnchor.MiddleRight);
        return row;
    }

    private static GameObject RankingsItem()
    {
        var row = Ui.Element(null, "RankingsItem", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(880, 124), new Vector2(0.5f, 1));
        Ui.AddImage(row, "UIImg/button", new Color(0.88f, 0.87f, 0.95f), raycast: false);
        Cell(row, "Rankings", -370, 100, 64, TextAnchor.MiddleCenter);
        var icon = Ui.Element(row.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-285, 0), new Vector2(70, 70));
        Ui.AddImage(icon, "UIImg/3/White", Color.White, raycast: false);
        Cell(row, "Nickname", -40, 380, 44, TextAnchor.MiddleLeft);
        Cell(row, "Kills", 170, 140, 50, TextAnchor.MiddleCenter);
        Cell(row, "Rewards", 330, 150, 50, TextAnchor.MiddleCenter);
        return row;
    }

    private static void Cell(GameObject row, string name, float x, float width, int size, TextAnchor align)
    {
        var go = Ui.Element(row.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(x, 2), new Vector2(width, 80));
        var text = Ui.AddText(go, "", size, Color.White, align);
        text.OutlineColor = new Color(0.05f, 0.03f, 0.15f, 0.85f);
    }
}
