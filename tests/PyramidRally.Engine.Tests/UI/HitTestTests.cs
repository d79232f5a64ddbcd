/*
 * Checks which element a pointer position reaches when elements overlap, are hidden, masked,
 * scaled, or shown on a screen of another shape. Each test lays out buttons that log their names,
 * taps a point and compares the log, so the name found is the element that won. Most taps use
 * canvas coordinates; the letterbox tests feed screen pixels straight into Engine.Input, because
 * there the conversion itself is under test.
 */
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

public class HitTestTests
{
    [Theory]
    [InlineData(540, 960, "Child")]      // a child is above its parent
    [InlineData(700, 960, "Later")]      // a later sibling is above an earlier one and its children
    [InlineData(380, 960, "Parent")]     // the parent is above the sibling before it
    [InlineData(260, 960, "Earlier")]
    [InlineData(100, 100, null)]
    public void PressGoesToTheTopmostOverlappingButton(float x, float y, string? expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // At y 960 the buttons span x 240..440 (Earlier), 340..740 (Parent), 490..590 (Child) and
        // 640..840 (Later). So 380 lies on Earlier and Parent, and 700 on Parent and Later.
        ui.Button("Earlier", new(340, 960), new(200, 200), clicks);
        var parent = ui.Button("Parent", new(540, 960), new(400, 400), clicks);
        ui.Button("Child", new(540, 960), new(100, 100), clicks, parent.Transform);
        ui.Button("Later", new(740, 960), new(200, 200), clicks);

        ui.Tap(x, y);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasTakesThePointerWhateverTheCreationOrder()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Top is created before Late, so creation order alone would put Late above it; the sort
        // order has to decide.
        var top = UiBuilder.CreateCanvas("Top", sortOrder: 1);
        ui.Button("OnTop", new(540, 960), new(300, 300), clicks, top.Transform);
        var late = UiBuilder.CreateCanvas("Late", sortOrder: 0);
        ui.Button("OnLate", new(540, 960), new(300, 300), clicks, late.Transform);

        ui.Tap(540, 960);
        // The order is changed between taps and must take effect at once: at -1 the canvas falls
        // behind Late's 0.
        top.GetComponent<Canvas>()!.SortOrder = -1;
        ui.Tap(540, 960);

        Assert.Equal(new[] { "OnTop", "OnLate" }, clicks);
    }

    /// <summary>
    /// Each case changes the top button or its parent. "Below" means the pointer passes through to
    /// the button underneath, "Top" means the change has no effect, and null means the press is
    /// swallowed: the top button still blocks it but does not click.
    /// </summary>
    public static TheoryData<string, Action<Button>, string?> Gates => new()
    {
        { "inactive object", b => b.GameObject.SetActive(false), "Below" },
        { "inactive parent", b => b.Transform.Parent!.GameObject.SetActive(false), "Below" },
        { "disabled image", b => b.GetComponent<Image>()!.Enabled = false, "Below" },
        { "image not a raycast target", b => b.GetComponent<Image>()!.RaycastTarget = false, "Below" },
        { "group lets raycasts through", b => b.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false, "Below" },
        { "disabled group is ignored", b => DisabledGroup(b).BlocksRaycasts = false, "Top" },
        { "group not interactable", b => b.Transform.Parent!.GameObject.AddComponent<CanvasGroup>().Interactable = false, null },
        { "button not interactable", b => b.Interactable = false, null },
        { "untouched", _ => { }, "Top" },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void HiddenOrTransparentElementsLetThePointerThroughAndBlockedOnesSwallowIt(string name, Action<Button> change, string? expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", new(540, 960), new(400, 400), clicks);
        // The holder gives the top button a parent of its own, so the parent and group cases do
        // not affect "Below". It is created after "Below", which puts its child on top.
        var holder = UiBuilder.Stretched(ui.Root, "Holder");
        var top = ui.Button("Top", new(540, 960), new(200, 200), clicks, holder.Transform);
        change(top);

        ui.Tap(540, 960);

        Assert.True(expected is null ? clicks.Count == 0 : clicks.SequenceEqual(new[] { expected }), $"{name}: {string.Join(",", clicks)}");
        // This holds in all cases, since whenever the top button lets the pointer through, "Below"
        // still catches it.
        Assert.True(ui.Ui.PointerOverInterface, name);
    }

    /// <summary>
    /// The group is returned already disabled, so a value the caller sets on it afterwards must
    /// have no effect.
    /// </summary>
    private static CanvasGroup DisabledGroup(Button b)
    {
        var g = b.Transform.Parent!.GameObject.AddComponent<CanvasGroup>();
        g.Enabled = false;
        return g;
    }

    [Theory]
    [InlineData(610, 960, "Clipped")] // inside the mask and the button
    [InlineData(700, 960, "Back")]    // on the button but outside the mask
    [InlineData(500, 960, "Back")]    // inside the mask, off the button
    public void RectMaskClipsThePointerOfItsChildren(float x, float y, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Back", new(540, 960), new(1000, 1000), clicks);
        // The mask spans x 440..640 and the clipped button 590..790, so only 590..640 can be
        // pressed. The mask has no graphic, so inside it but off the button the pointer goes on to
        // "Back".
        var mask = UiBuilder.Element(ui.Root, "Mask", Vector2.Zero, new(200, 200));
        mask.AddComponent<RectMask>();
        ui.Button("Clipped", new(690, 960), new(200, 200), clicks, mask.Transform);

        ui.Tap(x, y);

        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void ScaledDownElementTakesThePointerOnlyWhereItIsShown()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var popup = ui.Button("Popup", new(540, 960), new(400, 400), clicks);
        // Layout still gives x 340..740, but a quarter of the size about the centre shows only
        // 490..590. So 700 misses and 580 hits.
        popup.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1);

        ui.Tap(700, 960); // inside the layout rectangle, outside the shown one
        ui.Tap(580, 960);
        // At scale zero nothing is shown, so even the exact centre takes no press.
        popup.Transform.LocalScale = Vector3.Zero;
        ui.Tap(540, 960);

        Assert.Equal(new[] { "Popup" }, clicks);
    }

    /// <summary>
    /// The smaller of width / 1080 and height / 1920 sets the scale, and the space left over is
    /// split into two bars. For 800 x 960 the scale is 0.5 and the canvas 540 px wide, leaving 130
    /// px on each side, so canvas x 100 is at 130 + 50 = 180.
    /// </summary>
    [Theory]
    [InlineData(800, 960, 180, 100)]   // wide screen: bars left and right, 130 px each
    [InlineData(540, 1200, 50, 220)]   // tall screen: bars top and bottom, 120 px each
    [InlineData(540, 960, 50, 100)]
    [InlineData(2160, 1920, 640, 200)] // twice as wide: one pixel per unit, 540 px bars
    public void LetterboxedScreensMapToTheSameCanvasPoint(int width, int height, float screenX, float screenY)
    {
        var ui = new UiFixture(width, height);
        var clicks = new List<string>();
        // The button is only 40 units wide, so a mapping that forgot the bars would miss it.
        ui.Button("Corner", new(100, 200), new(40, 40), clicks);

        var canvasPoint = ui.Canvas.ScreenToCanvas(new Vector2(screenX, screenY));
        ui.Engine.Input.SetPointer(new Vector2(screenX, screenY), true);
        ui.Engine.Step(1f / 60);
        ui.Engine.Input.SetPointer(new Vector2(screenX, screenY), false);
        ui.Engine.Step(1f / 60);

        Assert.Equal(100, canvasPoint.X, 3);
        Assert.Equal(200, canvasPoint.Y, 3);
        // The way back to the screen is compared without a tolerance, so these sizes must convert
        // exactly in both directions.
        Assert.Equal(new Vector2(screenX, screenY), ui.Canvas.CanvasToScreen(canvasPoint));
        Assert.Equal(new[] { "Corner" }, clicks);
    }

    [Fact]
    public void LetterboxBarsAreOutsideTheCanvas()
    {
        var ui = new UiFixture(800, 960);
        var clicks = new List<string>();
        var full = UiBuilder.Stretched(ui.Root, "Full");
        UiBuilder.AddImage(full, null, Color.White);
        UiBuilder.AddButton(full, () => clicks.Add("Full"));

        Assert.Null(ui.Ui.ObjectAt(new Vector2(60, 480)));
        // The canvas starts at pixel 130, so 140 is just inside it, at canvas x 20, while 60 is in
        // the left bar.
        Assert.Same(full, ui.Ui.ObjectAt(new Vector2(140, 480)));
        ui.Engine.Input.SetPointer(new Vector2(60, 480), true);
        ui.Engine.Step(1f / 60);
        ui.Engine.Input.SetPointer(new Vector2(60, 480), false);
        ui.Engine.Step(1f / 60);
        Assert.Empty(clicks);
        // A press in the bar counts as outside the interface, even though the full-size button
        // covers the whole canvas.
        Assert.False(ui.Ui.PointerOverInterface);
    }
}
