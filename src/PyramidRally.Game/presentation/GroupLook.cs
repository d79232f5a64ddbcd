using PyramidRally.Engine;
using PyramidRally.Engine.UI;

namespace PyramidRally.Game;

/// <summary>
/// How a group is told apart on screen: its colour (the game's colour table, or with the colour-blind setting a
/// palette that stays distinct under the common colour-vision deficiencies) and a symbol of its own, a shape shown
/// on its name label, its off-screen arrow and its ranking rows so that colour is never the only clue.
/// </summary>
public static class GroupLook
{
    /// <summary>Name of the symbol's text element on labels, arrows and rows.</summary>
    public const string SymbolName = "Symbol";

    /// <summary>
    /// The colour-blind palette, by clothes value 0 to 9, then the player's (every skin). Chosen so that every two
    /// group colours stay at least 25 apart (CIE76) with normal vision and simulated protanopia, deuteranopia and
    /// tritanopia; the player's blue and the black group keep their colours.
    /// </summary>
    internal static readonly string[] SafeHex =
    {
        "#FFFFFF", "#AA4466", "#117722", "#DDCC88", "#775599", "#0044FF", "#88AA22", "#141414", "#EE99BB", "#00FF00",
        "#1AB8FB",
    };

    private static readonly Color[] s_safe = SafeHex.Select(Hex).ToArray();

    /// <summary>One shape per group, by clothes value 1 to 9, and the player's star.</summary>
    private static readonly string[] s_symbols = { "", "●", "▲", "■", "◆", "♥", "✚", "♠", "♣", "✖" };

    public const string PlayerSymbol = "★";

    /// <summary>Every symbol, for the font atlas.</summary>
    public static string AllSymbols => string.Concat(s_symbols) + PlayerSymbol;

    public static string SymbolOf(E_ClothesType type)
    {
        var i = (int)type;
        if (PlayerGroup.IsSkin(type)) return PlayerSymbol;
        return i >= 0 && i < s_symbols.Length ? s_symbols[i] : "";
    }

    /// <summary>The group's colour on screen, after the palette setting of the engine that is stepping.</summary>
    public static Color ColorOf(E_ClothesType type) => ColorOf(type, AccessSettings.Load().ColourBlind);

    public static Color ColorOf(E_ClothesType type, bool colourBlind)
    {
        if (!colourBlind) return Utils.GetColor(type);
        var i = (int)type;
        return i >= 0 && i < 10 ? s_safe[i] : s_safe[10];
    }

    /// <summary>The texture of a dancer's clothes: the group outfits have a second set in the colour-blind palette.</summary>
    public static string TexturePath(E_ClothesType type, bool colourBlind) =>
        colourBlind && (int)type is >= 1 and <= 9 ? Content.Dancer.DancerOutfits.SafeFolder + ClothesNames.Of(type) : ClothesNames.TexturePath(type);

    /// <summary>Puts the group's symbol on a text element that is drawn over its colour.</summary>
    public static void ShowSymbol(Transform? holder, E_ClothesType type)
    {
        var text = holder?.Find(SymbolName)?.GameObject.GetComponent<Text>();
        if (text is not null) text.Value = SymbolOf(type);
    }

    /// <summary>
    /// After the palette setting changed: the label markers, the arrows, the live ranking, the settlement's rows, the
    /// balls and the outfits of every group take the colours of the new palette at once.
    /// </summary>
    public static void Apply(PyramidRally.Engine.Engine engine)
    {
        var gm = GameManager.GetInst();
        gm.InitNicknameArrowColor();
        GameObject.Find("Managers/ArrowsManager")?.GetComponent<ArrowsManager>()?.InitArrowsColor();
        gm.RecolourRankings();
        // The hub's dancers wear the group colours too.
        if (gm.m_dancers.IsAlive())
        {
            var i = 0;
            foreach (var child in gm.m_dancers!.Transform.Children)
                child.GameObject.GetComponent<Dancer>()?.ChangeClothes((E_ClothesType)(++i));
        }
        var groups = gm.m_groupManager;
        if (groups is null) return;
        foreach (var g in groups.m_listEnemyGroup)
            if (g.IsAlive()) g.Recolour();
    }

    private static Color Hex(string hex) => new(
        Convert.ToInt32(hex.Substring(1, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(3, 2), 16) / 255f,
        Convert.ToInt32(hex.Substring(5, 2), 16) / 255f,
        1f);
}
