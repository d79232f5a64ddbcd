using System.Numerics;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Storage;
using PyramidRally.Game;
using PyramidRally.Game.Content.Dancer;

namespace PyramidRally.Desktop.Tests;

/// <summary>
/// The looks a match's dancers have anywhere in the arena are found and expected, so their cut-out pictures can be
/// made before they are seen far away; and the pitch the camera comes to rest at is the one it comes to.
/// </summary>
public class MatchLooksTests
{
    /// <summary>A headless bot match, played <paramref name="seconds"/> in.</summary>
    private static GameSession MatchAt(float seconds)
    {
        var session = new GameSession(new GameOptions { Headless = true, Bot = true, Matches = 1, Seed = 7 }, null, new PyramidRally.Engine.HeadlessHost(), new MemoryKeyValueStore());
        for (var i = 0; i < 60 * 60 && !InMatch(session); i++) session.Tick(1 / 60f);
        Assert.True(InMatch(session), "the bot never started a match");
        for (var i = 0; i < (int)(seconds * 60); i++) session.Tick(1 / 60f);
        session.Engine.MakeCurrent();
        return session;
    }

    private static bool InMatch(GameSession session)
    {
        session.Engine.MakeCurrent();
        return GameManager.m_inst is { IsGone: false, m_bStart: true };
    }

    /// <summary>Every dancer of the match, free or in a computer group, with the look the cut-outs would key it by now.</summary>
    private static List<(DancerBodyLink link, CutOutKey key)> Looks(SceneCollector collector)
    {
        var groups = GameManager.m_inst!.m_groupManager!;
        var dancers = new List<PyramidRally.Engine.Component>(groups.m_listFreeDancer);
        foreach (var g in groups.m_listEnemyGroup) dancers.AddRange(g.m_listGroupDancer);
        var looks = new List<(DancerBodyLink, CutOutKey)>();
        foreach (var d in dancers)
        {
            if (d.IsGone || d.GameObject.GetComponent<DancerBodyLink>() is not { } link || !link.GameObject.ActiveInHierarchy) continue;
            var rig = collector.Rigs.RigFor(link)!;
            var material = rig.Parts[0].Materials[0]!;
            looks.Add((link, CutOuts.KeyOf(rig, material.MainTexture, material.Color, link.GameObject.GetComponent<Animator>()!.CurrentState)));
        }
        return looks;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(30f)]
    public void Every_look_the_match_s_dancers_have_is_expected_within_a_round_and_with_a_rig_that_has_it(float seconds)
    {
        using var session = MatchAt(seconds);
        var collector = new SceneCollector();
        var pictured = new HashSet<CutOutKey>();
        collector.CutOuts.HasPictures = pictured.Contains;
        var looks = new MatchLooks();
        var all = Looks(collector);
        Assert.True(all.Select(l => l.key).Distinct().Count() > 5, "the match should show several looks");
        // The world stands still: a round of the dancers, and then as many frames as there are looks, each picturing
        // the first look expected at once.
        var frames = all.Count / MatchLooks.DancersPerFrame + 2 + all.Count;
        for (var f = 0; f < frames; f++)
        {
            looks.Survey(collector);
            foreach (var b in looks.Expected)
            {
                Assert.DoesNotContain(b.Key, pictured);
                // The rig handed over draws that look (not another dancer's since).
                var material = b.Rig.Parts[0].Materials[0]!;
                Assert.Equal(b.Key, CutOuts.KeyOf(b.Rig, material.MainTexture, material.Color, b.Key.State));
            }
            if (looks.Expected.Count > 0) pictured.Add(looks.Expected[0].Key);
        }
        var missing = all.Where(l => !pictured.Contains(l.key)).Select(l => $"{l.link.GameObject.Name} {l.key.State?.Name}").Distinct().ToList();
        Assert.Empty(missing);
        Assert.Equal(all.Select(l => l.key).Distinct().Count(), looks.Found);
        looks.Survey(collector);
        Assert.Empty(looks.Expected);
    }

    [Fact]
    public void A_look_found_whose_dancer_is_since_dressed_otherwise_is_dropped_not_pictured_with_the_new_clothes()
    {
        using var session = MatchAt(0.5f);
        var collector = new SceneCollector();
        collector.CutOuts.HasPictures = _ => false;
        var looks = new MatchLooks();
        looks.Survey(collector);
        var first = looks.Expected[0];
        // Every dancer of the first look found now wears another colour.
        foreach (var (link, _) in Looks(collector).Where(l => l.key == first.Key))
            collector.Rigs.RigFor(link)!.Parts[0].Materials[0]!.Color = new PyramidRally.Engine.Color(0.1f, 0.9f, 0.2f, 1f);
        looks.Survey(collector);
        Assert.NotEmpty(looks.Expected);
        Assert.DoesNotContain(looks.Expected, b => b.Key == first.Key);
        foreach (var b in looks.Expected)
        {
            var material = b.Rig.Parts[0].Materials[0]!;
            Assert.Equal(b.Key, CutOuts.KeyOf(b.Rig, material.MainTexture, material.Color, b.Key.State));
        }
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(20f)]
    [InlineData(50f)]
    public void The_camera_comes_to_rest_near_the_pitch_aimed_at(float seconds)
    {
        using var session = MatchAt(seconds);
        var looks = new MatchLooks();
        looks.Survey(new SceneCollector());
        var forward = Vector3.Transform(Vector3.UnitZ, PyramidRally.Engine.Camera.Main!.Transform.Rotation);
        var pitch = MathF.Asin(-forward.Y) * 180f / MathF.PI;
        Assert.False(float.IsNaN(looks.AimDeg));
        // Within what a look's pictures may be off the camera before they are made again (it lags a degree or two
        // as the group runs).
        Assert.InRange(pitch - looks.AimDeg, -PictureSchedule.RepictureDegrees, PictureSchedule.RepictureDegrees);
    }
}
