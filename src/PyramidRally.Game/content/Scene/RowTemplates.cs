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

    /// <summary>The live ranking's text size in layout units.</summary>
    public const int RankingTextSize = 40;

    private static GameObject DynamicInfoItem()
    {
        var row = Ui.Element(null, "DynamicInfoItem", new Vector2(1, 1), Vector2.Zero, new Vector2(470, 88));
        // Solid: the name labels and count bubbles of the groups behind must not show through.
        Ui.AddImage(row, "UIImg/pill", new Color(0.14f, 0.11f, 0.3f, 1f), raycast: false);
        // A row changing places fades out of its old slot and into its new one.
        Ui.ShowOnly(row);
        // The ranking is shown at 0.64 of its size and text is drawn at its element's whole scale: 40 units stay
        // over 12 pixels on a 540 x 960 window even with the banner below. "#10" and "x100" fit their cells at
        // this size; a name that does not fit ends in an ellipsis.
        Cell(row, "Rankings", -186, 80, RankingTextSize, TextAnchor.MiddleCenter);
        var icon = Ui.Element(row.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-124, 0), new Vector2(40, 40));
        Ui.AddImage(icon, "UIImg/3/White", Color.White, raycast: false);
        Ui.Symbol(icon.Transform, new Vector2(0, 1), 48, RankingTextSize);
        Cell(row, "Nickname", 12, 212, RankingTextSize, TextAnchor.MiddleLeft).Ellipsis = true;
        Cell(row, "Kills", 176, 104, RankingTextSize, TextAnchor.MiddleRight);
        SelfMark(row, new Vector2(12, 2), 212, RankingTextSize);
        return row;
    }

    private static GameObject RankingsItem()
    {
        // Ten rows of this height fit the settlement's list without scrolling.
        var row = Ui.Element(null, "RankingsItem", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(880, 98), new Vector2(0.5f, 1));
        Ui.AddImage(row, "UIImg/button", new Color(0.88f, 0.87f, 0.95f), raycast: false);
        // Places 1 to 3 at this size; from place 4 on the settlement sets a larger one.
        Cell(row, "Rankings", -370, 100, 52, TextAnchor.MiddleCenter);
        var icon = Ui.Element(row.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-285, 0), new Vector2(70, 70));
        Ui.AddImage(icon, "UIImg/3/White", Color.White, raycast: false);
        Ui.Symbol(icon.Transform, new Vector2(0, 2), 70, 52);
        Cell(row, "Nickname", -40, 380, 44, TextAnchor.MiddleLeft).Ellipsis = true;
        Cell(row, "Kills", 170, 140, 50, TextAnchor.MiddleCenter);
        Cell(row, "Rewards", 330, 150, 50, TextAnchor.MiddleCenter);
        SelfMark(row, new Vector2(-40, 2), 380, 44);
        return row;
    }

    /// <summary>"YOU" where the player's (empty) nickname stands; shown on the player's row only.</summary>
    private static void SelfMark(GameObject row, Vector2 pos, float width, int size)
    {
        var go = Ui.Element(row.Transform, "You", new Vector2(0.5f, 0.5f), pos, new Vector2(width, 80));
        var text = Ui.AddText(go, TextId.You, size, Ui.Sun, TextAnchor.MiddleLeft);
        text.OutlineColor = new Color(0.05f, 0.03f, 0.15f, 0.85f);
        go.SetActive(false);
    }

    private static Text Cell(GameObject row, string name, float x, float width, int size, TextAnchor align)
    {
        var go = Ui.Element(row.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(x, 2), new Vector2(width, 80));
        var text = Ui.AddText(go, "", size, Color.White, align);
        text.OutlineColor = new Color(0.05f, 0.03f, 0.15f, 0.85f);
        return text;
    }
}
