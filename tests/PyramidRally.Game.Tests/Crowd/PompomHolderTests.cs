using PyramidRally.Engine;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>
/// A group dancer's pompom holders, looked up once while it belongs to its group, are the bones the holder paths find
/// at every moment of real matches: dancers joining, pyramids reshaping, groups collapsing, dancers kept and handed
/// out again in the next match.
/// </summary>
public class PompomHolderTests
{
    [Theory]
    [InlineData(3, 2)]
    [InlineData(21, 1)]
    public void The_holders_kept_are_the_ones_the_paths_find(int seed, int matches)
    {
        using var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = matches }, null, null, Harness.GameHarness.AgreedStore());
        var compared = 0;
        var holding = 0;
        for (var frame = 0; frame < 60 * 200 * matches && !session.Finished; frame++)
        {
            session.Tick(FixedStep.Seconds);
            if (frame % 4 != 0) continue;
            session.Engine.MakeCurrent();
            var groups = GameManager.m_inst is { IsGone: false } gm ? gm.m_groupManager : null;
            if (groups is null) continue;
            var all = new List<Group>(groups.m_listEnemyGroup);
            if (groups.m_playerGroup is { } player) all.Add(player);
            foreach (var g in all)
            {
                if (!g.IsAlive()) continue;
                foreach (var d in g.m_listGroupDancer)
                {
                    if (!d.IsAlive()) continue;
                    var left = d.Transform.Find(Dancer.LeftHolderPath);
                    var right = d.Transform.Find(Dancer.RightHolderPath);
                    Assert.Same(left, d.Holder(left: true));
                    Assert.Same(right, d.Holder(left: false));
                    if (left?.Find("Ball") is not null) holding++;
                    compared++;
                }
            }
        }
        // Every frame compares the dancers of ten groups, many of them holding pompoms.
        Assert.True(compared > 50000 && holding > 10000, $"compared {compared} dancers, {holding} holding a pompom");
    }
}
