/*
 * Drives NavMeshAgent through whole walks in fixed steps of a sixtieth of a second and checks
 * where it ends, how it moves and when it plans again. NewEngine decides whether a grid with one
 * building or no grid is in force, and must run before NewAgent because the agents belong to the
 * engine's scene. SetDestination only files a request; the next engine.Step finds the path, so
 * tests that read corners or distances step once first. The grid sits in the static NavMesh, which
 * a new Engine or a scene load empties.
 */
using System.Numerics;
using PyramidRally.Engine.Navigation;
using PyramidRally.Engine.Physics;

namespace PyramidRally.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    private const float Dt = 1f / 60;

    internal static readonly Bounds Floor = new(Vector3.Zero, new Vector3(40, 0.2f, 40));
    // A building right between the start and the goal of the walks below.
    internal static readonly Bounds Building = Bounds.FromMinMax(new Vector3(-2, 0, -3), new Vector3(2, 4, 3));

    private static Engine NewEngine(bool withBuilding)
    {
        var engine = new Engine();
        // Grown by the radius of 0.5, the building blocks x -2.5..2.5 and z -3.5..3.5; the
        // expected end points in the tests below come from these edges. Without a grid, agents
        // walk straight to their goal.
        if (withBuilding) NavMesh.SetGrid(NavGrid.Build(Floor, new[] { Building }, agentRadius: 0.5f));
        else NavMesh.Clear();
        return engine;
    }

    private static NavMeshAgent NewAgent(Vector3 at, string name = "agent")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReachesTheDestination(bool withBuilding)
    {
        var engine = NewEngine(withBuilding);
        var agent = NewAgent(new Vector3(-8, 0, 0.5f));
        engine.Step(Dt);
        var goal = new Vector3(8, 0, -0.5f);

        agent.SetDestination(goal);
        Assert.True(agent.PathPending);
        // Infinity while the path is pending keeps a test such as RemainingDistance < 0.5 from
        // reporting arrival before any path exists.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));

        engine.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        var pathLength = 0f;
        for (var i = 0; i + 1 < agent.PathCorners.Count; i++) pathLength += Vector3.Distance(agent.PathCorners[i], agent.PathCorners[i + 1]);
        // The step that found the path has also begun the walk, but from a standstill, so the
        // distance covered still fits in the tolerance.
        Assert.Equal(pathLength, agent.RemainingDistance, 0.01f);
        if (withBuilding) Assert.True(agent.PathCorners.Count > 2);

        var grid = NavMesh.Current;
        var previous = agent.RemainingDistance;
        var frames = 0;
        // The cap of 1200 frames, 20 simulated seconds, ends the loop for an agent that gets
        // stuck; the check after the loop then tells that case from an arrival.
        while (agent.RemainingDistance >= 0.5f && frames++ < 60 * 20)
        {
            engine.Step(Dt);
            Assert.True(agent.RemainingDistance <= previous + 1e-4f, "remaining distance grew");
            previous = agent.RemainingDistance;
            if (grid is not null) Assert.True(grid.IsWalkable(agent.Transform.Position), $"stepped into a wall at {agent.Transform.Position}");
        }
        Assert.True(agent.RemainingDistance < 0.5f, "never arrived");
        // The loop ends up to half a unit short of the goal. Two more seconds let the agent brake
        // and settle, so the exact position and zero velocity can be checked.
        for (var i = 0; i < 120; i++) engine.Step(Dt);

        Assert.False(agent.PathPending);
        Assert.True(agent.RemainingDistance < 1e-3f);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 1e-3f, $"stopped at {agent.Transform.Position}");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void SpeedAccelerationAndTurningStayWithinTheirLimits()
    {
        var engine = NewEngine(withBuilding: false);
        var agent = NewAgent(Vector3.Zero);
        agent.Speed = 5f;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 90f;
        // Facing away from the goal: a half turn takes two seconds.
        agent.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        agent.SetDestination(new Vector3(0, 0, 15));

        var lastSpeed = 0f;
        var lastRotation = agent.Transform.Rotation;
        var topSpeed = 0f;
        // Eight seconds leave room to spare: reaching speed 5 at 4 per second takes 1.25 s and
        // 3.125 units, braking takes as much again, and the 8.75 units between take 1.75 s, 4.25 s
        // in all.
        for (var frame = 1; frame <= 60 * 8; frame++)
        {
            engine.Step(Dt);
            var speed = agent.Velocity.Length();
            var turn = MathUtil.Angle(lastRotation, agent.Transform.Rotation);
            Assert.True(speed <= agent.Speed + 1e-3f, $"speed {speed}");
            Assert.True(MathF.Abs(speed - lastSpeed) <= agent.Acceleration * Dt + 1e-3f, $"speed jumped {lastSpeed} -> {speed} at frame {frame}");
            // At 90 degrees per second a frame may turn 1.5 degrees. Speeding up does not wait for
            // the turn: after one second the agent has turned 90 degrees at most, yet must already
            // move at 4.
            Assert.True(turn <= agent.AngularSpeed * Dt + 0.01f, $"turned {turn} degrees in one frame");
            if (frame == 60) Assert.Equal(4f, speed, 0.01f); // the path is ready in frame 1: a second of speeding up
            topSpeed = MathF.Max(topSpeed, speed);
            lastSpeed = speed;
            lastRotation = agent.Transform.Rotation;
        }

        Assert.Equal(5f, topSpeed, 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 15), agent.Transform.Position) < 1e-3f);
        // Turned to face the way it walked.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.75f)]
    public void StopsWithinTheStoppingDistance(float stoppingDistance)
    {
        var engine = NewEngine(withBuilding: false);
        var agent = NewAgent(Vector3.Zero);
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new Vector3(10, 0, 0));
        for (var i = 0; i < 60 * 6; i++) engine.Step(Dt);

        var gap = Vector3.Distance(new Vector3(10, 0, 0), agent.Transform.Position);
        // The range is looser on the near side, since a braking agent may roll slightly past the
        // mark: for 2 it accepts 1.95 to 2.001.
        Assert.InRange(gap, stoppingDistance - 0.05f, stoppingDistance + 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void DestinationInsideABuildingEndsAtTheNearestReachablePoint()
    {
        var engine = NewEngine(withBuilding: true);
        var agent = NewAgent(new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, -2.5f));
        for (var i = 0; i < 60 * 6; i++)
        {
            engine.Step(Dt);
            Assert.True(NavMesh.Current!.IsWalkable(agent.Transform.Position));
        }

        Assert.False(agent.PathReachesDestination);
        // The remaining distance runs to the end of the path, not to the requested point, which
        // lies a whole unit further inside the building.
        Assert.True(agent.RemainingDistance < 0.5f);
        // The building grown by the radius starts at z = -3.5.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -3.5f), agent.Transform.Position) < 0.01f, $"at {agent.Transform.Position}");
    }

    [Fact]
    public void KeepsItsHeight()
    {
        var engine = NewEngine(withBuilding: true);
        var agent = NewAgent(new Vector3(-8, 0.25f, 0));
        agent.SetDestination(new Vector3(8, 3f, 0));
        for (var i = 0; i < 60 * 8; i++) engine.Step(Dt);
        // Compared exactly: neither the path nor the destination's height of 3 may touch Y.
        Assert.Equal(0.25f, agent.Transform.Position.Y);
        Assert.True(agent.RemainingDistance < 0.5f);
    }

    [Theory]
    [InlineData(0.2f, false)]  // close to the old end: the path is kept, its end moved
    [InlineData(1.0f, true)]   // farther: a new request
    public void ANearbyNewDestinationKeepsThePath(float offset, bool pending)
    {
        var engine = NewEngine(withBuilding: true);
        var agent = NewAgent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        engine.Step(Dt);
        var corners = agent.PathCorners.Count;
        var lastTurn = agent.PathCorners[^2];
        var before = agent.RemainingDistance;

        agent.SetDestination(new Vector3(8 + offset, 0, 0));

        Assert.Equal(pending, agent.PathPending);
        if (!pending)
        {
            Assert.Equal(corners, agent.PathCorners.Count);
            Assert.Equal(new Vector3(8 + offset, 0, 0), agent.PathCorners[^1]);
            // Only the last leg changes when the end moves, so the remaining distance must change
            // by the difference in that leg's length. No step runs in between, so the agent has
            // not moved since the earlier reading.
            var longer = Vector3.Distance(lastTurn, new Vector3(8 + offset, 0, 0)) - Vector3.Distance(lastTurn, new Vector3(8, 0, 0));
            Assert.Equal(before + longer, agent.RemainingDistance, 1e-3f);
        }
    }

    /// <summary>Sets its agent's destination to a target object every frame, as a chasing crowd does.</summary>
    private sealed class Chaser : Behaviour
    {
        /// <summary>
        /// Agent and Target must be set before the first step, because Update uses both without a
        /// null check.
        /// </summary>
        public NavMeshAgent? Agent;
        public Transform? Target;
        public Vector3 TargetVelocity;
        public int Frame;

        protected internal override void Update()
        {
            // The target moves first, so the destination follows this frame's position. It shifts
            // by about 0.008 a frame, and the wobble reaches at most about 0.14 from the target.
            Target!.Position += TargetVelocity * Time.DeltaTime;
            // A little wobble as well, as a target's dancers sway.
            var wobble = new Vector3(MathF.Sin(Frame * 0.7f), 0, MathF.Cos(Frame * 0.9f)) * 0.1f;
            Frame++;
            Agent!.SetDestination(Target.Position + wobble);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void DestinationSetEveryFrameStillConverges(bool chaserFirst, bool withBuilding)
    {
        var engine = NewEngine(withBuilding);
        var go = new GameObject("chaser");
        go.Transform.Position = new Vector3(-8, 0, 1);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(8, 0, -1);
        Chaser chaser;
        NavMeshAgent agent;
        // Adds the two components in either order, so that arriving cannot depend on whether the
        // chaser or the agent came first on the object.
        if (chaserFirst)
        {
            chaser = go.AddComponent<Chaser>();
            agent = go.AddComponent<NavMeshAgent>();
        }
        else
        {
            agent = go.AddComponent<NavMeshAgent>();
            chaser = go.AddComponent<Chaser>();
        }
        chaser.Agent = agent;
        chaser.Target = target;
        chaser.TargetVelocity = new Vector3(0, 0, 0.5f);

        var arrived = false;
        for (var i = 0; i < 60 * 15 && !arrived; i++)
        {
            engine.Step(Dt);
            // If each new destination started a new request, the path could stay pending for good;
            // arrival therefore needs a frame that ends with a finished path.
            arrived = !agent.PathPending && agent.RemainingDistance < 0.5f;
        }

        Assert.True(arrived, $"still {agent.RemainingDistance} away");
        // Half a unit of remaining distance plus a wobble of up to 0.14 gives 0.64, just under
        // this limit.
        Assert.True(Vector3.Distance(target.Position, agent.Transform.Position) < 0.7f);
    }

    [Fact]
    public void WarpPlansAgainFromTheNewSpot()
    {
        var engine = NewEngine(withBuilding: true);
        var agent = NewAgent(new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        engine.Step(Dt);
        // By the second step the agent has a path and is moving, so Warp has both to discard.
        engine.Step(Dt);

        agent.Warp(new Vector3(0, 0, 2)); // inside the building
        // From z = 2 the grown north edge at 3.5 is 1.5 away, the sides at x = -2.5 and 2.5 are
        // 2.5 away, and the south edge is 5.5 away, so north wins.
        Assert.Equal(new Vector3(0, 0, 3.5f), agent.Transform.Position, new ToleranceComparer(0.01f));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The destination outlives the warp: the test never sets it again, yet the agent must
        // still reach it.
        Assert.True(agent.PathPending);

        for (var i = 0; i < 60 * 6; i++) engine.Step(Dt);
        Assert.True(agent.RemainingDistance < 0.5f);
        Assert.True(Vector3.Distance(new Vector3(8, 0, 0), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void CopiesOfAnAgentWalkTheirOwnPaths()
    {
        var engine = NewEngine(withBuilding: false);
        var first = NewAgent(Vector3.Zero);
        first.SetDestination(new Vector3(5, 0, 0));
        engine.Step(Dt);
        // Copied once the first agent has its path. If the two shared path state, the copy's new
        // destination would lead the first one astray.
        var copy = EngineObject.Instantiate(first.GameObject).GetComponent<NavMeshAgent>()!;
        copy.SetDestination(new Vector3(-5, 0, 4));
        for (var i = 0; i < 60 * 5; i++) engine.Step(Dt);

        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), first.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-5, 0, 4), copy.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void GridBelongsToTheSceneItWasSetIn()
    {
        var engine = new Engine();
        engine.RegisterScene("Arena", () => { });
        engine.LoadSceneNow("Arena");
        var grid = NavGrid.Build(Floor, Array.Empty<Bounds>(), 0.5f);
        NavMesh.SetGrid(grid);
        Assert.Same(grid, NavMesh.Current);

        // Loading the same scene name again still counts as a new scene, so the grid goes with the
        // old one.
        engine.LoadSceneNow("Arena");
        Assert.Null(NavMesh.Current);

        // Set again because the load has just removed it; otherwise the last check would pass
        // whatever the new Engine does.
        NavMesh.SetGrid(grid);
        _ = new Engine();
        Assert.Null(NavMesh.Current);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash code, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
