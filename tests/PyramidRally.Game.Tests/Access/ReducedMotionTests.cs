using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Access;

/// <summary>Reduced motion stops the camera shake, the confetti, the join count's rise and the panels' grow-in, and keeps the fades.</summary>
public class ReducedMotionTests
{
    private static CrowdFixture Field(bool reduced)
    {
        var f = new CrowdFixture();
        (AccessSettings.Default with { ReducedMotion = reduced }).Save(f.Harness.Engine);
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collapse_near_the_player_shakes_the_view_only_without_reduced_motion(bool reduced)
    {
        using var f = Field(reduced);
        // The player's group runs into a bigger one and collapses: the fall is heard either way.
        var player = f.Player(3);
        var enemy = f.Enemy(8);
        var (p, e) = (player.m_listGroupDancer[^1], enemy.m_listGroupDancer[^1]);
        // The contact is reported to both dancers.
        p.KillSmall(e.Transform);
        e.KillSmall(p.Transform);
        Assert.Single(player.m_listGroupDancer);
        Assert.Equal(1, f.Harness.Audio.CountPlays("fall"));
        f.Harness.Frames(3);
        Assert.Equal(!reduced, Camera.Main!.ViewOffset != Vector3.Zero);
        Assert.Equal(!reduced, Camera.Main.KillTweens() > 0);
    }

    [Fact]
    public void The_players_join_count_rises_off_its_bubble_only_without_reduced_motion_and_fades_either_way()
    {
        // The same join in two identical matches: the count follows the player's bubble either way (the bubble
        // moves as the new dancer climbs and the view widens), and only the one without reduced motion rises off it.
        var still = JoinCountOverBubble(reduced: true);
        var moving = JoinCountOverBubble(reduced: false);
        Assert.True(moving[^1].Height - still[^1].Height > 100, "the count rises: " + moving[^1].Height + " against " + still[^1].Height);
        Assert.All(still.Zip(moving), p => Assert.True(p.Second.Height >= p.First.Height - 0.01f));
        foreach (var run in new[] { still, moving })
            Assert.True(run[^1].Alpha < run[0].Alpha - 0.2f, "the count fades: " + run[0].Alpha + " -> " + run[^1].Alpha);
    }

    /// <summary>The join count's height over the player's count bubble, and its opacity, every 0.1 s after a join.</summary>
    private static List<(float Height, float Alpha)> JoinCountOverBubble(bool reduced)
    {
        using var f = Field(reduced);
        f.Game.m_infoPanel!.SetActive(true);
        var player = f.Player(3, new Vector3(0, 0, -5));
        f.Harness.Frames(2);
        var d = f.Groups.CreateFreeDancer();
        d.Transform.Position = player.m_listGroupDancer[0].Transform.Position + new Vector3(0.3f, 0, 0.3f);
        f.Harness.Until(() => player.m_listGroupDancer.Count == 4, 1, "the join");
        f.Harness.Frames(1);
        var gain = f.Harness.Object("Canvas/InfoPanel/Feedback/JoinGain");
        var rect = gain.GetComponent<RectTransform>()!;
        var text = gain.GetComponent<Text>()!;
        var bubble = f.Harness.Object("Canvas/Nicknames/Blue/Marker").GetComponent<RectTransform>()!;
        var samples = new List<(float, float)>();
        for (var k = 0; k < 8; k++)
        {
            Assert.True(f.Game.m_feedback!.GainShown);
            samples.Add((rect.CanvasRect.Y - bubble.CanvasRect.YMax, text.Color.A));
            f.Harness.Seconds(0.1);
        }
        return samples;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_place_throws_confetti_only_without_reduced_motion_and_keeps_its_banner(bool reduced)
    {
        using var f = Field(reduced);
        f.Player(40, Vector3.Zero);
        for (var i = 0; i < 9; i++) f.Enemy(2 + i, new Vector3(-36 + 8 * i, 0, 30));
        f.Harness.Frames(1);
        f.Game.GameOver();
        f.Harness.Frames(2);
        Assert.True(f.Harness.IsShown("Canvas/OverPanel/Card/WinBanner"));
        Assert.Equal(!reduced, f.Harness.Object("Canvas/OverPanel/Confetti").GetComponent<ConfettiBurst>() is not null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hub_panel_fades_in_either_way_and_grows_in_only_without_reduced_motion(bool reduced)
    {
        using var h = new GameHarness(1, GameHarness.AgreedStore());
        (AccessSettings.Default with { ReducedMotion = reduced }).Save(h.Engine);
        h.Frames(2);
        h.Press("Canvas/StartPanel/BtnShop");
        h.Frames(2);
        var group = h.Object("Canvas/ShopPanel").GetComponent<CanvasGroup>()!;
        var frame = h.Object("Canvas/ShopPanel/Frame").Transform;
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal(reduced, frame.LocalScale == Vector3.One);
        h.Seconds(HubPanelMotion.OpenSeconds + 0.1);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector3.One, frame.LocalScale);
        // Closing fades out too, and only the full motion shrinks the card.
        h.Press("Canvas/ShopPanel/BtnClose");
        h.Frames(2);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal(reduced, frame.LocalScale == Vector3.One);
    }

    [Fact]
    public void The_setting_is_a_switch_in_the_settings_and_is_stored()
    {
        using var h = new GameHarness(1, GameHarness.AgreedStore());
        h.Frames(2);
        h.Tap("Canvas/StartPanel/BtnSettings");
        h.Tap("Canvas/SettingsPanel/Card/ReducedMotion/Switch");
        Assert.True(h.Object("Canvas/SettingsPanel/Card/ReducedMotion/Switch").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(1, h.Store.GetInt(AccessSettings.ReducedMotionKey));
        Assert.True(AccessSettings.Load(h.Store).ReducedMotion);
    }
}
