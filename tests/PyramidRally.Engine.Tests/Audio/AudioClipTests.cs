/*
 * Checks that a clip given a render callback runs it on the first read of Samples and hands every
 * reader the same array, while a clip given a ready array needs no render.
 */
using PyramidRally.Engine.Audio;

namespace PyramidRally.Engine.Tests.Audio;

/// <summary>A clip made with its length alone renders its samples once, when they are first read.</summary>
public class AudioClipTests
{
    [Fact]
    public async Task The_samples_are_rendered_once_by_the_first_reader_whatever_the_thread()
    {
        var renders = 0;
        // Holds the render open so that several readers can arrive while it is still running. It
        // must be set before the tasks are awaited, or they would never finish.
        using var go = new ManualResetEventSlim();
        var clip = new AudioClip("tone", 4410, 44100, () =>
        {
            Interlocked.Increment(ref renders);
            go.Wait();
            return Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f)).ToArray();
        });
        // The length comes from the count and rate alone, 4410 / 44100, so asking for it must not
        // render.
        Assert.Equal(0.1f, clip.Length, 5);
        Assert.False(clip.Rendered);
        Assert.Equal(0, renders);

        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        go.Set();
        var results = await Task.WhenAll(readers);
        Assert.Equal(1, renders);
        Assert.True(clip.Rendered);
        Assert.All(results, r => Assert.Same(results[0], r));
    }

    [Fact]
    public void A_render_of_another_length_than_the_clip_was_made_with_is_an_error()
    {
        // The callback returns 99 samples for a promised 100. The mismatch can only show when the
        // samples are read, and the message must name the clip.
        var clip = new AudioClip("short", 100, 22050, () => new float[99]);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short", e.Message);
    }

    [Fact]
    public void A_clip_given_its_samples_has_them_at_once()
    {
        var samples = new float[441];
        var clip = new AudioClip("given", samples, 44100);
        Assert.True(clip.Rendered);
        Assert.Same(samples, clip.Samples);
        Assert.Equal(441, clip.SampleCount);
        Assert.Equal(0.01f, clip.Length, 5);
    }
}
