using System.Numerics;

namespace PyramidRally.Engine.Physics;

/// <summary>Sphere and line queries against the running engine's physics world.</summary>
public static class PhysicsQuery
{
    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, List{Collider}, int)"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0) =>
        Engine.Current.Physics.OverlapSphere(center, radius, results, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, int)"/>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = ~0) =>
        Engine.Current.Physics.OverlapSphere(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld.FirstInSphere{TMatch}(Vector3, float, ref TMatch, int)"/>
    public static Collider? FirstInSphere<TMatch>(Vector3 center, float radius, ref TMatch match, int layerMask = ~0) where TMatch : struct, IColliderMatch =>
        Engine.Current.Physics.FirstInSphere(center, radius, ref match, layerMask);

    /// <inheritdoc cref="PhysicsWorld.FirstInSphereByParent{TMatch}(Vector3, float, ref TMatch, int)"/>
    public static Collider? FirstInSphereByParent<TMatch>(Vector3 center, float radius, ref TMatch match, int layerMask = ~0) where TMatch : struct, IParentMatch =>
        Engine.Current.Physics.FirstInSphereByParent(center, radius, ref match, layerMask);

    /// <inheritdoc cref="PhysicsWorld.Linecast(Vector3, Vector3, out RaycastHit, int)"/>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = ~0) =>
        Engine.Current.Physics.Linecast(start, end, out hit, layerMask);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => Engine.Current.Physics.SyncTransforms();
}
