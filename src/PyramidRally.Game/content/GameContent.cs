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

    /// <summary>
    /// Makes on a background thread what the game otherwise makes the first time it is shown or heard: the sounds,
    /// the outfits, the pictures of what the hub sells and offers, the interface's own pictures, the pompoms. The first frame does not wait for it, nothing is
    /// made while a match is played, and a long run holds the same content from its first match to its last.
    /// Without speakers and drawing (<paramref name="headless"/>) the music keeps its length alone and the pompoms'
    /// lower levels of detail are left out.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The content is the same whoever makes it first and touches no world: this thread owns nothing else.")]
    public static Task PrepareAll(bool headless) => Task.Run(() =>
    {
        SoundBank.MakeAll(renderMusic: !headless);
        DancerOutfits.MakeAll();
        Ui.ItemArt.PaintAll();
        Ui.UiArt.PaintAll();
        PompomContent.MakeAll(levels: !headless);
    });
}
