using System.Numerics;
using PyramidRally.Desktop.Platform;
using PyramidRally.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Interface;

/// <summary>The ring around the button that has the keyboard and gamepad focus: bright, thick and gently pulsing.</summary>
internal static class FocusRing
{
    /// <summary>The ring's rectangle in window pixels (top-left origin) around a canvas rectangle, a little outside it.</summary>
    public static Rectangle Around(Canvas canvas, UiRect rect, GameArea area, float margin)
    {
        var a = area.ToWindowPoint(canvas.CanvasToScreen(new Vector2(rect.X, rect.YMax)));
        var b = area.ToWindowPoint(canvas.CanvasToScreen(new Vector2(rect.XMax, rect.Y)));
        return new Rectangle(a.X - margin, a.Y - margin, b.X - a.X + 2 * margin, b.Y - a.Y + 2 * margin);
    }

    public static void Draw(FocusNavigator focus, GameArea area)
    {
        if (focus.Ring is not { } ring) return;
        var u = area.Width / 540f;
        var pulse = 0.5f + 0.5f * MathF.Sin((float)GetTime() * 5f);
        var r = Around(ring.Canvas, ring.Rect, area, (5 + 2 * pulse) * u);
        var roundness = MathF.Min(0.6f, 24 * u / MathF.Max(1, MathF.Min(r.Width, r.Height)) * 2);
        // A dark edge under the bright one keeps the ring visible on light and dark buttons alike.
        DrawRectangleRoundedLinesEx(r, roundness, 12, 7 * u, new Color(20, 12, 50, 200));
        DrawRectangleRoundedLinesEx(r, roundness, 12, 4 * u, new Color(255, (int)(215 + 40 * pulse), 60, 255));
    }
}
