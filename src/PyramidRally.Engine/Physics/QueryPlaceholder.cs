// Placeholder until the physics queries land; removed when they are merged.
using System.Numerics;

namespace PyramidRally.Engine.Physics;

public static class PhysicsQuery
{
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0) { results.Clear(); return 0; }
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask) { hit = default; return false; }
}
