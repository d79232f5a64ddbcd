using System.Numerics;
using PyramidRally.Engine.Navigation;
using static PyramidRally.Engine.Tests.Navigation.NavMeshAgentTests;

namespace PyramidRally.Engine.Tests.Core;

/// <summary>Two engines in one process keep their own worlds: grids, agents, objects and the door to the stepping one.</summary>
public class TwoEnginesTests
{
    private const float Dt = 1f / 60;

    /// <summary>An agent walking from west to east across the middle, where <paramref name="withBuilding"/> puts a building.</summary>
    private static (Engine engine, NavMeshAgent walker) World(bool withBuilding, bool blocker)
    {
        var engine = new Engine();
        engine.RegisterScene("Arena", () =>
        {
            if (withBuilding) NavMesh.SetGrid(NavGrid.Build(Floor, new[] { Building }, agentRadius: 0.5f));
        });
        engine.LoadSceneNow("Arena");
        var walker = Agent(engine, "walker", new Vector3(-8, 0, 0.2f));
        // An agent standing on the straight line the walker of the other world takes.
        if (blocker) Agent(engine, "blocker", new Vector3(4, 0, 0.2f));
        walker.SetDestination(new Vector3(8, 0, 0.2f));
        return (engine, walker);
    }

    private static NavMeshAgent Agent(Engine engine, string name, Vector3 at)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    private static List<Vector3> Walk(params (Engine engine, NavMeshAgent walker)[] worlds)
    {
        var track = new List<Vector3>();
        for (var i = 0; i < 60 * 8; i++)
            foreach (var (engine, walker) in worlds)
            {
                engine.Step(Dt);
                if (walker == worlds[0].walker) track.Add(walker.Transform.Position);
            }
        return track;
    }

    [Theory]
    [InlineData(true, false, false, true)] // a grid here, an empty arena with a blocker there
    [InlineData(false, true, true, false)] // no grid here, a grid there
    public void Stepping_side_by_side_changes_neither_walk(bool gridHere, bool blockerHere, bool gridThere, bool blockerThere)
    {
        var alone = Walk(World(gridHere, blockerHere));

        var here = World(gridHere, blockerHere);
        var there = World(gridThere, blockerThere);
        var together = Walk(here, there);

        Assert.Equal(alone, together);
        Assert.Equal(gridHere, here.engine.Scene.NavGrid is not null);
        Assert.Equal(gridThere, there.engine.Scene.NavGrid is not null);
        Assert.Equal(blockerHere ? 2 : 1, here.engine.Agents.Agents.Count);
        Assert.Equal(blockerThere ? 2 : 1, there.engine.Agents.Agents.Count);
        // The walk with the building goes round it; the one without walks through where it would be.
        var inside = together.Any(p => MathF.Abs(p.X) < 1.5f && MathF.Abs(p.Z) < 2.5f);
        Assert.Equal(!gridHere, inside);
    }

    [Fact]
    public void The_door_is_the_engine_that_steps_and_objects_stay_with_their_engine()
    {
        var a = new Engine();
        var b = new Engine();
        Assert.Same(b, Engine.Current); // the one made last on this thread

        Engine? seen = null;
        var probe = new GameObject(a, "probe").AddComponent<Probe>();
        probe.Seen = e => seen = e;
        a.Step(Dt);
        Assert.Same(a, seen);
        Assert.Same(b, Engine.Current); // given back after the step

        var other = new GameObject(b, "other");
        Assert.Same(b, other.Engine);
        Assert.Same(a, probe.Engine);
        Assert.Null(a.Scene.Roots.FirstOrDefault(r => r.Name == "other"));
        Assert.Throws<InvalidOperationException>(() => other.Transform.SetParent(probe.Transform));
        a.MakeCurrent();
        Assert.Null(GameObject.Find("other"));
        Assert.NotNull(GameObject.Find("probe"));
    }

    private sealed class Probe : Behaviour
    {
        public Action<Engine>? Seen;
        protected internal override void Update() => Seen?.Invoke(Engine.Current);
    }

    [Fact]
    public void Work_run_as_an_engine_on_another_thread_sees_that_engine_and_leaves_the_thread_as_it_found_it()
    {
        var loading = new Engine();
        var other = new Engine();
        (bool sawLoading, bool afterwards) onWorker = default;
        var worker = new Thread(() =>
        {
            loading.RunAsCurrent(e => onWorker.sawLoading = ReferenceEquals(e, Engine.Current) && ReferenceEquals(loading, Engine.Current));
            onWorker.afterwards = Engine.HasCurrent;
        });
        worker.Start();
        worker.Join();
        // A worker had no engine before, and has none after: it holds no world alive.
        Assert.Equal((true, false), onWorker);

        other.MakeCurrent();
        loading.RunAsCurrent(e => Assert.Same(loading, Engine.Current));
        Assert.Same(other, Engine.Current);
        // Given back even when the work fails.
        Assert.Throws<InvalidOperationException>(() => loading.RunAsCurrent(_ => throw new InvalidOperationException("failed")));
        Assert.Same(other, Engine.Current);
    }
}
