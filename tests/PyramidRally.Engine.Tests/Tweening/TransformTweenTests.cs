/*
 * Checks the transform tweens: look-at, moves, rotation, scale and position shake. Tweens are
 * created against a fresh Engine, stepped at 1/60 s and compared with rotations or positions
 * worked out by hand. The shake tests give the engine a seed where the random path matters, and
 * cast the tween to ShakePositionTween to read the offsets it has drawn. Those offsets are read
 * only after the engine has been stepped.
 */
using System.Numerics;
using PyramidRally.Engine.Tweening;

namespace PyramidRally.Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void LookAtFixesItsTargetRotationWhenItStarts()
    {
        var engine = new Engine();
        var t = new GameObject("camera").Transform;
        var tween = t.TweenLookAt(new Vector3(10, 0, 0), 1f);
        // The target rotation is worked out on the first advance, from where the transform is
        // then. Looking from (0, 0, 10) to (10, 0, 0) gives the direction (10, 0, -10) used for
        // the expected end below.
        t.Position = new Vector3(0, 0, 10); // before the first frame: counts

        engine.Step(TweenTestKit.Dt);
        t.Position = new Vector3(0, 0, -100); // after the start: ignored
        // With the step above this makes 30 of 60 frames. Had the later move to Z -100 counted,
        // the end direction would be (10, 0, 100) and the angle would not match.
        engine.Frames(29);

        var start = Quaternion.Identity;
        var end = MathUtil.LookRotation(new Vector3(10, 0, -10), Vector3.UnitY);
        var total = MathUtil.Angle(start, end);
        Assert.Equal(0.75f * total, MathUtil.Angle(start, t.Rotation), 2); // out-quad at half time

        engine.Frames(30);
        Assert.True(tween.IsComplete);
        Assert.True(MathUtil.Angle(end, t.Rotation) < 0.01f);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), t.Forward);
    }

    [Fact]
    public void LookAtUsesTheGivenUp()
    {
        var engine = new Engine();
        var t = new GameObject("camera").Transform;
        // The target lies straight ahead on Z, so the given up vector decides only the roll, and
        // the transform's up must end on X.
        t.TweenLookAt(new Vector3(0, 0, 10), 0.5f, Vector3.UnitX);

        engine.Frames(30);

        AssertNear(Vector3.UnitZ, t.Forward);
        AssertNear(Vector3.UnitX, t.Up);
    }

    [Fact]
    public void MovesRotationsAndScaleReachTheirEnds()
    {
        var engine = new Engine();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var child = new GameObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);

        // This tween drives world height while the others change local values, so the child must
        // end at local height -5 under a parent at height 5. The parent only slides along X and
        // turns about Y, so its later updates in the same frame leave the height just set
        // unchanged.
        child.TweenMoveY(0f, 0.5f);
        parent.TweenLocalMove(new Vector3(3, 5, 0), 0.5f);
        parent.TweenRotate(new Vector3(0, 90, 0), 0.5f);
        child.TweenLocalRotate(new Vector3(30, 0, 0), 0.5f);
        child.TweenScale(new Vector3(2, 2, 2), 0.5f);
        engine.Frames(30);

        Assert.Equal(new Vector3(3, 5, 0), parent.LocalPosition);
        Assert.True(MathUtil.Angle(MathUtil.Euler(0, 90, 0), parent.Rotation) < 0.01f);
        Assert.True(MathUtil.Angle(MathUtil.Euler(30, 0, 0), child.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        // The height tween set the world height each frame while the parent moved underneath.
        Assert.True(MathF.Abs(child.Position.Y) < 1e-4f, $"height {child.Position.Y}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShakeStaysWithinItsStrengthAndEndsExactlyAtTheStart(bool fadeOut)
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
        var parent = new GameObject("rig").Transform;
        parent.Position = new Vector3(3, 1, 2);
        parent.Rotation = MathUtil.Euler(0, 35, 0);
        var t = new GameObject("camera").Transform;
        // The rig is moved and turned so that local and world positions differ; the distances
        // below are measured in the parent's space.
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(0.1f, 0.7f, -3.3f);
        var start = t.LocalPosition;
        var tween = t.TweenShakePosition(0.5f, 1f, 10, 90f, fadeOut);

        var farthest = 0f;
        // The loop includes the step that ends the tween, so the last offset and the return are
        // checked against the strength too.
        while (tween.IsActive)
        {
            engine.Step(TweenTestKit.Dt);
            var d = Vector3.Distance(start, t.LocalPosition);
            Assert.True(d <= 1f + 1e-4f, $"offset {d}");
            farthest = MathF.Max(farthest, d);
        }

        // Without a lower bound, a shake that did not move at all would pass.
        Assert.True(farthest > 0.5f, $"farthest {farthest}");
        Assert.True(tween.IsComplete);
        // Compared without a tolerance: the last frame has to restore the start itself, with no
        // rounding left over.
        Assert.Equal(start, t.LocalPosition);
    }

    [Theory]
    [InlineData(90f, true)]
    [InlineData(30f, false)]
    [InlineData(0f, true)]
    public void ShakeOffsetsTurnByAtMostTheRandomnessFromTheOppositeDirection(float randomness, bool fadeOut)
    {
        var engine = new Engine(new EngineOptions { Seed = 3 });
        var t = new GameObject("camera").Transform;
        var tween = (ShakePositionTween)t.TweenShakePosition(1f, 2f, 12, randomness, fadeOut);
        engine.Step(TweenTestKit.Dt);

        var offsets = tween.Offsets;
        // The count is duration times the third argument: 1 s × 12 gives 12 offsets.
        Assert.Equal(12, offsets.Count);
        for (var i = 0; i < offsets.Count; i++)
        {
            // Fading shrinks the lengths in even steps: with strength 2 and 12 offsets, index 0
            // has length 2, index 6 has 1 and index 11 has 0.167. Without fading the length stays
            // 2.
            var expectedLength = fadeOut ? 2f * (offsets.Count - i) / offsets.Count : 2f;
            Assert.Equal(expectedLength, offsets[i].Length(), 4);
            if (i == 0) continue;
            // The previous offset is negated, so an angle of 0 means a full reversal. Randomness 0
            // therefore demands straight back-and-forth shaking, and 30 allows a 30 degree cone
            // around the reversal.
            var cos = Vector3.Dot(Vector3.Normalize(-offsets[i - 1]), Vector3.Normalize(offsets[i]));
            // Rounding can push the dot product slightly past 1, where Acos returns NaN and the
            // comparison below would fail.
            var angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(angle <= randomness + 0.05f, $"turn {angle} at {i}");
        }
    }

    [Fact]
    public void ShakePassesThroughItsOffsetsAtAnEvenPace()
    {
        var engine = new Engine();
        var t = new GameObject("camera").Transform;
        // 5 offsets and the way back: 6 legs of 5 frames each.
        var tween = (ShakePositionTween)t.TweenShakePosition(0.5f, 1f, 10, 90f, true);

        // The transform starts at the origin, so its local position equals the offset at the end
        // of a leg. The sixth leg leads back to the start and has no offset to compare with.
        for (var leg = 0; leg < 5; leg++)
        {
            engine.Frames(5);
            AssertNear(tween.Offsets[leg], t.LocalPosition);
        }
    }

    [Fact]
    public void SameSeedGivesTheSameShake()
    {
        static List<Vector3> Run()
        {
            var engine = new Engine(new EngineOptions { Seed = 42 });
            var t = new GameObject("camera").Transform;
            t.TweenShakePosition(0.5f, 1f, 10, 90f, true);
            var path = new List<Vector3>();
            for (var i = 0; i < 30; i++)
            {
                engine.Step(TweenTestKit.Dt);
                path.Add(t.LocalPosition);
            }
            return path;
        }

        // Two separate engines with the same seed must give the same 30 positions, compared one by
        // one and without a tolerance.
        Assert.Equal(Run(), Run());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
