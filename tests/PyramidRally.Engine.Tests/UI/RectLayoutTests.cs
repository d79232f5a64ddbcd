/*
 * Checks how an element's anchors, pivot, position, size and scale become a rectangle on the 1080
 * x 1920 canvas. Tests build elements through UiBuilder and compare CanvasRect, the layout without
 * scales, or DisplayedRect, which includes them. Rectangles are given as left, bottom, width and
 * height, with y growing upwards. AssertRect does the comparing here and also serves the draw list
 * and scroll view tests.
 */
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The size is the distance between the anchors plus the given size. The pivot lies at its own
    /// fraction of the way between the anchors, moved by the position. For "top strip" the width is
    /// 1080 - 100 = 980 and the pivot point is (540, 1820); taking off half the width and the full
    /// height of 200 gives (50, 1620).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchored position, size, expected rectangle (parent = 1080 x 1920 canvas)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(490, 935, 100, 50) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(970, 1850, 100, 50) },
        { "centred anchor, corner pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0, -100), new(100, 50), new(540, 860, 100, 50) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1080, 1920) },
        { "stretch with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -60), new(20, 30, 1040, 1860) },
        { "stretch, bottom-left pivot", Vector2.Zero, Vector2.One, Vector2.Zero, new(10, 10), new(-20, -20), new(10, 10, 1060, 1900) },
        { "stretch, top-right pivot", Vector2.Zero, Vector2.One, Vector2.One, new(-10, -10), new(-20, -20), new(10, 10, 1060, 1900) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(-100, 200), new(50, 1620, 980, 200) },
        { "middle band", new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.5f, 0), new(0, 100), new(0, 80), new(270, 1060, 540, 80) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CanvasRectFollowsAnchorsPivotPositionAndSize(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 size, UiRect expected)
    {
        var ui = new UiFixture();
        var rect = UiBuilder.Element(ui.Root, name, anchorMin, anchorMax, pivot, position, size).GetComponent<RectTransform>()!;

        AssertRect(expected, rect.CanvasRect);
    }

    [Fact]
    public void ChildIsPlacedInsideItsParentsRectangle()
    {
        var ui = new UiFixture();
        var panel = UiBuilder.Element(ui.Root, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(400, 300));
        // The panel spans x 100..500 and y 200..500. The child hangs from the middle of its top
        // edge at (300, 500), 10 lower, so its left is 300 - 50 = 250 and its bottom 500 - 10 - 50
        // = 440.
        var child = UiBuilder.Element(panel.Transform, "Child", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -10), new(100, 50));
        // The insets reduce the panel's 400 x 300 by 10 + 30 and 20 + 40, which leaves 360 x 240.
        var inset = UiBuilder.Stretched(panel.Transform, "Inset", left: 10, bottom: 20, right: 30, top: 40);

        AssertRect(new UiRect(250, 440, 100, 50), child.GetComponent<RectTransform>()!.CanvasRect);
        AssertRect(new UiRect(110, 220, 360, 240), inset.GetComponent<RectTransform>()!.CanvasRect);
    }

    [Fact]
    public void SetCanvasPositionPutsThePivotOnThePoint()
    {
        var ui = new UiFixture();
        var panel = UiBuilder.Element(ui.Root, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(400, 300));
        var label = UiBuilder.Element(panel.Transform, "Label", new(1, 1), new(1, 1), new(0.5f, 0), Vector2.Zero, new(80, 40))
            .GetComponent<RectTransform>()!;

        // The target is a canvas point although the label is anchored to the panel's corner at
        // (500, 500). Its pivot is at the bottom centre, so the left edge lands at 700 - 40 = 660
        // and the bottom at 900.
        label.SetCanvasPosition(new Vector2(700, 900));

        AssertRect(new UiRect(660, 900, 80, 40), label.CanvasRect);
    }

    [Fact]
    public void ScalesShrinkTheDisplayedRectangleAboutEachPivotButNotTheLayout()
    {
        var ui = new UiFixture();
        var panel = UiBuilder.Element(ui.Root, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 200));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = UiBuilder.Element(panel.Transform, "Child", Vector2.One, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        child.Transform.LocalScale = new Vector3(2, 1, 1);
        var childRect = child.GetComponent<RectTransform>()!;

        // The panel shrinks towards its bottom-left pivot; the child sits at the panel's (scaled) top-right corner.
        AssertRect(new UiRect(100, 100, 200, 100), panel.GetComponent<RectTransform>()!.DisplayedRect);
        // The layout ignores both scales: the child is centred on the panel's unscaled corner at
        // (500, 300).
        AssertRect(new UiRect(450, 250, 100, 100), childRect.CanvasRect);
        // The displayed corner is at (300, 200). The child's size is 100 x 2 x 0.5 = 100 by 100 x
        // 1 x 0.5 = 50, centred there, which gives (250, 175).
        AssertRect(new UiRect(250, 175, 100, 50), childRect.DisplayedRect);
    }

    /// <summary>
    /// Comparing to three decimals keeps float rounding from failing a test.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
