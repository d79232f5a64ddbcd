/*
 * Feeds one press, drag and release to the engine's pointer in a running match and reads the stick
 * back from the canvas objects. The ring and knob are looked up once, while still inactive, and
 * the same two objects are checked through to the end of the fade.
 */
using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The stick shows where the press lands, its knob stays within the ring, and it fades out on release.</summary>
public class JoystickViewTests
{
    [Fact]
    public void The_ring_appears_at_the_press_the_knob_follows_within_it_and_both_fade_on_release()
    {
        using var h = new GameHarness(seed: 6, GameHarness.AgreedStore());
        h.Frames(1);
        h.StartMatchDecliningOffer();
        h.Seconds(1);
        var input = h.Engine.Input;
        var canvas = h.Object("TavelinCanvas").GetComponent<Canvas>()!;
        var ring = h.Object("TavelinCanvas/DirectionManager/Base");
        var knob = h.Object("TavelinCanvas/DirectionManager/Knob");
        Assert.False(ring.ActiveSelf);

        var press = new Vector2(150, 220);
        input.SetPointer(press, true);
        h.Frames(1);
        // Dragged far beyond the ring: the knob stops at its edge.
        input.SetPointer(press + new Vector2(300, 0), true);
        h.Frames(3);
        Assert.True(ring.ActiveSelf && knob.ActiveSelf);
        var ringRect = ring.GetComponent<RectTransform>()!;
        Assert.Equal(canvas.ScreenToCanvas(press), ringRect.AnchoredPosition);
        var radius = ringRect.SizeDelta.X / 2;
        // Both positions are in canvas units, so their difference is the knob's pull from the
        // ring's centre. The small allowance over the radius absorbs float rounding.
        var offset = knob.GetComponent<RectTransform>()!.AnchoredPosition - ringRect.AnchoredPosition;
        Assert.True(offset.X > radius * 0.9f && offset.Length() <= radius + 0.01f, $"knob {offset} for a ring of {radius}");
        Assert.Equal(1f, ring.GetComponent<Image>()!.Color.A);

        input.SetPointer(press + new Vector2(300, 0), false);
        h.Seconds(JoystickView.FadeTime / 2);
        var half = ring.GetComponent<Image>()!.Color.A;
        Assert.InRange(half, 0.2f, 0.8f);
        // With the half already waited, this makes one and a half fade times, so the fade is
        // surely over.
        h.Seconds(JoystickView.FadeTime);
        Assert.False(ring.ActiveSelf);
        Assert.False(knob.ActiveSelf);
    }
}
