using System.Numerics;

namespace PyramidRally.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable grid (the running scene's <see cref="Scene.NavGrid"/>) to a destination: the path
/// is worked out in the agent's update of the frame after the request, then followed at up to
/// <see cref="Speed"/>, speeding up and braking at up to <see cref="Acceleration"/>, with the object
/// turned toward where it walks at up to <see cref="AngularSpeed"/>. Without a grid it walks straight.
/// </summary>
/// <remarks>
/// The arrival test is <c>!PathPending &amp;&amp; RemainingDistance &lt; 0.5f</c>. The height of the object never
/// changes: the ground is flat.
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>A new destination this close to the end of a still valid path moves the end instead of re-planning.</summary>
    private const float KeepPathDistance = 0.3f;

    private List<Vector3> m_corners = new();
    // Length of the path from corner i to its end.
    private List<float> m_tail = new();
    private int m_next;
    private bool m_hasPath;
    private bool m_pathComplete;
    private bool m_pending;
    private int m_requestFrame;
    private Vector3 m_destination;
    private float m_speed;
    private Vector3 m_velocity;
    private int m_priority = 50;

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Largest change of speed, in world units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Largest turn of the object's facing, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops once it is this close (along the path) to the destination.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Size of the agent for keeping clear of other agents.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>0 to 99; a lower number is more important. Agents give way to agents with a lower number.</summary>
    public int AvoidancePriority
    {
        get => m_priority;
        set => m_priority = Math.Clamp(value, 0, 99);
    }

    /// <summary>Stops following the path (braking at <see cref="Acceleration"/>); the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The last destination asked for.</summary>
    public Vector3 Destination
    {
        get => m_destination;
        set => SetDestination(value);
    }

    /// <summary>A path was asked for and is not worked out yet.</summary>
    public bool PathPending => m_pending;

    /// <summary>The agent has a path (a pending request keeps the old one in use).</summary>
    public bool HasPath => m_hasPath;

    /// <summary>False when the destination cannot be reached and the path ends at the nearest point that can.</summary>
    public bool PathReachesDestination => m_hasPath && m_pathComplete;

    /// <summary>Corners of the current path, start and end included.</summary>
    public IReadOnlyList<Vector3> PathCorners => m_corners;

    /// <summary>Distance along the current path to its end; infinite while a path is pending or when there is none.</summary>
    public float RemainingDistance
    {
        get
        {
            if (m_pending || !m_hasPath || IsGone) return float.PositiveInfinity;
            return PathLeft(Transform.Position);
        }
    }

    /// <summary>Distance from <paramref name="pos"/> along the rest of the current path (pending request or not).</summary>
    private float PathLeft(Vector3 pos) =>
        m_next >= m_corners.Count ? 0f : NavGrid.DistXZ(pos, m_corners[m_next]) + m_tail[m_next];

    /// <summary>How the agent moved in its last update, in world units per second.</summary>
    public Vector3 Velocity => m_velocity;

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. It is worked out in the agent's next update of a later
    /// frame; until then the agent goes on along its old path. A target close to the end of the current path
    /// that can still be seen from the path's last corner just moves that end. False when the arena has no
    /// walkable area at all.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = Engine.Scene.NavGrid;
        if (grid is not null && grid.RegionCount == 0) return false;
        m_destination = target;

        if (m_hasPath && !m_pending && m_pathComplete && KeepPath(grid, target))
        {
            var last = m_corners.Count - 1;
            m_corners[last] = target;
            if (last > 0) m_tail[last - 1] = NavGrid.DistXZ(m_corners[last - 1], target) + m_tail[last];
            for (var i = last - 2; i >= 0; i--) m_tail[i] = NavGrid.DistXZ(m_corners[i], m_corners[i + 1]) + m_tail[i + 1];
            return true;
        }

        // A request already waiting keeps its frame, so asking again every frame cannot put it off for ever.
        if (!m_pending)
        {
            m_pending = true;
            m_requestFrame = Engine.Clock.FrameCount;
        }
        return true;
    }

    private bool KeepPath(NavGrid? grid, Vector3 target)
    {
        var last = m_corners.Count - 1;
        if (last < 0 || NavGrid.DistXZ(m_corners[last], target) > KeepPathDistance) return false;
        if (grid is null) return true;
        var from = m_next >= last ? Transform.Position : m_corners[last - 1];
        return grid.IsWalkable(target) && grid.IsLineClear(from, target);
    }

    /// <summary>Forgets the path and any pending request; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        m_pending = false;
        m_hasPath = false;
        m_corners.Clear();
        m_tail.Clear();
    }

    /// <summary>
    /// Puts the agent at <paramref name="position"/> (the nearest walkable point when it is off the grid),
    /// standing still. A destination in use is planned again from there.
    /// </summary>
    public void Warp(Vector3 position)
    {
        var grid = Engine.Scene.NavGrid;
        if (grid is not null) position = grid.NearestWalkable(position);
        Transform.Position = position;
        m_speed = 0;
        m_velocity = Vector3.Zero;
        if (m_hasPath || m_pending)
        {
            m_hasPath = false;
            m_corners.Clear();
            m_tail.Clear();
            m_pending = true;
            m_requestFrame = Engine.Clock.FrameCount;
        }
    }

    protected internal override void OnEnable() => Engine.Agents.Add(this);

    protected internal override void OnDisable() => Engine.Agents.Remove(this);

    protected internal override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        if (dt <= 0) return;
        var grid = Engine.Scene.NavGrid;
        var pos = Transform.Position;

        if (m_pending && m_requestFrame < Engine.Clock.FrameCount) Plan(grid, pos);
        if (m_hasPath && grid is not null) KeepOnCourse(grid, pos);

        // Speed along the path: up to Speed, braking so as to stop at the stopping distance. While a new
        // path is pending the old one is followed, braking toward its end as well.
        var remaining = m_hasPath ? PathLeft(pos) : 0f;
        var free = MathF.Max(0f, remaining - StoppingDistance);
        var wanted = !IsStopped && free > 1e-4f ? MathF.Min(Speed, BrakingSpeed(free, dt)) : 0f;
        m_speed = MathUtil.MoveTowards(m_speed, wanted, Acceleration * dt);
        var stepLength = MathF.Min(m_speed * dt, free);
        var along = stepLength > 0 ? WalkAlongPath(pos, stepLength) - pos : Vector3.Zero;
        along.Y = 0;
        var heading = HeadingAt(pos, along);

        var move = along;
        if (!IsStopped) move += Engine.Agents.Steer(this, pos, heading) * (Speed * dt);
        var maxStep = Speed * dt;
        if (move.Length() > maxStep) move = Vector3.Normalize(move) * maxStep;

        var target = pos + move;
        var next = grid is null ? target : grid.ClampMove(pos, target);
        next.Y = pos.Y;
        var moved = next - pos;
        m_velocity = moved / dt;
        if (moved.LengthSquared() > 0) Transform.Position = next;
        ConsumeCorners(next);
        Face(moved, dt);
    }

    /// <summary>The speed from which braking at <see cref="Acceleration"/>, one frame at a time, stops after <paramref name="distance"/>.</summary>
    private float BrakingSpeed(float distance, float dt)
    {
        var a = MathF.Max(Acceleration, 1e-4f);
        // v * v / (2a) + v * dt / 2 = distance: the distance covered when the speed drops by a * dt each frame.
        return a * (-dt * 0.5f + MathF.Sqrt(dt * dt * 0.25f + 2f * distance / a));
    }

    private void Plan(NavGrid? grid, Vector3 pos)
    {
        m_pending = false;
        if (grid is null)
        {
            m_corners.Clear();
            m_corners.Add(pos);
            m_corners.Add(m_destination);
            m_pathComplete = true;
        }
        else if (!grid.FindPath(pos, m_destination, m_corners, out m_pathComplete))
        {
            m_hasPath = false;
            m_corners.Clear();
            m_tail.Clear();
            return;
        }
        m_hasPath = true;
        // The path starts on the grid; from off the grid the agent first walks to that start.
        m_next = NavGrid.DistXZSquared(m_corners[0], pos) > 1e-8f ? 0 : 1;
        if (m_next >= m_corners.Count) m_next = m_corners.Count - 1;
        m_tail.Clear();
        for (var i = 0; i < m_corners.Count; i++) m_tail.Add(0f);
        for (var i = m_corners.Count - 2; i >= 0; i--) m_tail[i] = NavGrid.DistXZ(m_corners[i], m_corners[i + 1]) + m_tail[i + 1];
    }

    /// <summary>Cuts corners that have come into straight sight and plans again when the next one has gone out of it.</summary>
    private void KeepOnCourse(NavGrid grid, Vector3 pos)
    {
        var last = m_corners.Count - 1;
        while (m_next < last && grid.IsLineClear(pos, m_corners[m_next + 1])) m_next++;
        if (m_next < m_corners.Count && grid.IsWalkable(pos) && !grid.IsLineClear(pos, m_corners[m_next]))
        {
            // Pushed off course (by other agents): plan again from here, now.
            Plan(grid, pos);
        }
    }

    /// <summary>
    /// The point reached by walking <paramref name="distance"/> from <paramref name="pos"/> along the rest of
    /// the path; the corners passed on the way are done with.
    /// </summary>
    private Vector3 WalkAlongPath(Vector3 pos, float distance)
    {
        var p = pos;
        var last = m_corners.Count - 1;
        for (var i = m_next; i <= last; i++)
        {
            var c = m_corners[i];
            c.Y = pos.Y;
            var leg = NavGrid.DistXZ(p, c);
            if (leg >= distance || i == last)
            {
                m_next = i;
                if (leg <= distance) return c;
                return p + (c - p) * (distance / leg);
            }
            distance -= leg;
            p = c;
        }
        return p;
    }

    private Vector3 HeadingAt(Vector3 pos, Vector3 along)
    {
        if (along.LengthSquared() > 1e-12f) return Vector3.Normalize(along);
        if (m_hasPath && m_next < m_corners.Count)
        {
            var d = m_corners[m_next] - pos;
            d.Y = 0;
            if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        }
        var f = Transform.Forward;
        f.Y = 0;
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private void ConsumeCorners(Vector3 pos)
    {
        var last = m_corners.Count - 1;
        while (m_next < last && NavGrid.DistXZSquared(pos, m_corners[m_next]) < 1e-6f) m_next++;
    }

    private void Face(Vector3 moved, float dt)
    {
        moved.Y = 0;
        if (moved.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(moved, Vector3.UnitY);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
    }

    protected internal override Component CloneFor(GameObject target)
    {
        var copy = (NavMeshAgent)base.CloneFor(target);
        copy.m_corners = new List<Vector3>();
        copy.m_tail = new List<float>();
        copy.m_hasPath = false;
        copy.m_pending = false;
        copy.m_speed = 0;
        copy.m_velocity = Vector3.Zero;
        return copy;
    }
}
