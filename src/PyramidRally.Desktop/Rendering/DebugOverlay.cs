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
        // Three short lines in a strip along the bottom edge, below every button of the hub, the match and the
        // settlement (the lowest of them ends about 4 % of the height above the bottom).
        var lines = new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"frame {m_smoothedMs:F1} ms (worst {m_worstMs:F1}) {1000.0 / Math.Max(0.1, m_smoothedMs):F0} fps  drawing {m_drawMs:F1} ms"),
            string.Create(CultureInfo.InvariantCulture, $"3D calls {stats.DrawCalls} batches {stats.Batches} instances {stats.Instances} culled {stats.Culled} particles {stats.Particles}"),
            string.Create(CultureInfo.InvariantCulture, $"collect {stats.CollectMs:F2} ms  ui {uiItems}  atlases {atlases}  meshes {meshes}  textures {textures}  {area.Width}x{area.Height}"),
        };
        var size = Math.Max(10, area.Height / 100);
        var step = size + 2;
        var height = lines.Length * step + 4;
        var x = area.X + 4;
        var y = area.Y + area.Height - height + 2;
        DrawRectangle(area.X, area.Y + area.Height - height, area.Width, height, new Color(0, 0, 0, 170));
        foreach (var l in lines)
        {
            DrawText(l, x, y, size, new Color(180, 255, 200, 255));
            y += step;
        }
    }
}
