/*
 * Holds the hub screens to one shared contract for opening, closing, reopening and going back,
 * with the Screens table feeding the same three theories for each row. Waits are set against the
 * panel animations: a frame or two to catch a screen in motion, 0.3 seconds or more to see it
 * settled. The last two tests turn to the pictures, checking that the skins and pompoms differ and
 * that the free try offer shows the right ones.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using static PyramidRally.Game.Tests.HubScreens.HubKit;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>Every hub screen opens and closes the same way, plays "btn", has a way back and gives way to Esc.</summary>
public class HubPanelTests
{
    /// <summary>
    /// A row added here runs through all three theories. Only the first one uses the flag; the
    /// others take it as a discard because the table supplies three values.
    /// </summary>
    public static TheoryData<string, string, bool> Screens => new()
    {
        // Hub button, the screen, whether the hub's start panel stays visible underneath.
        { "BtnShop", "ShopPanel", true },
        { "BtnLevel", "LevelPanel", false },
        { "BtnSign", "SignPanel", false },
        { "BtnLevelUp", "CharactorLevelPanel", false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_grows_in_and_its_close_control_plays_btn_shrinks_it_away_and_brings_the_hub_back(string hubButton, string screen, bool startPanelStays)
    {
        using var h = Hub();
        var panel = "Canvas/" + screen;
        // The sound is counted from this starting point, so each press must add exactly one "btn"
        // whatever was heard before.
        var btn = Heard(h, "btn");
        h.Press("Canvas/StartPanel/" + hubButton);
        Assert.Equal(btn + 1, Heard(h, "btn"));
        h.Frames(1);
        var group = h.Object(panel).GetComponent<CanvasGroup>()!;
        // One frame in, the screen must still be partly transparent, which proves that it fades in
        // rather than appearing at once.
        Assert.True(group.Alpha < 1f);
        h.Seconds(0.3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(startPanelStays, h.IsShown("Canvas/StartPanel"));

        h.Press(panel + "/BtnClose");
        Assert.Equal(btn + 2, Heard(h, "btn"));
        // While it shrinks away it takes no more taps.
        Assert.True(h.IsShown(panel));
        Assert.False(group.Interactable);
        h.Seconds(0.3);
        Assert.False(h.IsShown(panel));
        Assert.True(h.IsShown("Canvas/StartPanel"));
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_reopened_while_it_shrinks_away_stays_open_and_still_leads_back(string hubButton, string screen, bool _)
    {
        using var h = Hub();
        var panel = "Canvas/" + screen;
        Open(h, hubButton);
        h.Press(panel + "/BtnClose");
        h.Frames(2);
        // Well inside the closing animation the hub button is pressed again, through the pointer.
        Assert.True(h.IsShown(panel));
        h.Press("Canvas/StartPanel/" + hubButton);
        // Waits longer than a full close and a full open together, so a leftover ending of the
        // cancelled close would have had time to hide the screen.
        h.Seconds(HubPanelMotion.CloseSeconds + HubPanelMotion.OpenSeconds + 0.2);
        Assert.True(h.IsShown(panel), screen + " was hidden by the end of the close it cancelled");
        var group = h.Object(panel).GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
        // And the way back still works.
        h.Press(panel + "/BtnClose");
        h.Seconds(0.3);
        Assert.False(h.IsShown(panel));
        Assert.True(h.IsShown("Canvas/StartPanel/BtnStart"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Esc_takes_the_open_screens_way_back(string hubButton, string screen, bool _)
    {
        using var h = Hub();
        // BackFromTopmost reports whether there was a screen to leave, so it must say false on the
        // bare hub, true with a screen open and false again once that screen has gone.
        Assert.False(HubPanelMotion.BackFromTopmost());
        Open(h, hubButton);
        Assert.True(HubPanelMotion.BackFromTopmost());
        h.Seconds(0.3);
        Assert.False(h.IsShown("Canvas/" + screen));
        Assert.True(h.IsShown("Canvas/StartPanel"));
        Assert.False(HubPanelMotion.BackFromTopmost());
    }

    [Fact]
    public void The_skin_and_pompom_pictures_exist_and_no_two_look_the_same()
    {
        using var h = Hub();
        // Nine skins and nine pompoms go into one list, so a skin is also compared with the
        // pompoms, not just with other skins.
        var paths = Enumerable.Range(1, 9).SelectMany(i => new[] { "Skin/Skin_" + i, "PompomSkin/Pompom_" + i }).ToList();
        var pixels = paths.Select(p => Resources.Load<Sprite>(p) ?? throw new Xunit.Sdk.XunitException("no sprite " + p)).Select(s => s.Texture.Pixels).ToList();
        for (var a = 0; a < pixels.Count; a++)
        {
            // Mostly painted, not a blank box.
            Assert.True(pixels[a].Where((_, i) => i % 4 == 3).Count(alpha => alpha > 128) > pixels[a].Length / 4 / 5, paths[a] + " is mostly empty");
            for (var b = a + 1; b < pixels.Count; b++) Assert.False(pixels[a].AsSpan().SequenceEqual(pixels[b]), $"{paths[a]} and {paths[b]} are the same picture");
        }
    }

    [Fact]
    public void The_free_try_offer_shows_the_pictures_of_what_it_offers()
    {
        using var h = Hub();
        h.Press("Canvas/StartPanel/BtnStart");
        var offer = h.Object("Canvas/FreeTryPanel").GetComponent<FreeTryPanel>()!;
        // Clothes ids start at 10 while their pictures start at 1, hence the minus 9: clothes 13
        // show Skin_4. Pompom ids match their picture numbers directly.
        Assert.Same(Resources.Load<Sprite>("Skin/Skin_" + ((int)offer.m_clothesType - 9)), h.Object("Canvas/FreeTryPanel/Frame/Clothes").GetComponent<Image>()!.Sprite);
        Assert.Same(Resources.Load<Sprite>("PompomSkin/Pompom_" + (int)offer.m_pompomType), h.Object("Canvas/FreeTryPanel/Frame/Pompom").GetComponent<Image>()!.Sprite);
    }
}
