using System.Numerics;

namespace PyramidRally.Engine.Navigation;

/// <summary>
/// The enabled agents of the running engine and the steering that keeps them apart. An agent gives way
/// to agents with a lower priority number, ignores those with a higher one, and shares the dodge with
/// agents of its own priority. Each engine keeps its own list.
/// </summary>
public sealed class AgentAvoidance
{
    private readonly List<NavMeshAgent> m_agents = new();

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => m_agents;

    internal void Add(NavMeshAgent agent)
    {
        if (!m_agents.Contains(agent)) m_agents.Add(agent);
    }

    internal void Remove(NavMeshAgent agent) => m_agents.Remove(agent);

    /// <summary>How much of a dodge <paramref name="self"/> takes against <paramref name="other"/>.</summary>
    public static float YieldWeight(int self, int other) => self > other ? 1f : self < other ? 0f : 0.5f;

    /// <summary>
    /// Steering away from the agents that overlap <paramref name="self"/>, as a fraction of its speed (at
    /// most 1). Each overlap pushes straight away from the other agent and, when the other is ahead, also
    /// sideways to the side it is not on (to the right when exactly ahead), so agents meeting head-on pass
    /// each other instead of stalling.
    /// </summary>
    internal Vector3 Steer(NavMeshAgent self, Vector3 position, Vector3 heading)
    {
        var sum = Vector3.Zero;
        var right = new Vector3(heading.Z, 0, -heading.X);
        for (var i = 0; i < m_agents.Count; i++)
        {
            var other = m_agents[i];
            if (other == self || other.IsGone) continue;
            var w = YieldWeight(self.AvoidancePriority, other.AvoidancePriority);
            if (w == 0) continue;
            var reach = self.Radius + other.Radius;
            var d = position - other.Transform.Position;
            d.Y = 0;
            var dist = d.Length();
            if (dist >= reach) continue;

            // Two agents on the same spot: part them sideways to this one's heading (or along x).
            var away = dist > 1e-5f ? d / dist : (right.LengthSquared() > 0 ? right : Vector3.UnitX);
            var overlap = 1f - dist / reach;
            var push = away;
            var ahead = -Vector3.Dot(away, heading);
            if (ahead > 0)
            {
                var side = Vector3.Dot(away, right) >= 0 ? right : -right;
                push += side * (2f * ahead);
            }
            sum += push * (w * overlap);
        }
        var length = sum.Length();
        return length > 1f ? sum / length : sum;
    }
}
