/*
 * Drives a slider through simulated pointer frames and checks the value, fill and handle that come
 * out. Each test builds its own UiFixture and slider, so no state passes between them. The
 * expected numbers follow from the slider's left edge at x 340 and its width of 400 for a range of
 * 10.
 */
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

public class SliderTests
{
    // A 400 x 40 slider from 0 to 10 centred on the canvas: x 340..740, y 940..980.
    private static Slider Make(UiFixture ui) =>
        UiBuilder.Slider(ui.Root, "Slider", Vector2.Zero, new(400, 40), 0, 10, Color.Grey, Color.White, Color.Black);

    [Fact]
    public void PressAndDragSetTheValueFromThePointersHorizontalPosition()
    {
        var ui = new UiFixture();
        var slider = Make(ui);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        // (440 - 340) / 400 is a quarter of the track, so 2.5 of 10; x 640 gives three quarters.
        ui.Frame(440, 960, true);
        Assert.Equal(2.5f, slider.Value, 3);
        ui.Frame(640, 1500, true); // the height of the pointer does not matter once dragging
        Assert.Equal(7.5f, slider.Value, 3);
        ui.Frame(900, 960, true);
        Assert.Equal(10f, slider.Value, 3);
        // The release frame still moves the value: x 100 is left of the track and clamps to 0,
        // which makes the fourth entry in seen.
        ui.Frame(100, 960, false);

        Assert.Equal(0f, slider.Value, 3);
        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 0f }, seen);
        Assert.Same(slider.GameObject, ui.Ui.PressedObject);
    }

    [Fact]
    public void FillAndHandleFollowTheValue()
    {
        var ui = new UiFixture();
        var slider = Make(ui);

        ui.Tap(590, 960);

        Assert.Equal(6.25f, slider.Value, 3);
        Assert.Equal(0.625f, slider.Fill!.FillAmount, 3);
        Assert.Equal(0.625f, slider.Handle!.AnchorMin.X, 3);
        Assert.Equal(590, slider.Handle.CanvasRect.Center.X, 3);
    }

    public static TheoryData<string, Action<UiFixture, Slider>> Refusals => new()
    {
        { "not interactable", (_, s) => s.Interactable = false },
        { "group not interactable", (_, s) => s.GameObject.AddComponent<CanvasGroup>().Interactable = false },
        { "press beside the slider", (ui, _) => ui.Frame(300, 960, true) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ValueStaysWhenTheSliderDoesNotTakeThePress(string name, Action<UiFixture, Slider> setUp)
    {
        var ui = new UiFixture();
        var slider = Make(ui);
        slider.Value = 4;
        setUp(ui, slider);

        // A slider that took this press would go to 2.5, then 7.5. In the third case the press
        // began at x 300, outside, so moving onto the track while held must not start a drag.
        ui.Frame(440, 960, true);
        ui.Frame(640, 960, true);
        ui.Frame(640, 960, false);

        Assert.True(slider.Value == 4f, name);
    }

    [Fact]
    public void ValueStaysInsideTheRangeWhenTheRangeChanges()
    {
        var ui = new UiFixture();
        var slider = Make(ui);
        slider.MaxValue = 460;
        slider.Value = 322;
        Assert.Equal(0.7f, slider.NormalizedValue, 3);

        // 322 of 460 is 0.7; with the maximum at 100 the value must drop to 100, which fills the
        // bar.
        slider.MaxValue = 100;

        Assert.Equal(100, slider.Value);
        Assert.Equal(1f, slider.Fill!.FillAmount, 3);
    }
}
