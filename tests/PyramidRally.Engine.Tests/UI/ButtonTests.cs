/*
 * Checks which pointer presses on a button count as clicks, what press state the UI reports
 * meanwhile, and how clicks from code behave. Each test builds its own UiFixture and a clicks
 * list; the button handlers append their names to that list, so its order and length show who
 * fired and how often. Input arrives either a frame at a time through ui.Frame, or as several
 * pointer events put into Engine.Input and then handled by a single Engine.Step. The state and the
 * list are read only after the step, since that is when presses are resolved.
 */
using System.Numerics;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.UI;

public class ButtonTests
{
    // Buttons A (left) and B (right), 200 x 200, side by side.
    private static readonly Vector2 A = new(340, 960);
    /// <summary>
    /// A spans x 240..440 and B spans x 640..840, so a pointer that moves by 30 from either centre
    /// is still on the same button.
    /// </summary>
    private static readonly Vector2 B = new(740, 960);
    /// <summary>
    /// Both buttons cover y 860..1060, so a point at y 300 is on neither of them.
    /// </summary>
    private static readonly Vector2 Empty = new(540, 300);

    /// <summary>
    /// The positions between the first and the last are passed with the pointer held, so "leave A
    /// and come back" crosses B and must still click only A: the two ends of the path decide, not
    /// what lies between.
    /// </summary>
    public static TheoryData<string, Vector2[], string[]> Paths => new()
    {
        // name, pointer positions (held on every frame but the last), expected clicks
        { "press and release on A", new[] { A, A }, new[] { "A" } },
        { "held a while on A", new[] { A, A + new Vector2(30, 30), A, A }, new[] { "A" } },
        { "press on A, release on B", new[] { A, B }, Array.Empty<string>() },
        { "press on A, release on nothing", new[] { A, Empty }, Array.Empty<string>() },
        { "leave A and come back", new[] { A, Empty, B, A }, new[] { "A" } },
        { "press on nothing, release on A", new[] { Empty, A }, Array.Empty<string>() },
        { "press on B, release on A", new[] { B, A }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void ClickNeedsPressAndReleaseOverTheSameButton(string name, Vector2[] path, string[] expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("A", A, new(200, 200), clicks);
        ui.Button("B", B, new(200, 200), clicks);

        // The last frame is the release, and it happens at the last position. A path of four
        // points gives three held frames and one released; a path of two gives a press and a
        // release in successive frames.
        for (var i = 0; i < path.Length; i++) ui.Frame(path[i], held: i < path.Length - 1);

        // SequenceEqual inside Assert.True is used so that a failure names the case and lists the
        // clicks that did occur.
        Assert.True(expected.SequenceEqual(clicks), $"{name}: {string.Join(",", clicks)}");
    }

    [Fact]
    public void PressedWhileHeldAndReleasedAfter()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var a = ui.Button("A", A, new(200, 200), clicks);

        ui.Frame(A, true);
        Assert.True(a.IsPressed);
        // The press is resolved within the step that sees it, so both the button's own flag and
        // the UI's PressedButton are already set after one frame.
        Assert.Same(a, ui.Ui.PressedButton);
        // A second held frame must neither drop the press nor count as a click; the click comes
        // only with the release.
        ui.Frame(A, true);
        Assert.True(a.IsPressed);
        Assert.Empty(clicks);
        ui.Frame(A, false);
        Assert.False(a.IsPressed);
        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void TapWithinOneFrameClicks()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("A", A, new(200, 200), clicks);
        var screen = ui.Canvas.CanvasToScreen(A);

        // The pointer is down and up again before the step runs, so its state at the step is "up".
        // The click is found only if the input keeps the press itself and not just the latest
        // state.
        ui.Engine.Input.SetPointer(screen, true);
        ui.Engine.Input.SetPointer(screen, false);
        ui.Engine.Step(1f / 60);

        Assert.Equal(new[] { "A" }, clicks);
    }

    /// <summary>
    /// Several presses are queued for one step, and each is judged by its own two positions. In "dA
    /// uA dB uB" the pointer ends at B, yet A's press must still click A, first in the list.
    /// </summary>
    [Theory]
    // Each event: 'd' press or 'u' release, at A or B; all in one frame.
    [InlineData("dA uA dB uB", "A B")]
    [InlineData("dA uB", "")]
    [InlineData("dB uB dB uB dB uB", "B B B")]
    [InlineData("dA", "")]
    public void QueuedPressesInOneFrameEachCountWhereTheyHappened(string events, string expected)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("A", A, new(200, 200), clicks);
        ui.Button("B", B, new(200, 200), clicks);
        // The first letter gives down or up and the second the place, so "uB" queues a release at
        // B's centre.
        foreach (var e in events.Split(' '))
            ui.Engine.Input.QueuePointer(ui.Canvas.CanvasToScreen(e[1] == 'A' ? A : B), e[0] == 'd');
        ui.Engine.Step(1f / 60);
        // Removing empty entries turns an expected "" into an empty array; a plain split would
        // give one empty string and never match an empty click list.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), clicks);
    }

    [Fact]
    public void APressOnAScreenThatClosesBeforeItsReleaseReachesNothingBeneath()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", A, new(200, 200), clicks);
        // The screen is created after the button and covers it, and it has an image but no button,
        // so it takes the press without having anything to click.
        var screen = UiBuilder.Element(ui.Root, "Screen", Vector2.Zero, new(1080, 1920));
        UiBuilder.AddImage(screen, null, Color.White);
        var at = ui.Canvas.CanvasToScreen(A);
        ui.Engine.Input.QueuePointer(at, true);
        ui.Engine.Step(1f / 60);
        // Hiding the screen between press and release puts "Below" directly under the pointer at
        // the release. It must not click, because the press did not begin on it.
        screen.SetActive(false);
        ui.Engine.Input.QueuePointer(at, false);
        ui.Engine.Step(1f / 60);
        Assert.Empty(clicks);
        // The next whole press reaches it.
        ui.Engine.Input.QueueTap(at);
        ui.Engine.Step(1f / 60);
        Assert.Equal(new[] { "Below" }, clicks);
    }

    [Fact]
    public void ChildGraphicReachesItsNearestButton()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // Outer spans x 240..840 and y 660..1260 but has no image of its own. Only its children's
        // graphics can catch the pointer for it.
        var outer = UiBuilder.Element(ui.Root, "Outer", Vector2.Zero, new(600, 600));
        UiBuilder.AddButton(outer, () => clicks.Add("Outer"));
        var icon = UiBuilder.Element(outer.Transform, "Icon", new(-150, 0), new(200, 200));
        UiBuilder.AddImage(icon, null, Color.White);
        ui.Button("Inner", new(690, 960), new(200, 200), clicks, outer.Transform);

        // The tap hits the icon, which has no button, so the search goes up through its parents to
        // Outer. PressedObject then names the button's object, not the icon that was hit.
        ui.Tap(390, 960);
        Assert.Same(outer, ui.Ui.PressedObject);
        // Inner has its own button, which is nearer than Outer's, so the tap gives one click and
        // is not passed on to the parent.
        ui.Tap(690, 960);
        ui.Tap(540, 700); // inside the outer button but over no graphic

        Assert.Equal(new[] { "Outer", "Inner" }, clicks);
    }

    [Fact]
    public void PressInfoIsSetBeforeTheFramesUpdates()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var a = ui.Button("A", A, new(200, 200), clicks);
        // Element takes an offset from the parent's centre, so the canvas centre (540, 960) is
        // subtracted: B becomes (200, 0). The panel has an image and no button.
        var panel = UiBuilder.Element(ui.Root, "Panel", B - new Vector2(540, 960), new(200, 200));
        UiBuilder.AddImage(panel, null, Color.White);
        var probe = new GameObject("Probe").AddComponent<PointerProbe>();

        ui.Frame(A, true);
        // The probe reads the state inside its Update, so this fails if the press were resolved
        // only after the updates of the same frame.
        Assert.Equal((true, a.GameObject), probe.Seen);
        ui.Frame(A, false);
        Assert.Equal((true, a.GameObject), probe.Seen); // kept through the release frame
        ui.Frame(A, false);
        // One frame after the release the pressed object is gone, while the pointer still counts
        // as over the interface because it rests on A.
        Assert.Equal((true, (GameObject?)null), probe.Seen);

        ui.Frame(B, true);
        // With no button on the graphic or above it, the pressed object is the graphic's own
        // object.
        Assert.Equal((true, panel), probe.Seen);
        ui.Frame(B, false);

        ui.Frame(Empty, true);
        Assert.Equal((false, (GameObject?)null), probe.Seen);
    }

    [Fact]
    public void ClickFromCodeRespectsInteractableAndGroups()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // The group sits on a parent of the button, so the test covers a setting inherited from
        // above as well as the button's own.
        var group = UiBuilder.Stretched(ui.Root, "Group").AddComponent<CanvasGroup>();
        var a = ui.Button("A", A, new(200, 200), clicks, group.Transform);

        Assert.True(a.Click());
        group.Interactable = false;
        Assert.False(a.Click());
        // The group is allowed again before the button is switched off, so the last refusal can
        // come only from the button's own flag.
        group.Interactable = true;
        a.Interactable = false;
        Assert.False(a.Click());

        // Click reports a refusal by returning false, and the single entry shows that the refused
        // calls ran no handler.
        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void CopyOfAButtonHasItsOwnHandlers()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var a = ui.Button("A", A, new(200, 200), clicks);

        // The copy starts without the handler of A. Were it shared or carried over, copy.Click()
        // would add a second "A" before "copy".
        var copy = EngineObject.Instantiate(a.GameObject, ui.Root).GetComponent<Button>()!;
        copy.AddListener(() => clicks.Add("copy"));
        a.Click();
        copy.Click();

        Assert.Equal(new[] { "A", "copy" }, clicks);
    }

    /// <summary>
    /// Seen is overwritten on every Update, so a test must read it right after the frame it asks
    /// about.
    /// </summary>
    private sealed class PointerProbe : Behaviour
    {
        public (bool over, GameObject? pressed) Seen;
        protected internal override void Update() => Seen = (Engine.Current.Ui.PointerOverInterface, Engine.Current.Ui.PressedObject);
    }
}
