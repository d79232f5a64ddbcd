/*
 * Checks the tweens that drive a single property of a UI element or a camera. One theory runs the
 * same half-way and end check over several properties, reading the value through a delegate set by
 * its case. The other tests cover what a fade must leave alone and how a snapping anchor move is
 * rounded. Time is counted in frames of 1/60 s.
 */
using System.Numerics;
using PyramidRally.Engine.Tweening;
using PyramidRally.Engine.UI;

namespace PyramidRally.Engine.Tests.Tweening;

public class ValueTweenTests
{
    /// <summary>Each case makes an object and starts a 1 s tween of one of its properties.</summary>
    public static TheoryData<string> Cases() => new()
    {
        "image fade", "text fade", "group fade", "image fill", "field of view", "image colour", "anchored position",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TweenDrivesItsPropertyWithTheDefaultEasing(string kind)
    {
        var engine = new Engine();
        var go = new GameObject(kind);
        // A case sets the start value, starts the tween and gives the check below one number to
        // read, with the ends expected for it. For colours and positions that number is a single
        // component.
        Func<float> read;
        float from, to;
        switch (kind)
        {
            case "image fade":
            {
                var image = go.AddComponent<Image>();
                image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
                image.TweenFade(0.2f, 1f);
                read = () => image.Color.A;
                (from, to) = (1f, 0.2f);
                break;
            }
            case "text fade":
            {
                var text = go.AddComponent<Text>();
                text.Color = new Color(1f, 0f, 0f, 0f);
                text.TweenFade(1f, 1f);
                read = () => text.Color.A;
                (from, to) = (0f, 1f);
                break;
            }
            case "group fade":
            {
                // The start of 1 is the alpha of a newly added CanvasGroup, as this case sets none
                // itself.
                var group = go.AddComponent<CanvasGroup>();
                group.TweenFade(0f, 1f);
                read = () => group.Alpha;
                (from, to) = (1f, 0f);
                break;
            }
            case "image fill":
            {
                var image = go.AddComponent<Image>();
                image.FillAmount = 0.5f;
                image.TweenFill(0f, 1f);
                read = () => image.FillAmount;
                (from, to) = (0.5f, 0f);
                break;
            }
            case "field of view":
            {
                var camera = go.AddComponent<Camera>();
                camera.FieldOfView = 40f;
                camera.TweenFieldOfView(48.4f, 1f);
                read = () => camera.FieldOfView;
                (from, to) = (40f, 48.4f);
                break;
            }
            case "image colour":
            {
                var image = go.AddComponent<Image>();
                image.Color = new Color(0f, 0f, 0f, 1f);
                image.TweenColor(new Color(0f, 0.8f, 0f, 0.5f), 1f);
                read = () => image.Color.G;
                (from, to) = (0f, 0.8f);
                break;
            }
            // Handles "anchored position". A name added to the list without a case of its own
            // would also land here and test the anchor again.
            default:
            {
                var rect = go.AddComponent<RectTransform>();
                rect.AnchoredPosition = new Vector2(0, 100);
                rect.TweenAnchorPos(new Vector2(0, -300), 1f);
                read = () => rect.AnchoredPosition.Y;
                (from, to) = (100f, -300f);
                break;
            }
        }

        engine.Frames(30);
        // Out-quad has covered 0.75 of the way at half time: the field of view is then 40 + 8.4 ×
        // 0.75 = 46.3, and the anchor is 100 - 400 × 0.75 = -200.
        Assert.Equal(from + (to - from) * 0.75f, read(), 3);

        engine.Frames(30);
        // No tolerance here, so the last frame must land on the end value itself.
        Assert.Equal(to, read());
    }

    [Fact]
    public void FadeChangesOnlyTheAlpha()
    {
        var engine = new Engine();
        var image = new GameObject("img").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.TweenFade(0f, 0.5f);

        engine.Frames(10);
        // Checked in the middle of the fade as well, so red, green and blue must hold exactly
        // while alpha is moving, not only at the end.
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));
        engine.Frames(20);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }

    [Fact]
    public void SnappedAnchorPositionStaysOnWholeUnits()
    {
        var engine = new Engine();
        var snapped = new GameObject("a").AddComponent<RectTransform>();
        // A twin with the same target and length but no snapping shows where the snapped one would
        // be without rounding.
        var smooth = new GameObject("b").AddComponent<RectTransform>();
        snapped.TweenAnchorPos(new Vector2(101, -37), 0.5f, snapping: true);
        smooth.TweenAnchorPos(new Vector2(101, -37), 0.5f);

        var sawFraction = false;
        for (var i = 0; i < 30; i++)
        {
            engine.Step(TweenTestKit.Dt);
            var p = snapped.AnchoredPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            // Rounding shifts an axis by at most 0.5, so both axes together by at most 0.5 × √2 =
            // 0.707. Staying under 0.75 shows that the rounding is applied to the true position
            // and does not build up over the frames.
            Assert.True(Vector2.Distance(p, smooth.AnchoredPosition) <= 0.75f);
            sawFraction |= MathF.Round(smooth.AnchoredPosition.X) != smooth.AnchoredPosition.X;
        }
        // Proves that the path does pass through fractions; otherwise the whole-number checks
        // above could pass without any snapping.
        Assert.True(sawFraction);
        Assert.Equal(new Vector2(101, -37), snapped.AnchoredPosition);
    }
}
