using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests;

/// <summary>One match per scene, however the start requests arrive.</summary>
public class StartGuardTests
{
    [Fact]
    public void A_ten_dancer_reward_arriving_while_the_offer_is_shown_starts_one_match()
    {
        using var h = new GameHarness();
        h.Frames(1);
        h.Ads.FillVideo();
        h.Press("Canvas/StartPanel/BtnTakeDancers");
        h.Ads.ShownVideo!.WatchToTheEnd();
        // The player taps Start before the reward's deferred step.
        h.Press("Canvas/StartPanel/BtnStart");
        Assert.True(h.IsShown("Canvas/FreeTryPanel"));
        h.Seconds(0.6);
        Assert.True(h.Game.m_bStart);
        Assert.False(h.IsShown("Canvas/FreeTryPanel"));
        Assert.Equal(10, h.Game.m_groupManager!.m_playerGroup!.m_listGroupDancer.Count);
        // Nothing can start it again: not a second reward, not the offer.
        h.Game.OnStartTakeDancersAdClosed(true);
        h.Game._OnStartGame();
        h.Seconds(0.6);
        Assert.Equal(9, h.Game.m_groupManager.m_listEnemyGroup.Count);
        Assert.False(h.Object("Canvas/StartPanel").GetComponent<CanvasGroup>()!.BlocksRaycasts);
        h.Seconds(91);
        Assert.Equal(1, h.LogCount("Report GameOver, gameCount = 1"));
        Assert.Equal(0, h.LogCount("Report GameOver, gameCount = 2"));
        Assert.Equal("00:00", h.Text("Canvas/InfoPanel/Clock/Countdown"));
    }

    [Fact]
    public void The_supply_plus_takes_no_press_during_the_start_fade_and_the_match_goes_on()
    {
        using var h = new GameHarness();
        h.Frames(2);
        var plus = h.Object("Canvas/DiamondsPanel/BtnSupply");
        var at = PyramidRally.Engine.UI.UiSystem.ScreenCentre(plus)!.Value;
        h.StartMatchDecliningOffer();
        h.Frames(6);
        // The balance is still fading out with the hub; a tap where the "+" was reaches nothing and offers nothing.
        Assert.True(h.IsShown("Canvas/DiamondsPanel"));
        Assert.Null(h.TapAt(at));
        h.Game.OnSupplyDiamonds();
        Assert.Null(PyramidRally.Engine.GameObject.Find("Canvas/WatchAdPanel"));
        h.Seconds(0.6);
        Assert.False(h.IsShown("Canvas/StartPanel"));
        Assert.True(h.IsShown("Canvas/InfoPanel"));
        h.Seconds(1.1);
        Assert.Equal("01:29", h.Text("Canvas/InfoPanel/Clock/Countdown"));
    }
}
