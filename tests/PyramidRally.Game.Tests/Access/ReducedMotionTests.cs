using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Access;

/// <summary>Reduced motion stops the camera shake, the confetti and the panels' grow-in, and keeps the fades.</summary>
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
