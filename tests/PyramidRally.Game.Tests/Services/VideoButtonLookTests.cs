/*
 * Runs one scenario over the video controls of several screens: grey with no video, a toast on
 * pressing, then normal looks once a video is filled. No video is filled until the end, so the
 * first half depends on that order. The toast's place is checked against the active buttons on the
 * canvas.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.Services;

/// <summary>Video buttons look unavailable while no video is loaded, say so when pressed, and come back with a video.</summary>
public class VideoButtonLookTests
{
    public static TheoryData<string, string> Controls => new()
    {
        // The hub button that opens the screen ("" for the hub itself), and the video control on it.
        { "", "Canvas/StartPanel/BtnTakeDancers" },
        { "BtnStart", "Canvas/FreeTryPanel/Frame/BtnFreeTry" },
        { "BtnShop", "Canvas/ShopPanel/BtnAd" },
        { "BtnSign", "Canvas/SignPanel/Frame/BtnAd" },
        { "BtnLevelUp", "Canvas/CharactorLevelPanel/Frame/BtnAd" },
        { "BtnLevel", "Canvas/LevelPanel/Level2" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_video_control_is_greyed_without_a_video_says_so_where_it_covers_no_button_and_comes_back_with_one(string hubButton, string control)
    {
        using var h = Hub();
        if (hubButton.Length > 0) Open(h, hubButton);
        if (control.EndsWith("ShopPanel/BtnAd", StringComparison.Ordinal)) h.Press("Canvas/ShopPanel/Content/13/ClickArea");
        h.Frames(2);
        // A level carries its look on the child "Ad", while the press below still goes to the
        // level itself.
        var look = (control.EndsWith("Level2", StringComparison.Ordinal) ? h.Object(control + "/Ad") : h.Object(control)).GetComponent<VideoButtonLook>()!;
        var image = look.GetComponent<Image>()!;
        var icon = look.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        Assert.False(AdManager.IsVideoLoaded);
        Assert.False(look.LooksAvailable);
        Assert.True(icon.Color.A < 0.5f);
        // Remembered so the later check needs only a change of colour, not a particular one.
        var grey = image.Color;

        h.Press(control);
        var toast = h.Object("Canvas/Toast").GetComponent<RectTransform>()!.DisplayedRect;
        foreach (var b in h.Object("Canvas").GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled))
        {
            var r = b.GetComponent<RectTransform>()!.DisplayedRect;
            // Buttons at least 1079 wide are left out of the check, so the toast may lie over
            // those.
            if (r.Width >= 1079) continue;
            // Rectangles overlap only if they do so on both axes. The comparisons are strict: a
            // toast ending at 300 beside a button starting at 300 passes.
            Assert.False(toast.X < r.XMax && r.X < toast.XMax && toast.Y < r.YMax && r.Y < toast.YMax, $"the toast covers {GameHarness.Describe(b.GameObject)}");
        }

        // The game has to ask for a video before one can be filled.
        h.Until(() => h.Ads.PendingVideoLoads > 0, 6, "a video request");
        h.Ads.FillVideo();
        h.Frames(2);
        Assert.True(look.LooksAvailable);
        Assert.NotEqual(grey, image.Color);
        Assert.Equal(1f, icon.Color.A);
    }
}
