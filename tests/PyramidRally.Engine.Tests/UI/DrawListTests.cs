/*
 * Checks the list of graphics the UI hands over for drawing: its order, colours, clip rectangles
 * and text sizes. DrawListTests builds small element trees under a UiFixture, asks for the list
 * and compares its items; one test instead refills a list of its own to measure allocations.
 * TextScaleTests does the same for text under scaled elements, on a fixture half the size of the
 * canvas, so that canvas scale and element scale can be told apart.
 */
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other, so no other test of
/// this collection runs during the allocation measurement below.
/// </summary>
[Collection(nameof(AllocationMeasurements))]
public class DrawListTests
{
    /// <summary>
    /// The centre is given in canvas units and turned into an offset from the canvas centre. This
    /// is right only for parents that are themselves centred on the canvas, as those in this class
    /// are; under another parent the image would be shifted by that parent's own offset. Without a
    /// colour the image is white.
    /// </summary>
    private static Image Img(Transform parent, string name, Vector2 center, Vector2 size, Color? color = null)
    {
        var go = UiBuilder.Element(parent, name, center - new Vector2(540, 960), size);
        return UiBuilder.AddImage(go, null, color ?? Color.White);
    }

    [Fact]
    public void GraphicsComeInDrawingOrder()
    {
        var ui = new UiFixture();
        // This canvas is created before the panel and the other images but has the higher sort
        // order, so its image must still come last.
        var top = UiBuilder.CreateCanvas("Top", sortOrder: 5);
        Img(top.Transform, "TopImage", new(540, 960), new(100, 100));
        var panel = Img(ui.Root, "Panel", new(540, 960), new(500, 500));
        UiBuilder.AddText(UiBuilder.Stretched(panel.Transform, "Label"), "Go", 40, Color.Black);
        Img(panel.Transform, "Icon", new(540, 960), new(50, 50));
        var hidden = Img(ui.Root, "Hidden", new(540, 960), new(50, 50));
        // An inactive object and, below, a disabled image both have to be missing from the list.
        hidden.GameObject.SetActive(false);
        Img(ui.Root, "Off", new(540, 960), new(50, 50)).Enabled = false;
        Img(ui.Root, "Last", new(540, 960), new(50, 50));
        // An element without a graphic adds no item itself, but its children must still be
        // visited.
        var plain = UiBuilder.Element(ui.Root, "NoGraphic", Vector2.Zero, new(10, 10));
        Img(plain.Transform, "UnderPlain", new(540, 960), new(10, 10));

        var names = ui.Ui.DrawList().Select(d => d.Graphic.Name).ToArray();

        // A parent comes before its children, and a whole subtree before the next sibling: Panel,
        // then its Label and Icon, and only then Last.
        Assert.Equal(new[] { "Panel", "Label", "Icon", "Last", "UnderPlain", "TopImage" }, names);
        Assert.Equal(new[] { "Canvas", "Top" }, ui.Ui.DrawList().Select(d => d.Canvas.Name).Distinct());
    }

    [Fact]
    public void AlphaMultipliesTheColourAndEveryGroupAbove()
    {
        var ui = new UiFixture();
        var outer = UiBuilder.Stretched(ui.Root, "Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiBuilder.Stretched(outer.Transform, "Inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // A second group on the same object, disabled and with alpha 0. If it counted, the result
        // would be 0.
        var off = inner.AddComponent<CanvasGroup>();
        off.Alpha = 0f;
        off.Enabled = false;
        Img(inner.Transform, "Faded", new(540, 960), new(100, 100), new Color(1, 0, 0, 0.8f));

        var item = Assert.Single(ui.Ui.DrawList());

        // The image's 0.8 times 0.5 from each enabled group gives 0.2. Only alpha is scaled, so
        // red stays at 1.
        Assert.Equal(0.2f, item.Alpha, 4);
        Assert.Equal(0.2f, item.Color.A, 4);
        Assert.Equal(1f, item.Color.R, 4);
    }

    [Fact]
    public void NestedMasksClipToTheirOverlap()
    {
        var ui = new UiFixture();
        // With anchors and pivot at zero, positions count from the parent's bottom-left corner.
        // Outer spans 100..500 on both axes, and Inner starts at 100 + 300 and spans 400..800, so
        // the masks share 400..500.
        var outer = UiBuilder.Element(ui.Root, "Outer", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 400));
        outer.AddComponent<RectMask>();
        var inner = UiBuilder.Element(outer.Transform, "Inner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 300), new(400, 400));
        inner.AddComponent<RectMask>();
        UiBuilder.AddImage(inner, null, Color.White);
        var deep = UiBuilder.AddImage(UiBuilder.Stretched(inner.Transform, "Deep"), null, Color.White);
        UiBuilder.AddImage(UiBuilder.Element(ui.Root, "Free", Vector2.Zero, new(10, 10)), null, Color.White);

        var items = ui.Ui.DrawList();

        // Clip and Rect are separate: the item keeps its full 400 x 400 rectangle, and only the
        // clip is cut down to the shared 100 x 100.
        var d = items.Single(i => i.Graphic == deep);
        Assert.True(d.HasClip);
        RectLayoutTests.AssertRect(new UiRect(400, 400, 100, 100), d.Clip);
        RectLayoutTests.AssertRect(new UiRect(400, 400, 400, 400), d.Rect);
        Assert.False(items.Single(i => i.Graphic.Name == "Free").HasClip);
    }

    [Fact]
    public void ButtonTintShowsPressedAndDisabledStates()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var a = ui.Button("A", new(340, 960), new(200, 200), clicks);
        var b = ui.Button("B", new(740, 960), new(200, 200), clicks);
        b.Interactable = false;

        ui.Frame(340, 960, true);
        var items = ui.Ui.DrawList();

        // The images are white, as the last assertion shows, so the tint itself is the drawn
        // colour. The pressed tint is expected at full alpha, the disabled one with the alpha it
        // has.
        Assert.Equal(a.PressedTint with { A = 1f }, items.Single(i => i.Graphic.Name == "A").Color);
        Assert.Equal(b.DisabledTint, items.Single(i => i.Graphic.Name == "B").Color);
        ui.Frame(340, 960, false);
        // The list is collected again after the release; the item taken earlier is a record of the
        // pressed frame.
        Assert.Equal(Color.White, ui.Ui.DrawList().Single(i => i.Graphic.Name == "A").Color);
    }

    [Fact]
    public void RebuildingTheListDoesNotAllocate()
    {
        var ui = new UiFixture();
        for (var i = 0; i < 20; i++)
        {
            var panel = Img(ui.Root, $"Panel{i}", new(540, 960), new(500, 500));
            panel.GameObject.AddComponent<CanvasGroup>();
            panel.GameObject.AddComponent<RectMask>();
            UiBuilder.AddText(UiBuilder.Stretched(panel.Transform, "Label"), "x", 40, Color.Black);
        }
        var into = new List<UiDrawItem>();
        // This first fill, outside the measurement, lets the list grow to its final capacity, so
        // growth is not counted below.
        ui.Ui.CollectDrawList(into);

        var allocated = AllocationMeasurements.LeastAllocated(() =>
        {
            // The same list is passed ten times and must still hold 40 items, an image and a label
            // for each of 20 panels, so each call replaces the contents instead of adding to them.
            for (var i = 0; i < 10; i++) ui.Ui.CollectDrawList(into);
        });

        Assert.Equal(40, into.Count);
        Assert.Equal(0, allocated);
    }
}

/// <summary>Text is sized by its element's whole scale: the canvas's, its own and every parent's.</summary>
public class TextScaleTests
{
    /// <summary>
    /// The last column is the product of the three scales, for example 0.5 x 0.8 x 1 = 0.4 and 2 x
    /// 0.5 x 1.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.64f, 1f, 1f, 0.64f)]
    [InlineData(0.5f, 0.8f, 1f, 0.4f)]
    [InlineData(2f, 0.5f, 1.5f, 1.5f)]
    public void Text_under_nested_scales_is_drawn_at_the_product_and_fits_the_box_it_was_laid_out_for(float outer, float inner, float own, float whole)
    {
        var ui = new UiFixture(540, 960);
        var a = UiBuilder.Element(ui.Root, "Outer", Vector2.Zero, new Vector2(600, 400));
        a.Transform.LocalScale = new Vector3(outer, outer, 1);
        var b = UiBuilder.Element(a.Transform, "Inner", new Vector2(50, 20), new Vector2(500, 300));
        b.Transform.LocalScale = new Vector3(inner, inner, 1);
        var c = UiBuilder.Element(b.Transform, "Label", Vector2.Zero, new Vector2(400, 100));
        c.Transform.LocalScale = new Vector3(own, own, 1);
        UiBuilder.AddText(c, "Go", 40, Color.White);

        var item = Assert.Single(ui.Ui.DrawList());

        // Scale covers the elements only, without the canvas's own half size; TextPixelSize
        // includes both. At a whole scale of 0.4 the text is 40 x 0.4 x 0.5 = 8 pixels.
        Assert.Equal(whole, item.Scale, 4);
        Assert.Equal(whole, c.GetComponent<RectTransform>()!.DisplayedScale, 4);
        // 540 x 960 shows the 1080 x 1920 canvas at half size.
        Assert.Equal(40 * whole * 0.5f, item.TextPixelSize, 3);
        // The box grows and shrinks by the same factor as the text.
        Assert.Equal(400 * whole, item.Rect.Width, 2);
        Assert.Equal(100 * whole, item.Rect.Height, 2);
    }

    [Fact]
    public void A_box_squeezed_on_one_axis_sizes_its_text_by_the_smaller_scale()
    {
        var ui = new UiFixture(540, 960);
        var go = UiBuilder.Element(ui.Root, "Label", Vector2.Zero, new Vector2(400, 100));
        // The smaller scale keeps the text inside the narrowed width: 40 x 0.5 x 0.5 for the
        // canvas gives 10 pixels, where the vertical 0.9 would give 18.
        go.Transform.LocalScale = new Vector3(0.5f, 0.9f, 1);
        UiBuilder.AddText(go, "Go", 40, Color.White);

        var item = Assert.Single(ui.Ui.DrawList());

        Assert.Equal(0.5f, item.Scale, 4);
        Assert.Equal(10f, item.TextPixelSize, 3);
    }
}
