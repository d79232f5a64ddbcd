namespace PyramidRally.Engine;

/// <summary>An image in memory, RGBA bytes, row 0 at the top. Textures are drawn by the game's content code.</summary>
public sealed class Texture2D
{
    private static int s_nextId;

    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        Id = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Unique per texture: renderers key their uploads and batches by it.</summary>
    public int Id { get; }
    /// <summary>Raised when the pixels change, so the renderer uploads them again.</summary>
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling rather than nearest pixel.</summary>
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;
}

/// <summary>A picture for the interface: a texture (or a region of one) with optional nine-slice borders in pixels.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, float borderLeft = 0, float borderBottom = 0, float borderRight = 0, float borderTop = 0)
    {
        Name = name;
        Texture = texture;
        Border = new System.Numerics.Vector4(borderLeft, borderBottom, borderRight, borderTop);
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Left, bottom, right, top borders in texture pixels; zero for a plain picture.</summary>
    public System.Numerics.Vector4 Border { get; }
    public bool HasBorder => Border != System.Numerics.Vector4.Zero;
}
