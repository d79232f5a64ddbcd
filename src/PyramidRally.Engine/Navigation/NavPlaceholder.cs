// Placeholder until navigation lands; removed when it is merged.
using System.Numerics;

namespace PyramidRally.Engine.Navigation;

public sealed class NavMeshAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public int AvoidancePriority { get; set; } = 50;
    public Vector3 Destination { get; private set; }
    public bool PathPending { get; private set; }
    /// <summary>
    /// Infinite even after a destination is set, so an arrival test such as RemainingDistance &lt;
    /// 0.5f stays false although PathPending is never raised.
    /// </summary>
    public float RemainingDistance => float.PositiveInfinity;
    /// <summary>
    /// Only records the point and accepts any value; no path is planned and the object does not
    /// move.
    /// </summary>
    public bool SetDestination(Vector3 d) { Destination = d; return true; }
}
