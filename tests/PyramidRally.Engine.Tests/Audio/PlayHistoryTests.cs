using PyramidRally.Engine.Audio;

namespace PyramidRally.Engine.Tests.Audio;

/// <summary>The headless backend's record of what played stays bounded over a long run and keeps the latest plays.</summary>
public class PlayHistoryTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(HeadlessAudioBackend.HistoryKept)]
    [InlineData(HeadlessAudioBackend.HistoryKept + 1)]
    [InlineData(HeadlessAudioBackend.HistoryKept * 2)]
    [InlineData(HeadlessAudioBackend.HistoryKept * 7 + 3)]
    public void Keeps_exactly_the_latest_plays_in_order(int plays)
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
        Assert.Equal(Math.Min(plays, HeadlessAudioBackend.HistoryKept), history.Count);
        Assert.Equal("c" + (plays - 1), history[^1].Clip);
        // In order, with nothing missing between the first kept and the last.
        var first = plays - history.Count;
        Assert.Equal(Enumerable.Range(first, history.Count).Select(i => "c" + i), history.Select(p => p.Clip));
        Assert.Equal(1, backend.CountPlays("c" + (plays - 1)));
        Assert.Equal(plays > HeadlessAudioBackend.HistoryKept ? 0 : 1, backend.CountPlays("c0"));
    }
}
