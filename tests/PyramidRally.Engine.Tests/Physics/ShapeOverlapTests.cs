/*
 * Checks the pairwise overlap test between spheres, capsules and boxes against geometry worked out
 * by hand. Each case gives two shape texts, which Make turns into colliders for
 * PhysicsWorld.Intersects. Cases mostly come in pairs just inside and just outside contact, so a
 * small error in a distance flips a result. No step is run, since Intersects is asked directly
 * about two colliders.
 */
using PyramidRally.Engine.Physics;
using static PyramidRally.Engine.Tests.Physics.PhysicsKit;

namespace PyramidRally.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// Some misses have overlapping axis-aligned bounds, so a bounds check alone would fail them.
    /// Spheres 1.4 apart on both x and y are 1.98 apart, over the radius sum of 1.5. The box at
    /// 2.2,2.2 is separated only along its own diagonal face normal, where it starts at 2.11 while
    /// the other's corner ends at 1.41. In the last pair each box reaches 1.414 along y, 2.828
    /// together; at 2.9 only the axis perpendicular to both crossing edges shows the gap, not a
    /// face normal of either box.
    /// </summary>
    [Theory]
    // spheres
    [InlineData("sphere 1 at 0,0,0", "sphere 1 at 1.99,0,0", true)]
    [InlineData("sphere 1 at 0,0,0", "sphere 1 at 2.01,0,0", false)]
    [InlineData("sphere 1 at 0,0,0", "sphere 0.5 at 1.4,1.4,0", false)]
    // sphere and capsule (core from y -1.5 to 1.5)
    [InlineData("capsule 0.5,4,1 at 0,0,0", "sphere 0.5 at 0.99,1.5,0", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "sphere 0.5 at 0,2.4,0", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "sphere 0.5 at 0,2.6,0", false)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "sphere 0.5 at 0.7,2.2,0", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "sphere 0.5 at 0.8,2.3,0", false)]
    // capsule and capsule: side by side, crossing, end to end, tilted
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,1 at 0.99,0,0", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,1 at 1.01,0,0", false)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,0 at 0,1,0.9", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,0 at 0,1,1.1", false)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,1 at 0,3.9,0", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,1 at 0,4.1,0", false)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,1 at 2.4,0,0 rot 0,0,70", true)]
    [InlineData("capsule 0.5,4,1 at 0,0,0", "capsule 0.5,4,1 at 2.4,0,0 rot 0,0,20", false)]
    // sphere and box (faces at +-1)
    [InlineData("box 2,2,2 at 0,0,0", "sphere 0.5 at 1.49,0,0", true)]
    [InlineData("box 2,2,2 at 0,0,0", "sphere 0.5 at 1.51,0,0", false)]
    [InlineData("box 2,2,2 at 0,0,0", "sphere 0.5 at 1.28,1.28,1.28", true)]
    [InlineData("box 2,2,2 at 0,0,0", "sphere 0.5 at 1.3,1.3,1.3", false)]
    [InlineData("box 20,20,20 at 0,0,0", "sphere 0.5 at 3,2,1", true)]
    // rotated box: the corner reaches x = 1.414
    [InlineData("box 2,2,2 at 0,0,0 rot 0,45,0", "sphere 0.5 at 1.9,0,0", true)]
    [InlineData("box 2,2,2 at 0,0,0 rot 0,45,0", "sphere 0.5 at 1.95,0,0", false)]
    [InlineData("box 2,2,2 at 0,0,0", "sphere 0.5 at 1.9,0,0", false)]
    [InlineData("box 2,2,2 at 0,0,0 rot 0,45,0", "sphere 0.5 at 1.2,0,1.2", false)]
    // capsule and box: above, through, beside an edge
    [InlineData("box 2,2,2 at 0,0,0", "capsule 0.5,2,1 at 0,1.9,0", true)]
    [InlineData("box 2,2,2 at 0,0,0", "capsule 0.5,2,1 at 0,2.1,0", false)]
    [InlineData("box 2,2,2 at 0,0,0", "capsule 0.5,10,0 at 0,0.5,0", true)]
    [InlineData("box 2,2,2 at 0,0,0", "capsule 0.5,10,2 at 1.3,1.3,0", true)]
    [InlineData("box 2,2,2 at 0,0,0", "capsule 0.5,10,2 at 1.4,1.4,0", false)]
    [InlineData("box 2,2,2 at 0,0,0 rot 0,45,0", "capsule 0.5,4,1 at 1.85,0,0", true)]
    [InlineData("box 2,2,2 at 0,0,0 rot 0,45,0", "capsule 0.5,4,1 at 1.95,0,0", false)]
    // box and box
    [InlineData("box 2,2,2 at 0,0,0", "box 2,2,2 at 1.99,0,0", true)]
    [InlineData("box 2,2,2 at 0,0,0", "box 2,2,2 at 2.01,0,0", false)]
    [InlineData("box 2,2,2 at 0,0,0", "box 2,2,2 at 2.3,0,0 rot 0,45,0", true)]
    [InlineData("box 2,2,2 at 0,0,0", "box 2,2,2 at 2.45,0,0 rot 0,45,0", false)]
    [InlineData("box 2,2,2 at 0,0,0", "box 2,2,2 at 2.2,2.2,0 rot 0,0,45", false)]
    [InlineData("box 2,2,2 at 0,0,0 rot 45,0,0", "box 2,2,2 at 0,2.3,0 rot 0,0,45", true)]
    [InlineData("box 2,2,2 at 0,0,0 rot 45,0,0", "box 2,2,2 at 0,2.9,0 rot 0,0,45", false)]
    public void Overlap_matches_the_geometry(string a, string b, bool expected)
    {
        NewEngine();
        var ca = Make(a);
        var cb = Make(b);
        // Asked in both orders because the answer must not depend on which shape comes first, even
        // when the two are of different kinds.
        Assert.Equal(expected, PhysicsWorld.Intersects(ca, cb));
        Assert.Equal(expected, PhysicsWorld.Intersects(cb, ca));
    }

    [Fact]
    public void Scale_of_the_object_scales_the_shape()
    {
        NewEngine();
        var box = Make("box 1,1,1 at 0,0,0");
        // Scaling stretches the half size along x from 0.5 to 2. The sphere at 2.4 reaches in to
        // 1.9 and overlaps; unscaled, the box would end well short of it.
        box.Transform.LocalScale = new System.Numerics.Vector3(4, 1, 1);
        var sphere = Make("sphere 0.5 at 2.4,0,0");
        Assert.True(PhysicsWorld.Intersects(box, sphere));
        // The sphere now reaches in only to 2.1, past the face at 2. The new position counts
        // without a step.
        sphere.Transform.Position = new System.Numerics.Vector3(2.6f, 0, 0);
        Assert.False(PhysicsWorld.Intersects(box, sphere));
    }
}
