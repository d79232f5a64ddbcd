/*
 * Checks the outfit textures that DancerContent registers, by reading their pixels. Most tests go
 * through Load, which builds a new engine for each texture, so the caching test uses one engine of
 * its own. The colour tests look at the rows below 64, the top and skirt regions, and count exact
 * matches against a team colour.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Game.Tests.Content;

using Engine = PyramidRally.Engine.Engine;

public sealed class DancerOutfitTests
{
    private static readonly string[] s_all =
    {
        "Npc", "DeepRed", "Green", "Orange", "Purple", "Red", "Yellow", "Black", "Pink", "Brown",
        "Skin_1", "Skin_2", "Skin_3", "Skin_4", "Skin_5", "Skin_6", "Skin_7", "Skin_8", "Skin_9",
    };

    public static TheoryData<string> AllClothes => new(s_all);

    private static Texture2D Load(string name)
    {
        var engine = new Engine();
        DancerContent.Register(engine.Resources);
        var t = engine.Resources.Load<Texture2D>("Textures/Dancer/" + name);
        Assert.NotNull(t);
        return t;
    }

    /// <summary>How many pixels of the top and skirt regions differ between two outfits.</summary>
    private static int Differences(Texture2D a, Texture2D b)
    {
        // Covers 128 x 64 = 8192 pixels, half of the texture. A pixel counts once however large
        // its change is, so even a faint shade difference adds to the result.
        var n = 0;
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 128; x++)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(AllClothes))]
    public void Every_clothes_name_has_an_opaque_outfit_texture(string name)
    {
        var t = Load(name);
        Assert.Equal(128, t.Width);
        Assert.Equal(128, t.Height);
        // A step of 7 samples 19 x 19 = 361 points, enough to find a transparent area without
        // reading all 16384 pixels.
        for (var y = 0; y < t.Height; y += 7)
            for (var x = 0; x < t.Width; x += 7)
                Assert.Equal(1f, t.GetPixel(x, y).A);
    }

    [Theory]
    [InlineData("DeepRed", "#FF0265")]
    [InlineData("Green", "#48D471")]
    [InlineData("Orange", "#F07F3F")]
    [InlineData("Purple", "#A335B2")]
    [InlineData("Red", "#F52F92")]
    [InlineData("Yellow", "#EDED69")]
    [InlineData("Black", "#141414")]
    [InlineData("Pink", "#FFB6B7")]
    [InlineData("Brown", "#A17840")]
    [InlineData("Skin_1", "#1AB8FB")]
    public void A_team_outfit_is_mostly_its_team_colour(string name, string hex)
    {
        var t = Load(name);
        Assert.True(Color.TryParseHtml(hex, out var team));
        var hits = 0;
        var total = 0;
        // This 64 x 64 block holds 4096 pixels, so more than 2048 must carry the team colour.
        // Colours are compared as HTML text, which avoids comparing floats; shaded or patterned
        // pixels count as misses.
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++, total++)
                if (t.GetPixel(x, y).ToHtml() == team.ToHtml()) hits++;
        Assert.True(hits > total / 2, $"{name}: only {hits} of {total} top pixels in {hex}");
    }

    [Fact]
    public void Free_dancers_wear_a_light_neutral_outfit()
    {
        // A single pixel inside the top region stands for the outfit. Red close to blue rules out
        // a warm or cold tint.
        var c = Load("Npc").GetPixel(32, 40);
        Assert.True(c.R > 0.8f && c.G > 0.8f && c.B > 0.8f, $"{c}");
        Assert.True(MathF.Abs(c.R - c.B) < 0.05f, $"{c} is not neutral");
    }

    [Fact]
    public void The_nine_skins_differ_from_each_other_and_all_wear_the_player_blue()
    {
        var skins = Enumerable.Range(1, 9).Select(i => Load("Skin_" + i)).ToArray();
        // Nine skins make 36 pairs, and each must differ in more than 400 of 8192 pixels, about 5
        // %, so a tiny badge is not enough.
        for (var i = 0; i < skins.Length; i++)
            for (var j = i + 1; j < skins.Length; j++)
                Assert.True(Differences(skins[i], skins[j]) > 400, $"Skin_{i + 1} and Skin_{j + 1} look alike");

        Assert.True(Color.TryParseHtml("#1AB8FB", out var blue));
        foreach (var skin in skins)
        {
            var blues = 0;
            for (var y = 0; y < 64; y++)
                for (var x = 0; x < 128; x++)
                    if (skin.GetPixel(x, y).ToHtml() == blue.ToHtml()) blues++;
            // About an eighth of the region has to stay blue, which limits how much a skin's
            // pattern may cover.
            Assert.True(blues > 1000, $"{skin.Name} has only {blues} blue pixels");
        }
    }

    [Fact]
    public void Loading_a_texture_twice_gives_the_same_one()
    {
        var engine = new Engine();
        DancerContent.Register(engine.Resources);
        // Both loads use one engine because textures are kept per registry; the lower-case path
        // must reach the same object and not build a second texture.
        Assert.Same(engine.Resources.Load<Texture2D>("Textures/Dancer/Pink"), engine.Resources.Load<Texture2D>("textures/dancer/pink"));
    }
}
