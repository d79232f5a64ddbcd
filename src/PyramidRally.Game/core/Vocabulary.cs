namespace PyramidRally.Game;

/// <summary>The animation a dancer is told to play; the name is sent as the animator trigger.</summary>
public enum E_ActionType
{
    DynamicMiddleRun = 0,
    DynamicSideRun = 1,
    DynamicSingleRun = 2,
    StaticMiddleRun = 3,
    StaticSideRun = 4,
    StaticSingleRun = 5,
    Fall = 6,
    Jump = 7,
    Macarena = 8,
    DynamicSideRun_Left = 9,
    StaticSideRun_Left = 10,
}

/// <summary>The look of a dancer and the identity of a group: nine colours for the computer groups, nine skins for the player.</summary>
public enum E_ClothesType
{
    Npc = 0,
    DeepRed = 1,
    Green = 2,
    Orange = 3,
    Purple = 4,
    Red = 5,
    Yellow = 6,
    Black = 7,
    Pink = 8,
    Brown = 9,
    Skin_1 = 10,
    Skin_2 = 11,
    Skin_3 = 12,
    Skin_4 = 13,
    Skin_5 = 14,
    Skin_6 = 15,
    Skin_7 = 16,
    Skin_8 = 17,
    Skin_9 = 18,
}

/// <summary>The pompom style; the number is spelled into the pompom resource paths.</summary>
public enum E_PompomType
{
    Pompom_1 = 1,
    Pompom_2 = 2,
    Pompom_3 = 3,
    Pompom_4 = 4,
    Pompom_5 = 5,
    Pompom_6 = 6,
    Pompom_7 = 7,
    Pompom_8 = 8,
    Pompom_9 = 9,
}

/// <summary>One row of a ranking, built fresh from the live groups.</summary>
public sealed class RankingItem
{
    public int iTotalDancers;
    public bool bSelf;
    public string nickname = "";
    public E_ClothesType clothes;
}

/// <summary>One row of the live ranking shown during a match.</summary>
public sealed class DynamicRankingItem
{
    public RankingItem info = new();
    /// <summary>The 1-based place at which the row was created.</summary>
    public int ranking;
    public PyramidRally.Engine.GameObject? obj;
}
