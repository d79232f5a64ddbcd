/*
 * Collects the displayed rectangles of the active buttons under the hub's start panel and compares
 * each pair once. A failure names both buttons and prints their rectangles.
 */
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.HubScreens;

/// <summary>The hub's buttons each have room of their own: none hides another.</summary>
public class HubLayoutTests
{
    [Fact]
    public void No_two_buttons_of_the_hub_overlap()
    {
        using var h = new GameHarness(store: GameHarness.AgreedStore());
        h.Frames(2);
        h.Engine.MakeCurrent();
        var buttons = h.Object("Canvas/StartPanel").GetComponentsInChildren<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy)
            .Select(b => (b.GameObject.Name, Rect: b.GameObject.GetComponent<RectTransform>()!.DisplayedRect))
            .ToList();
        // Two known buttons must be in the list, since an empty list would let the loops below
        // pass without comparing anything.
        Assert.Contains(buttons, b => b.Name == "BtnSettings");
        Assert.Contains(buttons, b => b.Name == "BtnAge");
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i].Rect, buttons[j].Rect);
                // Strict comparisons let edges touch: a button spanning 0 to 100 and one spanning
                // 100 to 200 do not overlap.
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                Assert.False(overlap, $"{buttons[i].Name} {a} overlaps {buttons[j].Name} {b}");
            }
        }
    }
}
