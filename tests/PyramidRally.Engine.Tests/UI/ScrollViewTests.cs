/*
 * Checks a vertical scrolling list: where its rows are placed, how far it scrolls, and how wheel,
 * drag and tap act on it. Each test builds a List, which holds a fixture, the ScrollView, its rows
 * and a log of clicked rows. Rows get their places and the offset gets its limits during a step,
 * so a test steps after a change and before it reads positions. Scrolling by an offset moves the
 * rows up by the same amount.
 */
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

public class ScrollViewTests
{
    // A 600 x 500 list centred on the canvas: the viewport spans x 240..840 and y 710..1210.
    // Rows are 500 x 100 with 10 of spacing and padding, so row i spans y (1100 - 110 i)..(1200 - 110 i) unscrolled.
    private const float ViewTop = 1210;

    private sealed class List
    {
        public readonly UiFixture Ui = new();
        public readonly ScrollView View;
        public readonly List<RectTransform> Rows = new();
        public readonly List<string> Clicks = new();

        /// <summary>
        /// All rows are created at the same position and rely on the list to stack them. The name
        /// is declared inside the loop, so each click handler keeps its own row's name.
        /// </summary>
        public List(int rows)
        {
            View = UiBuilder.ScrollList(Ui.Root, "Scroll View", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 500));
            for (var i = 0; i < rows; i++)
            {
                var name = $"Row{i}";
                var row = UiBuilder.Element(View.Content!.Transform, name, Vector2.Zero, new(500, 100));
                UiBuilder.AddImage(row, null, Color.White);
                UiBuilder.AddButton(row, () => Clicks.Add(name));
                Rows.Add(row.GetComponent<RectTransform>()!);
            }
        }

        public void Step() => Ui.Engine.Step(1f / 60);
    }

    [Fact]
    public void RowsAreStackedFromTheTopAndTheContentFitsThem()
    {
        var list = new List(10);
        list.Rows[2].Pivot = new Vector2(0.5f, 0); // the pivot does not change where a row goes
        // A position set by hand is overwritten by the stacking, so even 5000 leaves the row in
        // its normal place.
        list.Rows[4].AnchoredPosition = new Vector2(0, 5000);

        list.Step();

        for (var i = 0; i < 10; i++)
            RectLayoutTests.AssertRect(new UiRect(290, ViewTop - 110 - 110 * i, 500, 100), list.Rows[i].CanvasRect);
        // Padding at both ends, ten rows and the nine gaps between them make 1110; less the
        // viewport's 500, that leaves 610 to scroll.
        Assert.Equal(10 + 10 * 100 + 9 * 10 + 10, list.View.ContentHeight);
        Assert.Equal(1110, list.View.Content!.CanvasRect.Height, 3);
        Assert.Equal(ViewTop, list.View.Content.CanvasRect.YMax, 3);
        Assert.Equal(610, list.View.MaxScrollOffset, 3);
    }

    [Fact]
    public void InactiveRowsTakeNoPlace()
    {
        var list = new List(4);
        list.Rows[1].GameObject.SetActive(false);

        list.Step();

        // Row 2 moves up into the second place, and the gap of the hidden row goes with it, so the
        // height counts three rows and two gaps.
        RectLayoutTests.AssertRect(new UiRect(290, ViewTop - 220, 500, 100), list.Rows[2].CanvasRect);
        Assert.Equal(10 + 3 * 100 + 2 * 10 + 10, list.View.ContentHeight);
    }

    [Fact]
    public void RowsAddedDuringTheFrameArePlacedBeforeItIsDrawn()
    {
        var list = new List(2);
        list.Step();
        var adder = new GameObject("Adder").AddComponent<RowAdder>();
        adder.Content = list.View.Content!;

        // A single step runs the adder's Update and must then place the new row as the third. A
        // second step here would hide a layout that came one frame late.
        list.Step();

        var added = list.View.Content!.Transform.Find("Added")!.GameObject.GetComponent<RectTransform>()!;
        RectLayoutTests.AssertRect(new UiRect(290, ViewTop - 330, 500, 100), added.CanvasRect);
    }

    /// <summary>
    /// Ten rows leave 610 to scroll. Three rows are only 10 + 300 + 20 + 10 = 340 high, less than
    /// the viewport's 500, so any offset becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10, 300, 300)]
    [InlineData(10, -50, 0)]
    [InlineData(10, 5000, 610)]
    [InlineData(3, 200, 0)]   // a short list does not scroll
    public void ScrollOffsetIsClampedToTheContent(int rows, float offset, float expected)
    {
        var list = new List(rows);
        list.View.ScrollOffset = offset;

        list.Step();

        Assert.Equal(expected, list.View.ScrollOffset, 3);
        // The rows must follow the limited offset, not the requested one.
        RectLayoutTests.AssertRect(new UiRect(290, ViewTop - 110 + expected, 500, 100), list.Rows[0].CanvasRect);
    }

    /// <summary>
    /// One notch moves the list by 100, and a negative notch goes further down it. The gap at y
    /// 1095 counts as part of the list, while points above y 1210 or right of x 840 do not.
    /// </summary>
    [Theory]
    [InlineData(540, 1150, -1, 0, 100)]  // towards the player: further down the list
    [InlineData(540, 1150, -2, 0, 200)]
    [InlineData(540, 1150, 1, 300, 200)]
    [InlineData(540, 1150, 1, 0, 0)]
    [InlineData(540, 1095, -1, 0, 100)]  // between two rows
    [InlineData(540, 1300, -1, 0, 0)]    // above the list
    [InlineData(900, 1000, -1, 0, 0)]    // beside the list
    public void WheelScrollsTheListUnderThePointer(float x, float y, float notches, float start, float expected)
    {
        var list = new List(10);
        list.View.ScrollOffset = start;
        list.Step();

        // The pointer is only placed, not pressed, so the change can come from the wheel alone.
        list.Ui.Engine.Input.SetPointer(list.Ui.Canvas.CanvasToScreen(new Vector2(x, y)), false);
        list.Ui.Engine.Input.Wheel = notches;
        list.Step();

        Assert.Equal(expected, list.View.ScrollOffset, 3);
    }

    [Theory]
    [InlineData(1150)] // on a row's button
    [InlineData(1095)] // on the gap between two rows
    public void DraggingUpScrollsDownTheListAndCancelsTheClick(float pressY)
    {
        var list = new List(10);
        list.Step();

        list.Ui.Frame(540, pressY, true);
        list.Ui.Frame(540, pressY + 10, true);
        Assert.Equal(0, list.View.ScrollOffset);
        Assert.False(list.Ui.Ui.IsDragging);
        // The drag is measured from this point and not from the press: at +130 the offset is 100,
        // and the first 30 units are not made up for.
        list.Ui.Frame(540, pressY + 30, true); // past the threshold: the drag starts here
        Assert.True(list.Ui.Ui.IsDragging);
        // The start of the drag takes the press away from the row, so the release further down,
        // back at the starting point, does not click it.
        Assert.False(list.Rows[0].GameObject.GetComponent<Button>()!.IsPressed);
        list.Ui.Frame(540, pressY + 130, true);
        Assert.Equal(100, list.View.ScrollOffset, 3);
        list.Ui.Frame(540, pressY + 80, true);
        Assert.Equal(50, list.View.ScrollOffset, 3);
        // Pulling far below the start stops at 0 and does not go negative.
        list.Ui.Frame(540, pressY - 2000, true);
        Assert.Equal(0, list.View.ScrollOffset, 3);
        list.Ui.Frame(540, pressY, false);

        Assert.Empty(list.Clicks);
        Assert.True(list.Ui.Ui.PointerOverInterface);
    }

    [Fact]
    public void SmallWiggleStillClicksTheRow()
    {
        var list = new List(10);
        list.View.ScrollOffset = 110; // row 1 is now at the top
        list.Step();

        list.Ui.Frame(540, 1150, true);
        // The pointer is at most about 14 units from where it was pressed, too little to start a
        // drag, so the press survives and the offset stays at 110.
        list.Ui.Frame(548, 1162, true);
        list.Ui.Frame(545, 1155, false);

        Assert.Equal(new[] { "Row1" }, list.Clicks);
        Assert.Equal(110, list.View.ScrollOffset, 3);
    }

    [Fact]
    public void RowsOutsideTheViewportAreClippedAway()
    {
        var list = new List(10);
        list.Step();

        // Row 5 spans y 550..650, below the viewport's bottom at 710.
        list.Ui.Tap(540, 600);
        list.View.ScrollOffset = 500;
        list.Step();
        list.Ui.Tap(540, 1100); // row 5 now spans y 1050..1150

        // A single entry shows that the first tap, on the row's own rectangle but outside the
        // viewport, reached nothing.
        Assert.Equal(new[] { "Row5" }, list.Clicks);
    }

    [Fact]
    public void CopyOfAListScrollsItsOwnRows()
    {
        var list = new List(10);
        var copy = EngineObject.Instantiate(list.View.GameObject, list.Ui.Root).GetComponent<ScrollView>()!;

        // References inside the copied tree must point to the copy's own objects. If they still
        // led to the first list, scrolling the copy would move the wrong rows.
        Assert.Same(copy.Transform.Find("Viewport/Content")!.GameObject.GetComponent<RectTransform>(), copy.Content);
        Assert.Same(copy.Transform.Find("Viewport")!.GameObject.GetComponent<RectTransform>(), copy.Viewport);
        copy.ScrollOffset = 200;
        list.Step();
        Assert.Equal(0, list.View.ScrollOffset);
        Assert.Equal(ViewTop + 200, copy.Content!.CanvasRect.YMax, 3);
    }

    /// <summary>
    /// Adds one row during Update, in the middle of a frame. The flag is needed because Update runs
    /// on every step, and Content has to be assigned before the first of them.
    /// </summary>
    private sealed class RowAdder : Behaviour
    {
        public RectTransform Content = null!;
        private bool m_done;

        protected internal override void Update()
        {
            if (m_done) return;
            m_done = true;
            UiBuilder.Element(Content.Transform, "Added", Vector2.Zero, new(500, 100));
        }
    }
}
