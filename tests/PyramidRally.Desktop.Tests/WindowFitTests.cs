using PyramidRally.Desktop.Platform;

namespace PyramidRally.Desktop.Tests;

/// <summary>The first window fits the monitor it opens on, keeping 9:16.</summary>
public sealed class WindowFitTests
{
    public static TheoryData<int, int, int, int, int, int> Monitors => new()
    {
        // asked for, monitor -> window
        { 540, 960, 1366, 768, 389, 691 },
        { 540, 960, 1280, 800, 405, 720 },
        { 540, 960, 1280, 1024, 518, 921 },
        { 540, 960, 1920, 1080, 540, 960 },
        { 540, 960, 2560, 1440, 540, 960 },
        // a size remembered from a bigger monitor
        { 1080, 1920, 1920, 1080, 547, 972 },
        { 700, 1000, 1920, 1080, 547, 972 },
        { 700, 900, 1920, 1080, 700, 900 },
        // a monitor turned on its side, and one narrower than tall
        { 540, 960, 1080, 1920, 540, 960 },
        { 1080, 1920, 1080, 1920, 972, 1728 },
        { 540, 960, 480, 1920, 432, 768 },
        { 540, 960, 800, 600, 304, 540 },
        // a monitor that reports no size keeps what was asked for
        { 540, 960, 0, 0, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void TheWindowTakesAtMostNineTenthsOfTheMonitor(int w, int h, int mw, int mh, int ew, int eh)
    {
        var (fw, fh) = WindowFit.Fit(w, h, mw, mh);
        Assert.Equal((ew, eh), (fw, fh));
        if (mw <= 0) return;
        Assert.True(fh <= mh * WindowFit.Share && fw <= mw * WindowFit.Share);
        // A shrunk window keeps the game's shape (to the pixel).
        if ((fw, fh) != (w, h)) Assert.InRange(fw * 16 - fh * 9, -16, 16);
    }
}
