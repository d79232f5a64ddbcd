/*
 * Checks Image.SetSpriteLater: a counter inside the given code shows when, and how often, the
 * sprite is made.
 */
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

/// <summary>A sprite given as the code that makes it is made once, when first asked for; a sprite set meanwhile wins.</summary>
public class LaterSpriteTests
{
    /// <summary>
    /// Each call returns a new object, so Assert.Same can tell one sprite from another.
    /// </summary>
    private static Sprite NewSprite(string name) => new(name, new Texture2D(name, 2, 2));

    [Fact]
    public void Made_once_on_first_read()
    {
        _ = new Engine();
        var image = new GameObject("img").AddComponent<Image>();
        var made = 0;
        var sprite = NewSprite("late");
        image.SetSpriteLater(() =>
        {
            made++;
            return sprite;
        });
        // Handing over the code must not run it.
        Assert.Equal(0, made);
        Assert.Same(sprite, image.Sprite);
        Assert.Same(sprite, image.Sprite);
        // The second read returns the sprite kept from the first, so the count stays at one.
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_sprite_set_before_the_first_read_replaces_the_later_one()
    {
        _ = new Engine();
        var image = new GameObject("img").AddComponent<Image>();
        var made = 0;
        image.SetSpriteLater(() =>
        {
            made++;
            return NewSprite("late");
        });
        var now = NewSprite("now");
        image.Sprite = now;
        Assert.Same(now, image.Sprite);
        // Reading after the set must not run the waiting code at all, not merely ignore its
        // result.
        Assert.Equal(0, made);
    }
}
