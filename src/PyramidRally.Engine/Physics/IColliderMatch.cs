namespace PyramidRally.Engine.Physics;

/// <summary>Picks the wanted collider among those a query finds (see <see cref="PhysicsWorld.FirstInSphere{TMatch}"/>).</summary>
public interface IColliderMatch
{
    bool Matches(Collider collider);
}
