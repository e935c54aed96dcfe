using System.Buffers.Binary;
using System.IO.Compression;
using Hexfield.Content;
using Hexfield.Engine;

namespace Hexfield;

/// <summary>
/// Writes the game's icon in the files installers want: PNGs for the desktop's icon theme, an .ico for
/// Windows and an .icns for a macOS bundle. The release script asks for them, so no picture is kept in the
/// repository.
/// </summary>
public static class IconFiles
{
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    // The .icns types that hold a PNG, by side in pixels.
    private static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes hexfield-N.png for every size, hexfield.ico and hexfield.icns into <paramref name="dir"/>; the files written.</summary>
    public static IReadOnlyList<string> Export(string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var b) ? b : pngs[size] = Encode(AppIcon.Render(size));
        foreach (int size in PngSizes)
        {
            var path = Path.Combine(dir, $"hexfield-{size}.png");
            File.WriteAllBytes(path, Png(size));
            written.Add(path);
        }
        var ico = Path.Combine(dir, "hexfield.ico");
        File.WriteAllBytes(ico, Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        written.Add(ico);
        var icns = Path.Combine(dir, "hexfield.icns");
        File.WriteAllBytes(icns, Icns(IcnsTypes.Select(t => (t.Type, Png(t.Size))).ToList()));
        written.Add(icns);
        return written;
    }

    /// <summary>A PNG of the picture: 8-bit RGBA, no filtering, zlib-compressed.</summary>
    public static byte[] Encode(IconImage image)
    {
        int n = image.Size;
        var raw = new byte[n * (n * 4 + 1)];
        for (int y = 0; y < n; y++)
            Buffer.BlockCopy(image.Rgba, y * n * 4, raw, y * (n * 4 + 1) + 1, n * 4); // each row: filter 0, then pixels
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, n);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), n);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        s.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    // An icon directory whose entries are whole PNGs (Windows reads them so from Vista on).
    private static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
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
        return s.ToArray();
    }

    // "icns", the file's length, then per image its four-letter type, its length with the 8-byte header, the PNG.
    private static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        int length = 8 + images.Sum(i => 8 + i.Png.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        int at = 8;
        foreach (var (type, png) in images)
        {
            for (int i = 0; i < 4; i++) file[at + i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
