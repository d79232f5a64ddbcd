using PyramidRally.Engine;
using PyramidRally.Engine.Animation;
using PyramidRally.Engine.Storage;

namespace PyramidRally.Game.Tests.Crowd;

/// <summary>
/// A dancer's pose reaches its bones when something reads them. Over a seeded bot match, bones read only now and then
/// show exactly (bit for bit) what the bones of the same match read after every step show.
/// </summary>
public class PosedBonesTests
{
    private static GameSession Session(int seed)
    {
        var session = new GameSession(new GameOptions { Seed = seed, Headless = true, Bot = true, Matches = 1 }, null, null, new MemoryKeyValueStore());
        session.Engine.PoseBones = true;
        return session;
    }

    private static List<Transform> DancerTransforms(GameSession session)
    {
        var all = new List<Transform>();
        void Walk(Transform t)
        {
            all.Add(t);
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var b in session.Engine.Behaviours)
            if (b is Animator { IsGone: false } a && a.GameObject.ActiveInHierarchy) Walk(a.Transform);
        return all;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void Bones_read_now_and_then_show_what_bones_read_every_step_show(int seed)
    {
        using var every = Session(seed);
        using var seldom = Session(seed);
        var compared = 0;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            every.Tick(1f / 60);
            seldom.Tick(1f / 60);
            var a = DancerTransforms(every);
            foreach (var t in a) _ = (t.LocalRotation, t.LocalPosition);
            if (frame % 37 != 36) continue;
            var b = DancerTransforms(seldom);
            Assert.Equal(a.Count, b.Count);
            for (var i = 0; i < a.Count; i++)
            {
                Assert.True(a[i].LocalRotation.Equals(b[i].LocalRotation), $"frame {frame}, {b[i].GameObject.Name}: {b[i].LocalRotation} against {a[i].LocalRotation}");
                Assert.True(a[i].LocalPosition.Equals(b[i].LocalPosition), $"frame {frame}, {b[i].GameObject.Name}: {b[i].LocalPosition} against {a[i].LocalPosition}");
                Assert.True(a[i].Position.Equals(b[i].Position), $"frame {frame}, {b[i].GameObject.Name}: at {b[i].Position} against {a[i].Position}");
            }
            compared += a.Count;
        }
        // The match was on: many dancers, each with its bones and parts.
        Assert.True(compared > 50_000, $"compared {compared}");
    }
}
