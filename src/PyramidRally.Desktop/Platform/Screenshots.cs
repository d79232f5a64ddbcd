using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PyramidRally.Desktop.Platform;

/// <summary>Saves what is on screen (the game area) as a PNG anywhere, and reads a PNG back for the smoke test.</summary>
internal static class Screenshots
{
    /// <summary>Reads the frame drawn so far (call before the end of drawing) and writes the game area to <paramref name="path"/>.</summary>
    public static bool SaveGameArea(string path, GameArea area)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Whatever is still queued in raylib's batch must reach the frame first.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            // The screen image is in render pixels; on a scaled (high-DPI) screen the area scales with it.
            var sx = image.Width / (float)Math.Max(1, GetScreenWidth());
            var sy = image.Height / (float)Math.Max(1, GetScreenHeight());
            var crop = new Rectangle(area.X * sx, area.Y * sy, area.Width * sx, area.Height * sy);
            if (crop.X != 0 || crop.Y != 0 || (int)crop.Width != image.Width || (int)crop.Height != image.Height) ImageCrop(ref image, crop);
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public static string TimestampedName(DateTime now) => $"screenshot-{now:yyyyMMdd-HHmmss-fff}.png";

    /// <summary>Width, height and how many distinct colours a PNG has (no window needed).</summary>
    public static (int width, int height, int colours) Inspect(string path)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        var image = LoadImage(path);
        if (image.Width == 0) throw new IOException($"cannot read {path}");
        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var set = new HashSet<int>();
            unsafe
            {
                var p = (byte*)image.Data;
                var n = image.Width * image.Height;
                for (var i = 0; i < n; i++) set.Add(p[i * 4] << 16 | p[i * 4 + 1] << 8 | p[i * 4 + 2]);
            }
            return (image.Width, image.Height, set.Count);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
