using System.Numerics;
using PyramidRally.Engine;
using PyramidRally.Engine.UI;
using PyramidRally.Game.Tests.Harness;

namespace PyramidRally.Game.Tests.Presentation;

/// <summary>The off-screen arrows on a 1080 x 1920 screen: their angle, their place on the border, their label.</summary>
public class ArrowsTests
{
    private const int W = 1080, H = 1920;

    [Theory]
    [InlineData(540, 1500, 0f)]      // straight above the centre
    [InlineData(540, 100, 180f)]     // straight below
    [InlineData(100, 960, 90f)]      // left
    [InlineData(1000, 960, 270f)]    // right
    [InlineData(0, 1920, 29.358f)]   // top-left corner: 90 - atan(960 / 540)
    [InlineData(1080, 0, 209.358f)]  // bottom-right corner: 270 - atan(960 / 540)
    [InlineData(1080, 1920, 330.642f)]
    [InlineData(0, 0, 150.642f)]
    public void The_angle_points_from_the_centre_to_the_group(float x, float y, float angle)
    {
        Assert.Equal(angle, ArrowsManager.LookAngle(new Vector2(x, y), W, H), 2);
    }

    [Theory]
    [InlineData(30f, 1f, 210f)]    // mirrored from behind, the group is to the right: turned round
    [InlineData(30f, -1f, 30f)]
    [InlineData(200f, -1f, 20f)]
    [InlineData(200f, 1f, 200f)]
    [InlineData(90f, 0f, 90f)]     // straight ahead or behind: left as it is
    public void A_group_behind_the_camera_turns_the_arrow_to_its_side(float a, float side, float expected)
    {
        Assert.Equal(expected, ArrowsManager.BehindCorrection(a, side));
    }

    [Theory]
    [InlineData(0f, 0f, 860f)]
    [InlineData(180f, 0f, -860f)]
    [InlineData(90f, -440f, 0f)]
    [InlineData(270f, 440f, 0f)]
    [InlineData(45f, -440f, 860f)]   // both coordinates clamped: the corner of the inset rectangle
    public void The_arrow_sits_on_the_border_inset_100_on_its_groups_side(float angle, float x, float y)
    {
        var p = ArrowsManager.EdgePosition(angle, W, H);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Fact]
    public void Every_angle_ends_on_the_inset_border_and_never_beyond()
    {
        for (var a = 0f; a < 360f; a += 0.5f)
        {
            var p = ArrowsManager.EdgePosition(a, W, H);
            Assert.InRange(p.X, -440f, 440f);
            Assert.InRange(p.Y, -860f, 860f);
            Assert.True(MathF.Abs(MathF.Abs(p.X) - 440f) < 1e-3f || MathF.Abs(MathF.Abs(p.Y) - 860f) < 1e-3f, $"{a}: {p} is inside the border");
        }
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(540f, 960f, true)]
    [InlineData(0f, 960f, false)]
    [InlineData(1080f, 960f, false)]
    [InlineData(540f, 0f, false)]
    [InlineData(540f, 1920f, false)]
    [InlineData(-30f, 400f, false)]
    public void A_point_on_the_screen_border_counts_as_off_screen(float x, float y, bool inside)
    {
        Assert.Equal(inside, ArrowsManager.IsInScreen(new Vector2(x, y), W, H));
    }

    [Theory]
    [InlineData(37.9f, "37m")]
    [InlineData(0.4f, "0m")]
    [InlineData(120f, "120m")]
    public void The_label_is_whole_metres(float distance, string label)
    {
        Assert.Equal(label, ArrowsManager.DistanceLabel(distance));
    }

    /// <summary>The player's group of three at the origin, seen by a camera that stays put (the follow camera is off).</summary>
    internal static CrowdFixture PlayerUnderFixedCamera()
    {
        var f = new CrowdFixture();
        f.Harness.Object("AniCamera").SetActive(false);
        var cam = Camera.Main!;
        cam.Transform.Position = new Vector3(0, 18, -20);
        cam.Transform.LookAt(Vector3.Zero);
        f.Player(3, Vector3.Zero);
        return f;
    }

    [Theory]
    [InlineData(E_ClothesType.Skin_4, "Blue")]
    [InlineData(E_ClothesType.Skin_9, "Blue")]
    [InlineData(E_ClothesType.Green, "Green")]
    [InlineData(E_ClothesType.Black, "Black")]
    public void Skins_share_the_blue_arrow(E_ClothesType type, string arrow)
    {
        Assert.Equal(arrow, ArrowsManager.ArrowName(type));
    }

    [Fact]
    public void In_a_match_a_far_skinned_group_shows_the_blue_arrow_in_the_first_skins_colour_and_a_near_group_none()
    {
        using var f = PlayerUnderFixedCamera();
        var near = f.Enemy(2, new Vector3(2, 0, 4));
        var far = f.Groups.CreateEnemyGroup(E_ClothesType.Skin_4, "far");
        far.Transform.Position = new Vector3(-38, 0, -30);
        f.Groups.SetGroupInitDancers(far, 2, false);
        f.Harness.Frames(2);

        var blue = f.Harness.Object("Canvas/Arrows/Blue");
        Assert.True(blue.ActiveSelf);
        Assert.Equal(Utils.GetColor(E_ClothesType.Skin_1), blue.GetComponent<Image>()!.Color);
        var expected = ArrowsManager.DistanceLabel(Vector3.Distance(far.Transform.Position, Vector3.Zero));
        Assert.Equal(expected, blue.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);
        // Behind and to the left of the camera: the arrow is on the lower half, left of the centre.
        var pos = blue.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(pos.Y < 0 && pos.X <= 0, $"arrow at {pos}");
        Assert.True(MathF.Abs(MathF.Abs(pos.X) - 440f) < 1e-2f || MathF.Abs(MathF.Abs(pos.Y) - 860f) < 1e-2f, $"{pos} is not on the border");

        var nearArrow = f.Harness.Object("Canvas/Arrows/" + ArrowsManager.ArrowName(near.m_clothesType));
        Assert.False(nearArrow.ActiveSelf);
    }

    [Fact]
    public void A_group_off_the_screen_gets_its_arrow_and_keeps_its_label_while_in_front_of_the_camera()
    {
        using var f = PlayerUnderFixedCamera();
        var near = f.Enemy(2, new Vector3(2, 0, 4));
        var far = f.Enemy(2, new Vector3(45, 0, 10));
        f.Harness.Frames(2);
        foreach (var (group, onScreen) in new[] { (near, true), (far, false) })
        {
            var name = group.m_clothesType.ToString();
            Assert.True(f.Harness.Object("Canvas/Nicknames/" + name).ActiveSelf);
            Assert.Equal(!onScreen, f.Harness.Object("Canvas/Arrows/" + name).ActiveSelf);
        }
    }
    /// <summary>
    /// A rival walked across the left part of the view and out of it: while any part of its label is on the screen
    /// the whole label is, at least the arrows' margin in from the edge; once its label would lie wholly outside, it
    /// stays out of view.
    /// </summary>
    [Fact]
    public void A_label_at_the_edge_of_the_screen_is_kept_whole_on_it_and_one_wholly_off_it_stays_off()
    {
        using var f = PlayerUnderFixedCamera();
        LabelLayout.Attach();
        var rival = f.Enemy(2, new Vector3(-4, 0, 4));
        var canvas = new UiRect(0, 0, W, H);
        var rects = new List<UiRect>();
        var kept = 0;
        var gone = 0;
        for (var x = -4f; x >= -40f; x -= 0.5f)
        {
            rival.Transform.Position = new Vector3(x, 0, 4);
            f.Harness.Frames(1);
            var label = f.Harness.Object("Canvas/Nicknames/" + rival.m_clothesType);
            rects.Clear();
            ReadableRects.OfLabel(label.Transform, rects);
            Assert.NotEmpty(rects);
            var all = rects.Aggregate(ReadableRects.Union);
            if (all.XMax <= 0)
            {
                gone++;
                continue;
            }
            Assert.True(all.X >= LabelLayout.EdgeMargin - 0.01f && all.XMax <= W - LabelLayout.EdgeMargin + 0.01f
                && all.Y >= LabelLayout.EdgeMargin - 0.01f && all.YMax <= H - LabelLayout.EdgeMargin + 0.01f,
                $"at x = {x} the label lies at ({all.X:0.0}, {all.Y:0.0}, {all.Width:0} x {all.Height:0})");
            Assert.True(ReadableRects.Overlap(all, canvas) > 0);
            if (MathF.Abs(all.X - LabelLayout.EdgeMargin) < 0.01f) kept++;
        }
        Assert.True(kept > 0, "the label was held at the edge");
        Assert.True(gone > 0, "the label left the screen");
    }
    /// <summary>
    /// What the arrows' manager keeps of each arrow (the arrow, its rectangle, its distance text, its turn read back as
    /// angles) is what looking it up by name and reading its rotation give, bit for bit, every frame of seeded bot
    /// matches (seed 3 plays two, with a scene loaded between them).
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(21, 1)]
    public void The_kept_arrows_and_their_turns_are_what_lookups_and_the_rotation_give(int seed, int matches)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, new PyramidRally.Engine.Storage.MemoryKeyValueStore());
        var compared = 0;
        for (var step = 0; step < 60 * 240 * matches && !session.Finished; step++)
        {
            session.Tick(1f / 60);
            session.Engine.MakeCurrent();
            var gm = GameManager.m_inst;
            if (!gm.IsAlive() || gm.m_groupManager is not { } groups || !gm.m_bStart) continue;
            var manager = GameObject.Find("Managers/ArrowsManager")!.GetComponent<ArrowsManager>()!;
            var arrows = GameObject.Find("Canvas/Arrows")!.Transform;
            foreach (var g in groups.m_listEnemyGroup)
            {
                if (!g.IsAlive()) continue;
                var kept = manager.KeptArrow(arrows, g.m_clothesType)!;
                var arrow = arrows.Find(ArrowsManager.ArrowName(g.m_clothesType))!;
                Assert.Same(arrow, kept.Arrow);
                Assert.Same(arrow.GameObject.GetComponent<RectTransform>(), kept.Rect);
                Assert.Same(arrow.GetChild(0).GameObject.GetComponent<Text>(), kept.Distance);
                var plain = arrow.LocalEulerAngles;
                var quick = kept.LocalEulerAngles;
                Assert.True(BitConverter.SingleToInt32Bits(plain.X) == BitConverter.SingleToInt32Bits(quick.X)
                    && BitConverter.SingleToInt32Bits(plain.Y) == BitConverter.SingleToInt32Bits(quick.Y)
                    && BitConverter.SingleToInt32Bits(plain.Z) == BitConverter.SingleToInt32Bits(quick.Z), $"step {step}: {quick} kept, {plain} read");
                compared++;
            }
        }
        Assert.True(session.Finished);
        Assert.True(compared > 10000, $"only {compared} arrows compared");
    }
}
