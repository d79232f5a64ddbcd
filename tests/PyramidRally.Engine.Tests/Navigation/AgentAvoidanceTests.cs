/*
 * Walks two agents into each other's way on open ground and measures which one leaves its line,
 * the lower priority number being the more important. Two tests go through RunHeadOn, which steps
 * ten seconds and returns the extremes it saw as a Crossing; the third sends a walker past an
 * agent that has no destination. NavMesh is static, so each run makes a new Engine and clears the
 * grid before it creates its agents.
 */
using System.Numerics;
using PyramidRally.Engine.Navigation;

namespace PyramidRally.Engine.Tests.Navigation;

public class AgentAvoidanceTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// The deviations are the largest sideways distances of each agent from its own starting line.
    /// Those lines lie only 0.1 apart, so a Closest near 0.1 would mean the agents walked through
    /// each other.
    /// </summary>
    private sealed record Crossing(float DeviationA, float DeviationB, float Closest, bool BothArrived);

    /// <summary>Two agents walking head-on along z = 0 (a hair apart), each from one end to the other.</summary>
    private static Crossing RunHeadOn(int priorityA, int priorityB)
    {
        var engine = new Engine();
        NavMesh.Clear();
        var a = NewAgent("a", new Vector3(-6, 0, 0.05f), priorityA);
        var b = NewAgent("b", new Vector3(6, 0, -0.05f), priorityB);
        a.SetDestination(new Vector3(6, 0, 0.05f));
        b.SetDestination(new Vector3(-6, 0, -0.05f));

        float devA = 0, devB = 0, closest = float.MaxValue;
        for (var i = 0; i < 60 * 10; i++)
        {
            engine.Step(Dt);
            devA = MathF.Max(devA, MathF.Abs(a.Transform.Position.Z - 0.05f));
            devB = MathF.Max(devB, MathF.Abs(b.Transform.Position.Z + 0.05f));
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        var arrived = a.RemainingDistance < 0.5f && b.RemainingDistance < 0.5f && !a.PathPending && !b.PathPending;
        return new Crossing(devA, devB, closest, arrived);
    }

    private static NavMeshAgent NewAgent(string name, Vector3 at, int priority)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.AvoidancePriority = priority;
        return agent;
    }

    [Theory]
    [InlineData(40, 60)]
    [InlineData(51, 59)]
    [InlineData(0, 1)]
    public void TheLessImportantAgentGivesWay(int important, int lesser)
    {
        // Each pair runs in both orders, so that being created first cannot pass for being
        // important: 40 and 60 give (40, 60), where b must yield, then (60, 40), where a must.
        foreach (var (pa, pb, aYields) in new[] { (important, lesser, false), (lesser, important, true) })
        {
            var r = RunHeadOn(pa, pb);
            var yielder = aYields ? r.DeviationA : r.DeviationB;
            var keeper = aYields ? r.DeviationB : r.DeviationA;
            Assert.True(yielder > 0.3f, $"{r}: the agent with priority {lesser} hardly moved aside");
            Assert.True(keeper < 0.01f, $"{r}: the agent with priority {important} left its line");
            Assert.True(r.BothArrived, r.ToString());
        }
    }

    [Fact]
    public void EqualPrioritiesShareTheDodge()
    {
        var r = RunHeadOn(50, 50);
        Assert.True(r.DeviationA > 0.15f && r.DeviationB > 0.15f, r.ToString());
        // Both deviations are above 0.15 by now, so the divisor is not zero. 0.8 and 1.25 are
        // reciprocals, which makes the limit the same whichever agent swerved more.
        Assert.InRange(r.DeviationA / r.DeviationB, 0.8f, 1.25f);
        // Each kept to its own right: they passed rather than pushed through each other.
        Assert.True(r.Closest > 0.3f, r.ToString());
        Assert.True(r.BothArrived, r.ToString());
    }

    [Theory]
    [InlineData(40, 60, true)]
    [InlineData(60, 40, false)]
    public void AStandingAgentStepsAsideOnlyForAMoreImportantOne(int walkerPriority, int standerPriority, bool standerMoves)
    {
        var engine = new Engine();
        NavMesh.Clear();
        var walker = NewAgent("walker", new Vector3(-6, 0, 0), walkerPriority);
        // Gets no destination and stands just 0.1 beside the walker's line, so one of the two has
        // to give way.
        var stander = NewAgent("stander", new Vector3(0, 0, 0.1f), standerPriority);
        walker.SetDestination(new Vector3(6, 0, 0));

        var walkerDeviation = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            engine.Step(Dt);
            walkerDeviation = MathF.Max(walkerDeviation, MathF.Abs(walker.Transform.Position.Z));
        }

        var standerShift = Vector3.Distance(new Vector3(0, 0, 0.1f), stander.Transform.Position);
        if (standerMoves)
        {
            Assert.True(standerShift > 0.2f, $"stander moved {standerShift}");
            Assert.True(walkerDeviation < 0.01f, $"walker left its line by {walkerDeviation}");
        }
        else
        {
            // A more important stander must hold still to within rounding, which leaves the whole
            // dodge to the walker.
            Assert.True(standerShift < 1e-4f, $"stander moved {standerShift}");
            Assert.True(walkerDeviation > 0.2f, $"walker left its line by only {walkerDeviation}");
        }
        Assert.True(walker.RemainingDistance < 0.5f);
    }
}
