using PyramidRally.Engine.Physics;

namespace PyramidRally.Game.Content.Scene;

/// <summary>The physics layers and which of them report contacts to each other.</summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Ui = 5;
    public const int Build = 8;
    public const int Dead = 9;
    public const int FirstPlayer = 10;

    public static void Define(LayerTable table)
    {
        table.Define(Ui, "UI");
        table.Define(Build, "Build");
        table.Define(Dead, "Dead");
        for (var i = 0; i < 10; i++) table.Define(FirstPlayer + i, "Player" + (i + 1));

        for (var i = 0; i < 32; i++)
        {
            // Scattered dancers and the shop's model touch nothing.
            table.SetCollision(Dead, i, false);
            table.SetCollision(Ui, i, false);
        }
        // Dancers of one group never need to tell each other anything; dancers of different groups do.
        for (var i = 0; i < 10; i++) table.SetCollision(FirstPlayer + i, FirstPlayer + i, false);
        // Buildings only block; their contacts with dancers would be ignored anyway.
        table.SetCollision(Build, Default, false);
        for (var i = 1; i < 10; i++) table.SetCollision(Build, FirstPlayer + i, false);
    }
}
