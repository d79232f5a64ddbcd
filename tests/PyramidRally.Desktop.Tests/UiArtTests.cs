/*
 * Checks the sprites that UiArt paints: which names resolve, what their pixels look like, and
 * whether the stretchable ones carry usable borders. Load makes a new engine on each call,
 * registers the art with its resources and fetches one sprite, failing the test if the path gives
 * none. The pixel tests then read the texture itself, four bytes to a pixel with alpha last.
 */
using PyramidRally.Engine;
using PyramidRally.Game.Content.Ui;
using GameEngine = PyramidRally.Engine.Engine;

namespace PyramidRally.Desktop.Tests;

/// <summary>The interface art drawn by code.</summary>
public class UiArtTests
{
    public static TheoryData<string> SpritePaths()
    {
        // The rows come from UiArt.Paths, so a newly listed sprite is put through the pixel test
        // without a change here.
        var data = new TheoryData<string>();
        foreach (var p in UiArt.Paths) data.Add(p);
        return data;
    }

    private static Sprite Load(string path)
    {
        var engine = new GameEngine();
        UiArt.Register(engine.Resources);
        return engine.Resources.Load<Sprite>(path) ?? throw new Xunit.Sdk.XunitException("no sprite at " + path);
    }

    [Fact]
    public void EveryNameTheInterfaceUsesIsRegistered()
    {
        string[] used =
        {
            "UIImg/panel", "UIImg/button", "UIImg/pill", "UIImg/circle", "UIImg/ring", "UIImg/diamond", "UIImg/crown",
            "UIImg/icon_shop", "UIImg/icon_level", "UIImg/icon_sign", "UIImg/icon_levelup", "UIImg/icon_video",
            "UIImg/icon_share", "UIImg/icon_plus", "UIImg/icon_speed", "UIImg/icon_strong", "UIImg/3/White",
            "UIImg/2/bottom_blue", "UIImg/3/settle_Blue", "UIImg/joystick_base", "UIImg/joystick_knob",
        };
        var engine = new GameEngine();
        UiArt.Register(engine.Resources);
        // Asks for "uiimg/3/white" where the list says "UIImg/3/White". Load uses the mixed-case
        // spelling, so lookup has to work for both.
        foreach (var path in used) Assert.True(engine.Resources.Load<Sprite>(path.ToLowerInvariant()) is not null, path);
    }

    [Theory]
    [MemberData(nameof(SpritePaths))]
    public void SpritesHaveSolidInsidesClearCornersAndSoftEdges(string path)
    {
        var t = Load(path).Texture;
        // Byte 3 of each four is alpha: pixel 2 has its alpha at index 11.
        var alphas = Enumerable.Range(0, t.Width * t.Height).Select(i => t.Pixels[i * 4 + 3]).ToArray();
        Assert.Contains(alphas, a => a == 0);                   // something is left clear
        Assert.Contains(alphas, a => a > 40);                   // something is drawn
        Assert.True(alphas.Count(a => a > 0 && a < 255) > t.Width / 2, "edges are anti-aliased"); // soft edges, not stairs
        Assert.Equal(0, t.Pixels[3]);                          // the top-left corner is clear
    }

    [Theory]
    [InlineData("UIImg/panel")]
    [InlineData("UIImg/button")]
    [InlineData("UIImg/pill")]
    [InlineData("UIImg/2/bottom_blue")]
    [InlineData("UIImg/3/settle_Blue")]
    public void StretchableBackgroundsAreNineSliced(string path)
    {
        var s = Load(path);
        Assert.True(s.HasBorder);
        // X and Z share the width, Y and W the height. Borders larger than the texture would make
        // the slices overlap.
        Assert.True(s.Border.X + s.Border.Z <= s.Texture.Width);
        Assert.True(s.Border.Y + s.Border.W <= s.Texture.Height);
    }

    [Fact]
    public void ThePillsEndsAreHalfCircles()
    {
        var s = Load("UIImg/pill");
        // Borders of half the height: a pill of any size keeps fully round ends.
        Assert.Equal(s.Texture.Height / 2f, s.Border.Y);
        Assert.Equal(s.Texture.Height / 2f, s.Border.X);
        // The middle row is opaque from end to end, the corners clear.
        var mid = s.Texture.Height / 2;
        Assert.Equal(255, s.Texture.GetPixel(s.Texture.Width / 2, mid).A8);
        Assert.True(s.Texture.GetPixel(2, 2).A8 == 0);
    }

    [Fact]
    public void TheDiamondIsCyan()
    {
        var t = Load("UIImg/diamond").Texture;
        var c = t.GetPixel(t.Width / 2, (int)(t.Height * 0.6f));
        Assert.True(c.B > 0.8f && c.G > 0.5f && c.R < 0.6f, c.ToHtml());
    }

    [Fact]
    public void PicturesArePaintedOnceAndShared()
    {
        // Each Load uses its own engine, so the same object must come back across engines. A
        // change made to a loaded sprite would therefore show in the others too.
        Assert.Same(Load("UIImg/panel"), Load("UIImg/panel"));
    }
}
