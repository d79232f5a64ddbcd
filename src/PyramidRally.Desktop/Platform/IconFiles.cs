using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace PyramidRally.Desktop.Platform;

/// <summary>
/// The icon as files for each system: a PNG (Linux desktop entry), an .ico (the Windows program's file icon)
/// and an .icns (the macOS application bundle), all holding PNG images of <see cref="AppIcon"/>. The build
/// uses the copies kept in Icons/; <c>--write-icons DIR</c> makes them again after the drawing changes.
/// </summary>
internal static class IconFiles
{
    public const string BaseName = "pyramid-rally";

    /// <summary>Writes pyramid-rally.png (256 px), .ico and .icns into the folder.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, BaseName + ".png"), Png(256));
        File.WriteAllBytes(Path.Combine(folder, BaseName + ".ico"), Ico());
        File.WriteAllBytes(Path.Combine(folder, BaseName + ".icns"), Icns());
    }

    /// <summary>The icon of one size as a PNG (8-bit RGBA, no row filters).</summary>
    public static byte[] Png(int size)
    {
        var pixels = AppIcon.Draw(size);
        var raw = new byte[size * (size * 4 + 1)];
        for (var y = 0; y < size; y++) Array.Copy(pixels, y * size * 4, raw, y * (size * 4 + 1) + 1, size * 4);
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon with a PNG image per size up to 256 px.</summary>
    public static byte[] Ico()
    {
        int[] sizes = [16, 32, 48, 64, 128, 256];
        var images = sizes.Select(s => (size: s, png: Png(s))).ToList();
        var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>A macOS icon family with the PNG kinds from 16 to 512 px.</summary>
    public static byte[] Icns()
    {
        (string type, int size)[] kinds = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (type, size) in kinds)
        {
            var png = Png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }
        var icns = new MemoryStream();
        icns.Write("icns"u8);
        Span<byte> total = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(total, (int)body.Length + 8);
        icns.Write(total);
        body.WriteTo(icns);
        return icns.ToArray();
    }

    /// <summary>Gives the open window the icon (systems without window icons, such as macOS, ignore it).</summary>
    /// <summary>The size of the window's icon.</summary>
    public const int WindowIconSize = 64;

    /// <summary>Gives the window the icon drawn beforehand (<see cref="AppIcon.Draw"/> at <paramref name="size"/>).</summary>
    public static unsafe void SetWindowIcon(byte[] pixels, int size)
    {
        fixed (byte* data = pixels)
        {
            // raylib copies the pixels, so the array need not outlive the call.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
