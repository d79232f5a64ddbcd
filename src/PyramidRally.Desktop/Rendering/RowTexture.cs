using Raylib_cs;

namespace PyramidRally.Desktop.Rendering;

/// <summary>
/// A 32-bit float RGBA texture on the card holding one row of texels per instance, kept from frame to frame and
/// rewritten in place (it only grows, by doubling, when a frame needs more rows).
/// </summary>
internal sealed class RowTexture : IDisposable
{
    public uint Id { get; private set; }
    public int Width { get; private set; }
    public int Rows { get; private set; }

    public unsafe void Ensure(int width, int rows)
    {
        if (Id != 0 && width <= Width && rows <= Rows) return;
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Width = Math.Max(width, Width);
        Rows = Math.Max(256, Math.Max(rows, Rows * 2));
        Id = Rlgl.LoadTexture(null, Width, Rows, PixelFormat.UncompressedR32G32B32A32, 1);
    }

    /// <summary>Writes <paramref name="count"/> rows of <paramref name="width"/> texels from <paramref name="data"/> at row <paramref name="first"/>.</summary>
    public void Write(float[] data, int first, int count, int width) => Write(data, 0, first, count, width);

    /// <summary>The same from <paramref name="offset"/> floats into <paramref name="data"/>.</summary>
    public unsafe void Write(float[] data, int offset, int first, int count, int width)
    {
        if (count <= 0) return;
        if (offset < 0 || offset + count * width * 4 > data.Length) throw new ArgumentOutOfRangeException(nameof(count), "the rows reach past the data");
        fixed (float* start = data)
        {
            var p = start + offset;
            if (width == Width)
                Rlgl.UpdateTexture(Id, 0, first, width, count, PixelFormat.UncompressedR32G32B32A32, p);
            else
                for (var r = 0; r < count; r++)
                    Rlgl.UpdateTexture(Id, 0, first + r, width, 1, PixelFormat.UncompressedR32G32B32A32, p + r * width * 4);
        }
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
    }
}
