using PyramidRally.Engine;
using PyramidRally.Game.Content.Arena;
using PyramidRally.Game.Content.Audio;
using PyramidRally.Game.Content.Dancer;
using PyramidRally.Game.Content.Props;
using PyramidRally.Game.Content.Scene;

namespace PyramidRally.Game.Content;

/// <summary>Registers every template, texture, sprite and sound of the game, and the main scene.</summary>
public static class GameContent
{
    public static void RegisterAll(PyramidRally.Engine.Engine engine)
    {
        var r = engine.Resources;
        Ui.UiArt.Register(r);
        Ui.ItemArt.Register(r);
        HubPanels.RegisterTemplates(r);
        SoundBank.RegisterAll(r);
        DancerContent.Register(r);
        RowTemplates.Register(r);
        RewardTemplates.Register(r);
        PropTemplates.Register(r);
        ArenaTemplates.Register(r);
        engine.RegisterScene(MainSceneBuilder.SceneName, MainSceneBuilder.Build);
    }
}
