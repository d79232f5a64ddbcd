/*
 * Maps each outfit path to a factory that reads the shared outfit cache, then registers the dancer
 * template, pompoms and effects.
 */
using PyramidRally.Engine;

namespace PyramidRally.Game.Content.Dancer;

/// <summary>Registers the dancer, its outfit textures, the pompoms and the dancer effects.</summary>
public static class DancerContent
{
    public const string DancerPath = "Prefabs/Dancer";

    public static void Register(ResourceRegistry r)
    {
        foreach (var name in DancerOutfits.ClothesNames)
        {
            var clothes = name;
            r.Register(DancerOutfits.Folder + clothes, () => DancerOutfits.Shared(clothes));
        }
        // Indices 1 to 9 are the team colours; other outfits ignore the palette.
        for (var i = 1; i <= 9; i++)
        {
            // All iterations share i, so the factory must capture this copy.
            var clothes = DancerOutfits.ClothesNames[i];
            r.Register(DancerOutfits.SafeFolder + clothes, () => DancerOutfits.Shared(clothes, safe: true));
        }
        r.RegisterTemplate(DancerPath, () => DancerTemplate.Build(r.Load<Texture2D>(DancerOutfits.Folder + "Npc")));
        PompomContent.Register(r);
        EffectContent.Register(r);
    }
}
