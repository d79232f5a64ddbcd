namespace PyramidRally.Desktop.Audio;

/// <summary>
/// Reads a clip's samples out in chunks for a sound stream: when looping, the end runs straight into the start
/// with no gap; otherwise the chunk after the end is silence and <see cref="Ended"/> turns true.
/// </summary>
public sealed class LoopFeed
{
    private readonly float[] m_samples;
    private int m_position;

    public LoopFeed(float[] samples, bool loop)
    {
        m_samples = samples;
        Loop = loop;
    }

    public bool Loop { get; set; }
    public bool Ended { get; private set; }
    public int Position => m_position;

    /// <summary>Fills the whole chunk.</summary>
    public void Fill(Span<float> chunk)
    {
        var n = 0;
        while (n < chunk.Length)
        {
            if (m_samples.Length == 0 || Ended)
            {
                chunk[n..].Clear();
                Ended = true;
                return;
            }
            var take = Math.Min(chunk.Length - n, m_samples.Length - m_position);
            m_samples.AsSpan(m_position, take).CopyTo(chunk[n..]);
            n += take;
            m_position += take;
            if (m_position >= m_samples.Length)
            {
                if (Loop) m_position = 0;
                else Ended = true;
            }
        }
    }
}
