using System.Globalization;
using Raylib_cs;
using PyramidRally.Desktop.Platform;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Rendering;

/// <summary>The F3 overlay: frame time, draw calls and what the renderer did.</summary>
internal sealed class DebugOverlay
{
    private double m_smoothedMs = 16.7;
    private double m_drawMs;
    private double m_worstMs;
    private int m_worstAge;

    public bool Visible { get; set; }

    /// <summary>The time since the last frame and what drawing this one took.</summary>
    public void Record(double frameMs, double drawMs)
    {
        m_smoothedMs += (frameMs - m_smoothedMs) * 0.08;
        m_drawMs += (drawMs - m_drawMs) * 0.08;
        if (frameMs > m_worstMs || ++m_worstAge > 120)
        {
            m_worstMs = frameMs;
            m_worstAge = 0;
        }
    }

    public void Draw(in FrameStats stats, int uiItems, int atlases, GameArea area, int meshes, int textures)
    {
        if (!Visible) return;
        var lines = new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"frame {m_smoothedMs:F1} ms  (worst {m_worstMs:F1})  {1000.0 / Math.Max(0.1, m_smoothedMs):F0} fps"),
            string.Create(CultureInfo.InvariantCulture, $"drawing {m_drawMs:F1} ms  3D draw calls {stats.DrawCalls}  batches {stats.Batches}"),
            string.Create(CultureInfo.InvariantCulture, $"instances {stats.Instances}  culled {stats.Culled}  particles {stats.Particles}  collect {stats.CollectMs:F2} ms"),
            string.Create(CultureInfo.InvariantCulture, $"ui items {uiItems}  font atlases {atlases}"),
            string.Create(CultureInfo.InvariantCulture, $"gpu meshes {meshes}  textures {textures}  area {area.Width}x{area.Height}"),
        };
        const int size = 16;
        var x = area.X + 8;
        var y = area.Y + 8;
        DrawRectangle(x - 4, y - 4, 430, lines.Length * (size + 4) + 8, new Color(0, 0, 0, 170));
        foreach (var l in lines)
        {
            DrawText(l, x, y, size, new Color(180, 255, 200, 255));
            y += size + 4;
        }
    }
}
