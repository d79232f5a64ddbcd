namespace PyramidRally.Engine.Physics;

/// <summary>
/// A match that can also refuse every collider under a parent at once (see
/// <see cref="PhysicsWorld.FirstInSphereByParent{TMatch}"/>). When <see cref="MayMatchUnder"/> is false for a parent,
/// <see cref="IColliderMatch.Matches"/> must be false for every collider on a direct child of it.
/// </summary>
public interface IParentMatch : IColliderMatch
{
    /// <summary>Whether a collider on a direct child of <paramref name="parent"/> (a root object when null) can match.</summary>
    bool MayMatchUnder(Transform? parent);
}
