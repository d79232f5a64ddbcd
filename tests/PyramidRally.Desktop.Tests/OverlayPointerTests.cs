using System.Numerics;
using PyramidRally.Desktop.Ads;
using PyramidRally.Desktop.Platform;
using PyramidRally.Game.Sdk;

namespace PyramidRally.Desktop.Tests;

/// <summary>Who a press belongs to while the ad overlay is up, and what its release does.</summary>
public class OverlayPointerTests
{
    private static readonly GameArea Area = new(0, 0, 540, 960);
    private static readonly AdShowState Playing = new(AdShowKind.Video, 0, 2, 15, Ended: false, Unattended: false);
    private static readonly AdShowState Ended = Playing with { Elapsed = 15, Ended = true };
    private static readonly AdShowState Interstitial = new(AdShowKind.Interstitial, 0, 1, 0, Ended: false, Unattended: false);

    private static Vector2 Middle(Raylib_cs.Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public static TheoryData<string, AdShowState, OverlayAction> Controls => new()
    {
        // The control pressed, what is on screen, and what its release asks for.
        { "skip", Playing, OverlayAction.Skip },
        { "close", Ended, OverlayAction.Close },
        { "close", Interstitial, OverlayAction.Close },
        // The close corner of a playing video is only its countdown: a press there does nothing.
        { "close", Playing, OverlayAction.None },
        { "middle", Playing, OverlayAction.ClickShow },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_press_on_the_overlay_acts_on_release_and_never_reaches_the_game_even_after_it_closes(string control, AdShowState show, OverlayAction expected)
    {
        var (skip, close) = AdOverlay.Controls(Area);
        var at = control switch { "skip" => Middle(skip), "close" => Middle(close), _ => new Vector2(270, 480) };
        var p = new OverlayPointer();
        Assert.Equal(OverlayAction.None, p.Frame(at, down: true, show, banner: false, Area, 960));
        Assert.False(p.GameHasPointer);
        Assert.Equal(expected, p.Frame(at, down: false, show, banner: false, Area, 960));
        Assert.False(p.GameHasPointer);
        // Pressed again after the overlay has gone: the game's own press.
        p.Frame(at, down: true, show: null, banner: false, Area, 960);
        Assert.True(p.GameHasPointer);
    }

    [Fact]
    public void A_press_begun_on_a_video_that_closes_while_held_stays_the_overlays_until_released()
    {
        var (skip, _) = AdOverlay.Controls(Area);
        var p = new OverlayPointer();
        p.Frame(Middle(skip), down: true, Playing, banner: false, Area, 960);
        // The network closed the video while the button is still down: the game must not see this press at all.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(OverlayAction.None, p.Frame(Middle(skip), down: true, show: null, banner: false, Area, 960));
            Assert.False(p.GameHasPointer);
        }
        Assert.Equal(OverlayAction.None, p.Frame(Middle(skip), down: false, show: null, banner: false, Area, 960));
        Assert.False(p.GameHasPointer);
        p.Frame(Middle(skip), down: false, show: null, banner: false, Area, 960);
        Assert.True(p.GameHasPointer);
    }

    [Fact]
    public void The_banner_takes_only_presses_on_its_strip()
    {
        var p = new OverlayPointer();
        var strip = new Vector2(270, 1000);
        p.Frame(strip, down: true, show: null, banner: true, Area, 1010);
        Assert.False(p.GameHasPointer);
        // Dragged up into the game and let go there: still the banner's press, and no banner click.
        Assert.Equal(OverlayAction.None, p.Frame(new Vector2(270, 400), down: false, show: null, banner: true, Area, 1010));
        p.Frame(new Vector2(270, 400), down: true, show: null, banner: true, Area, 1010);
        Assert.True(p.GameHasPointer);
        Assert.Equal(OverlayAction.None, p.Frame(new Vector2(270, 400), down: false, show: null, banner: true, Area, 1010));
        p.Frame(strip, down: true, show: null, banner: true, Area, 1010);
        Assert.Equal(OverlayAction.ClickBanner, p.Frame(strip, down: false, show: null, banner: true, Area, 1010));
    }

    [Theory]
    [InlineData(false, OverlayAction.Skip, OverlayAction.None)]
    [InlineData(true, OverlayAction.Close, OverlayAction.Close)]
    public void Back_skips_a_playing_video_and_confirm_only_closes_what_may_be_closed(bool ended, OverlayAction back, OverlayAction confirm)
    {
        var show = ended ? Ended : Playing;
        Assert.Equal(back, OverlayPointer.Back(show));
        Assert.Equal(confirm, OverlayPointer.Confirm(show));
        Assert.Equal(OverlayAction.None, OverlayPointer.Back(show with { Unattended = true }));
    }
}

/// <summary>Counting the whole clicks in the X server's own row of presses and releases.</summary>
public class RawClickTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("dn up", 1)]
    [InlineData("dn up dn up", 2)]
    [InlineData("up dn up", 1)]   // the release of an earlier press, then a whole click
    [InlineData("dn", 0)]
    [InlineData("dn up dn", 1)]
    public void Only_presses_followed_by_their_release_count(string row, int clicks)
    {
        var changes = row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w == "dn").ToList();
        Assert.Equal(clicks, PyramidRally.Desktop.Platform.KeyQueue.WholeClicks(changes));
    }
}
