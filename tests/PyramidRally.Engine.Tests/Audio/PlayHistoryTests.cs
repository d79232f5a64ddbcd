using PyramidRally.Engine.Audio;

namespace PyramidRally.Engine.Tests.Audio;

/// <summary>The headless backend's record of what played stays bounded over a long run and keeps the latest plays.</summary>
public class PlayHistoryTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(HeadlessAudioBackend.HistoryKept * 2)]
    [InlineData(HeadlessAudioBackend.HistoryKept * 7 + 3)]
    public void Keeps_the_latest_plays_in_order_and_no_more_than_twice_its_share(int plays)
    {
        var engine = new Engine();
        var backend = (HeadlessAudioBackend)engine.Audio;
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        for (var i = 0; i < plays; i++)
        {
            source.Clip = new AudioClip("c" + i, new float[1], 100);
            source.Play();
        }
        var history = backend.History;
        Assert.InRange(history.Count, Math.Min(plays, HeadlessAudioBackend.HistoryKept), 2 * HeadlessAudioBackend.HistoryKept);
        Assert.Equal("c" + (plays - 1), history[^1].Clip);
        // In order, with nothing missing between the first kept and the last.
        var first = plays - history.Count;
        Assert.Equal(Enumerable.Range(first, history.Count).Select(i => "c" + i), history.Select(p => p.Clip));
    }
}
