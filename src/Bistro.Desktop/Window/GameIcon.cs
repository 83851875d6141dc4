using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Bistro.Desktop.Window;

/// <summary>
/// The game's icon, drawn from code like the rest of the art: a white chef's hat on a warm orange disc. Shapes are
/// measured on the unit square and sampled 4 by 4 per pixel, and the outline never gets thinner than a pixel, so
/// the hat still reads at 16 pixels.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes set on the window and written for the builds.</summary>
    public static readonly int[] Sizes = [16, 32, 64, 256];

    public const string FileStem = "bistro-rush";

    private static readonly Vector4 Transparent = Vector4.Zero;
    private static readonly Vector4 Disc = Rgb(0xFF9F43);
    private static readonly Vector4 Rim = Rgb(0xE0762A);
    private static readonly Vector4 Ink = Rgb(0x3B2F4A);
    private static readonly Vector4 Hat = Rgb(0xFFFFFF);
    private static readonly Vector4 Band = Rgb(0xE6E0EE);

    /// <summary>The icon at <paramref name="size"/> by <paramref name="size"/> pixels, RGBA, rows top first, not premultiplied.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        const int Sub = 4;
        // At least a pixel of outline, else the hat melts into the disc at 16 px.
        float line = MathF.Max(0.035f, 1.1f / size);
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < Sub; sy++)
            for (int sx = 0; sx < Sub; sx++)
            {
                var p = new Vector2((px + (sx + 0.5f) / Sub) / size, (py + (sy + 0.5f) / Sub) / size);
                var c = Sample(p, line);
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W); // premultiplied while averaging
            }
            sum /= Sub * Sub;
            int i = (py * size + px) * 4;
            float a = sum.W;
            rgba[i] = ToByte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = ToByte(a);
        }
        return rgba;
    }

    private static Vector4 Sample(Vector2 p, float line)
    {
        var colour = Transparent;
        float disc = Circle(p, new(0.5f, 0.5f), 0.48f);
        if (disc < 0) colour = disc > -0.05f ? Rim : Disc;

        // Three puffs over a body, and a band at the bottom.
        float puffs = MathF.Min(Circle(p, new(0.5f, 0.33f), 0.17f),
            MathF.Min(Circle(p, new(0.33f, 0.43f), 0.13f), Circle(p, new(0.67f, 0.43f), 0.13f)));
        float body = Box(p, new(0.5f, 0.52f), new(0.17f, 0.10f), 0f);
        float band = Box(p, new(0.5f, 0.68f), new(0.18f, 0.08f), 0.03f);
        float hat = MathF.Min(MathF.Min(puffs, body), band);
        if (hat < line) colour = Ink;
        if (hat < 0) colour = band < 0 && p.Y > 0.6f + line * 0.5f ? Band : Hat;
        // The seam between the puffs and the band.
        if (hat < 0 && MathF.Abs(p.Y - 0.6f) < line * 0.5f) colour = Ink;
        return colour;
    }

    private static float Circle(Vector2 p, Vector2 centre, float r) => Vector2.Distance(p, centre) - r;

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float round)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    }

    private static Vector4 Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Writes <c>bistro-rush-N.png</c> for every size into <paramref name="directory"/> (created if missing); returns the paths.</summary>
    public static IReadOnlyList<string> Export(string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (int size in Sizes)
        {
            string path = Path.Combine(directory, $"{FileStem}-{size}.png");
            File.WriteAllBytes(path, Png(size, size, Pixels(size)));
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>An RGBA picture as a PNG file's bytes (8 bits a channel, no filtering).</summary>
    public static byte[] Png(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed.AsSpan(4));
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static uint[]? _crcTable;

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var table = _crcTable ??= MakeCrcTable();
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
