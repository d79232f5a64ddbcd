/*
 * Paints the interface's draw list into the window with raylib, strictly in list order, so later
 * items cover earlier ones. For each visible item Draw sets the clipping, turns the canvas
 * rectangle into window pixels, squashes it if it belongs to the held button, and hands it to
 * DrawImage, DrawText or the SceneViews callback. The lists, arrays and text fields are scratch
 * space that is overwritten from item to item, so nothing may hold on to them. At most one scissor
 * is open at a time, and Draw closes the last one before it returns.
 */
using System.Numerics;
using Raylib_cs;
using PyramidRally.Desktop.Platform;
using PyramidRally.Desktop.Rendering;
using PyramidRally.Desktop.Text;
using PyramidRally.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = PyramidRally.Engine.Color;
using EImage = PyramidRally.Engine.UI.Image;
using EText = PyramidRally.Engine.UI.Text;

namespace PyramidRally.Desktop.Interface;

/// <summary>
/// Draws the interface in the order the engine's interface system gives: images (plain, nine-sliced, filled
/// horizontally, vertically or radially, aspect kept), text with an outline, button tints (already in the draw
/// list's colour) and a small squash of a pressed button, clipped to scroll views' viewports.
/// </summary>
internal sealed class UiRenderer
{
    /// <summary>
    /// Applies to distances from the button's centre, to sizes and to the text and border scale
    /// alike: a button 200 pixels wide is drawn 190 wide, 5 pixels in on each side.
    /// </summary>
    private const float PressedScale = 0.95f;

    private readonly GpuCache m_gpu;
    private readonly FontLibrary m_fonts;
    private readonly List<int> m_cps = new();
    private readonly List<TextLine> m_lines = new();
    /// <summary>
    /// Nine entries hold the full three by three grid, the most that NineSlice.Compute can write.
    /// </summary>
    private readonly (PixelRect, PixelRect)[] m_slices = new (PixelRect, PixelRect)[9];
    /// <summary>
    /// A full turn needs 7 points: the centre, the top, four corners and the end point.
    /// </summary>
    private readonly Vector2[] m_fan = new Vector2[8];
    private readonly Func<int, float> m_advance;
    /// <summary>
    /// DrawText sets the size and the weight before any layout, because m_advance reads both.
    /// </summary>
    private float m_size;
    private bool m_bold;
    private GameArea m_area;
    /// <summary>
    /// True while a scissor is open; m_clip means something only then.
    /// </summary>
    private bool m_clipping;
    private PixelRect m_clip;

    public UiRenderer(GpuCache gpu, FontLibrary fonts)
    {
        m_gpu = gpu;
        m_fonts = fonts;
        // Measuring must follow the same rules as DrawLine: the same glyph advance, 0.3 of the
        // size for a space without a glyph, and nothing for any other missing glyph. If the two
        // differ, line breaks and alignment no longer fit the drawn text.
        m_advance = cp => m_fonts.TryGlyph(cp, m_bold, out var g) ? FontLibrary.Advance(g, m_size) : (cp == ' ' ? m_size * 0.3f : 0f);
    }

    /// <summary>
    /// How many items the last Draw handled, not counting the transparent or empty ones it skipped.
    /// </summary>
    public int Items { get; private set; }

    /// <summary>Draws a 3D view of the scene into a window rectangle (the scene renderer's part).</summary>
    public Action<SceneView, PixelRect, float>? SceneViews { get; set; }

    public void Draw(IReadOnlyList<UiDrawItem> items, GameArea area, Button? pressed)
    {
        m_area = area;
        m_clipping = false;
        Items = 0;
        // A held button shrinks a little about its centre, with everything on it.
        var pressedRect = default(PixelRect);
        var hasPressed = false;
        // A button without a RectTransform or a canvas has no centre to shrink about, so it is
        // drawn at full size.
        if (pressed is not null && pressed.IsPressed && pressed.GetComponent<RectTransform>() is { } pr && UiLayout.CanvasOf(pr) is { } pc)
        {
            pressedRect = ToWindow(pc, pr.DisplayedRect);
            hasPressed = true;
        }
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Skipped before SetClip, so an invisible item never causes a scissor change.
            if (item.Color.A <= 0.002f || item.Rect.IsEmpty) continue;
            SetClip(item);
            var rect = ToWindow(item.Canvas, item.Rect);
            var scale = item.Canvas.ScaleFactor;
            // Text is sized by the element's whole scale, so it fits the box it was laid out for.
            var textScale = item.PixelScale;
            if (hasPressed && item.Graphic.Transform.IsChildOf(pressed!.Transform))
            {
                // Everything on the button shrinks about the button's centre, not its own, so
                // labels and icons keep their places on it.
                rect = Squash(rect, pressedRect);
                scale *= PressedScale;
                textScale *= PressedScale;
            }
            switch (item.Graphic)
            {
                case EImage image:
                    DrawImage(image, rect, item.Color, scale);
                    break;
                case EText text:
                    DrawText(text, rect, item.Color, item.Alpha, textScale);
                    break;
                case SceneView view when SceneViews is not null:
                    // It draws off screen first: no clipping may be left on meanwhile.
                    if (m_clipping) EndScissorMode();
                    // With the flag cleared, the next SetClip opens a scissor again even if its
                    // rectangle equals m_clip.
                    m_clipping = false;
                    SceneViews(view, rect, item.Alpha);
                    break;
            }
            Items++;
        }
        // A scissor left open would cut whatever is drawn after the interface.
        if (m_clipping) EndScissorMode();
        m_fonts.LoadPending();
    }

    /// <summary>
    /// Canvas y runs up and window y runs down, so the window's top left corner comes from X and
    /// YMax, and the bottom right from XMax and Y.
    /// </summary>
    private PixelRect ToWindow(Canvas canvas, UiRect r)
    {
        var a = m_area.ToWindowPoint(canvas.CanvasToScreen(new Vector2(r.X, r.YMax)));
        var b = m_area.ToWindowPoint(canvas.CanvasToScreen(new Vector2(r.XMax, r.Y)));
        return new PixelRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// With a button centred at x 200, an icon at x 110 and 20 wide moves to 200 - 90 * 0.95 =
    /// 114.5 and becomes 19 wide.
    /// </summary>
    private static PixelRect Squash(PixelRect r, PixelRect about)
    {
        var cx = about.X + about.Width / 2;
        var cy = about.Y + about.Height / 2;
        return new PixelRect(cx + (r.X - cx) * PressedScale, cy + (r.Y - cy) * PressedScale, r.Width * PressedScale, r.Height * PressedScale);
    }

    /// <summary>Everything is clipped to the game area (nothing spills into the bars), lists also to their viewport.</summary>
    private void SetClip(in UiDrawItem item)
    {
        var area = new PixelRect(m_area.X, m_area.Y, m_area.Width, m_area.Height);
        var clip = item.HasClip ? Intersect(ToWindow(item.Canvas, item.Clip), area) : area;
        // Neighbouring items often share a clip, and a scissor change makes raylib draw its batch
        // early, so an unchanged one stays open.
        if (m_clipping && clip == m_clip) return;
        if (m_clipping) EndScissorMode();
        m_clipping = true;
        m_clip = clip;
        // Rounding outwards keeps partly covered pixels: a clip from 10.4 to 20.2 starts at 10 and
        // is 21 - 10 = 11 wide.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y));
    }

    /// <summary>
    /// Rectangles that do not meet give a width or height of 0, never a negative one, so an item
    /// outside its viewport is clipped away whole.
    /// </summary>
    private static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new PixelRect(x, y, MathF.Max(0, MathF.Min(a.Right, b.Right) - x), MathF.Max(0, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    // ---- images ------------------------------------------------------------------------------------

    private void DrawImage(EImage image, PixelRect rect, EColor color, float scale)
    {
        var sprite = image.Sprite;
        var tint = SceneRenderer.ToRaylib(color);
        var tex = m_gpu.TextureFor(sprite?.Texture, repeat: false);
        float tw = tex.Width, th = tex.Height;
        // Done before the image type is looked at, so filled and sliced images use the fitted
        // rectangle too.
        if (sprite is not null && image.PreserveAspect && tw > 0 && th > 0) rect = FitAspect(rect, tw / th);

        if (image.Type == ImageType.Filled)
        {
            DrawFilled(image, tex, rect, tint);
            return;
        }
        if (image.Type == ImageType.Sliced && sprite is not null && sprite.HasBorder)
        {
            var b = sprite.Border;
            // The border is passed as left, bottom, right, top. The scale turns texture pixels
            // into window pixels: a border of 16 at scale 1.5 is drawn 24 wide.
            var n = NineSlice.Compute(rect, tw, th, b.X, b.Y, b.Z, b.W, scale, m_slices);
            for (var i = 0; i < n; i++)
            {
                var (s, d) = m_slices[i];
                DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.Width, s.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, tint);
            }
            return;
        }
        // A plain image turned about the screen normal (the off-screen arrows) turns about its centre.
        var turn = image.Transform.LocalRotation == Quaternion.Identity ? 0f : image.Transform.LocalEulerAngles.Z;
        if (turn != 0f)
        {
            var half = new Vector2(rect.Width / 2, rect.Height / 2);
            // raylib places the origin point at the destination's position, so the position is
            // moved by the same half size to keep the image where it was. The angle changes sign
            // because y runs up on the canvas and down in the window.
            DrawTexturePro(tex, new Rectangle(0, 0, tw, th), new Rectangle(rect.X + half.X, rect.Y + half.Y, rect.Width, rect.Height), half, -turn, tint);
            return;
        }
        DrawTexturePro(tex, new Rectangle(0, 0, tw, th), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Gives the largest centred rectangle of the wanted width to height ratio. For a ratio of 1, a
    /// box of 200 by 100 becomes 100 by 100, moved 50 to the right; a box of 100 by 200 is moved 50
    /// down instead.
    /// </summary>
    private static PixelRect FitAspect(PixelRect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new PixelRect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new PixelRect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void DrawFilled(EImage image, Texture2D tex, PixelRect rect, Raylib_cs.Color tint)
    {
        var f = Math.Clamp(image.FillAmount, 0f, 1f);
        if (f <= 0f) return;
        float tw = tex.Width, th = tex.Height;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // Texture and target are cut by the same share, so the picture is uncovered from
                // the left and not squeezed.
                DrawTexturePro(tex, new Rectangle(0, 0, tw * f, th), new Rectangle(rect.X, rect.Y, rect.Width * f, rect.Height), Vector2.Zero, 0, tint);
                return;
            case FillMethod.Vertical:
                // Fills from the bottom up: at 0.25 and a height of 100, both the texture part and
                // the target start three quarters of the way down, at 75.
                DrawTexturePro(tex, new Rectangle(0, th * (1 - f), tw, th * f), new Rectangle(rect.X, rect.Y + rect.Height * (1 - f), rect.Width, rect.Height * f), Vector2.Zero, 0, tint);
                return;
        }
        // Any other fill method is drawn as a radial fan. A quarter turn gives four points
        // (centre, top, the 45 degree corner and the right edge), which make two triangles.
        var n = RadialFill.Fan(f, image.FillClockwise, m_fan);
        if (n < 3) return;
        // rlBegin with a new mode starts a draw with the default (white) texture, so the texture goes on after it:
        // set before, the fan would ignore the sprite's alpha and fill its whole square.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < n; i++)
        {
            FanVertex(m_fan[0], rect);
            FanVertex(m_fan[i], rect);
            FanVertex(m_fan[i + 1], rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The same rule the other way: the next textured quad would start in this triangle draw's mode and lose
        // its texture. Drawing the batch now leaves a clean quad draw behind.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Fan points have y up, while texture and window have y down, hence the flip in both: (0.5, 1)
    /// lands at the middle of the top edge. The texture coordinate must come first, because rlgl
    /// attaches the current one to the next vertex.
    /// </summary>
    private static void FanVertex(Vector2 unit, PixelRect rect)
    {
        Rlgl.TexCoord2f(unit.X, 1 - unit.Y);
        Rlgl.Vertex2f(rect.X + unit.X * rect.Width, rect.Y + (1 - unit.Y) * rect.Height);
    }

    // ---- text --------------------------------------------------------------------------------------

    private void DrawText(EText text, PixelRect rect, EColor color, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        m_size = text.FontSize * scale;
        if (m_size < 1f) return;
        m_bold = text.Bold;
        TextLayout.Decode(text.Value, m_cps);
        if (text.Ellipsis) TextLayout.Ellipsize(m_cps, rect.Width + 0.5f, m_advance);
        // The half pixel of slack keeps a line that just fits from breaking through rounding. The
        // lines are ranges in m_cps, so that list must not change until the last one is drawn.
        TextLayout.Lines(m_cps, rect.Width + 0.5f, m_advance, m_lines);

        var lineHeight = m_size * 1.12f;
        // The last line counts without its gap: three lines at size 20 take 2 * 22.4 + 20 = 64.8
        // pixels.
        var blockHeight = lineHeight * (m_lines.Count - 1) + m_size;
        // Alignment values run row by row, three to a row: 5 gives row 1 and column 2, the middle
        // row at the right.
        var row = (int)text.Alignment / 3;
        var col = (int)text.Alignment % 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) / 2,
            _ => rect.Bottom - blockHeight,
        };
        var fill = SceneRenderer.ToRaylib(color);
        // The outline colour comes from the text itself, not from the draw list, so the item's
        // alpha is multiplied in here to let it fade with the fill. The default colour has alpha
        // 0, which means no outline below.
        var outline = text.Outline && text.OutlineColor.A > 0 ? SceneRenderer.ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * alpha }) : default;
        var ow = MathF.Max(1f, text.OutlineWidth * scale);
        foreach (var line in m_lines)
        {
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2,
                _ => rect.Right - line.Width,
            };
            if (outline.A > 0)
            {
                // Thick outlines need more copies to stay round.
                var steps = ow > 2.5f ? 16 : 8;
                // The outline is the same line drawn around a circle of radius ow, every 45
                // degrees with 8 copies. The fill goes on last and covers their middle.
                for (var k = 0; k < steps; k++)
                {
                    var a = k * MathF.PI * 2 / steps;
                    DrawLine(line, new Vector2(x + MathF.Cos(a) * ow, y + MathF.Sin(a) * ow), outline);
                }
            }
            DrawLine(line, new Vector2(x, y), fill);
            y += lineHeight;
        }
    }

    /// <summary>
    /// Draws one line from its left end at the given top, moving right by each glyph's advance; a
    /// character without a glyph is left out.
    /// </summary>
    private void DrawLine(TextLine line, Vector2 at, Raylib_cs.Color tint)
    {
        var x = at.X;
        for (var i = line.Start; i < line.Start + line.Length; i++)
        {
            var cp = m_cps[i];
            if (!m_fonts.TryGlyph(cp, m_bold, out var g))
            {
                if (cp == ' ') x += m_size * 0.3f;
                continue;
            }
            FontLibrary.Draw(g, new Vector2(x, at.Y), m_size, tint, m_bold);
            x += FontLibrary.Advance(g, m_size);
        }
    }
}
