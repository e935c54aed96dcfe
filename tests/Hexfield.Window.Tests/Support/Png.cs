/*
 * Turns a PNG file into an RGBA pixel array that tests can sample by coordinate. Shot.Load hands
 * the bytes to Png.Decode, which walks the chunks, joins and inflates the image data, then has
 * Unfilter restore each row from the one above. Unsupported formats throw InvalidDataException,
 * and chunk checksums are skipped without being compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Hexfield.Window.Tests;

/// <summary>A decoded picture, top row first, 8-bit RGBA.</summary>
public sealed class Shot(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The pixel at (x, y) with y counted from the top, as the PNG stores rows.</summary>
    public (int R, int G, int B) At(int x, int y)
    {
        // Four bytes per pixel, row by row. Callers keep x below Width: x = Width would address
        // the first pixel of the next row.
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>The pixel at (x, y) with y counted from the bottom, as the game's screen coordinates are.</summary>
    public (int R, int G, int B) AtScreen(int x, int yUp) => At(x, Height - 1 - yUp);

    public static Shot Load(string path) => Png.Decode(File.ReadAllBytes(path));
}

/// <summary>Just enough PNG to read what the game writes: 8-bit RGB or RGBA, not interlaced.</summary>
public static class Png
{
    public static Shot Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be split over several IDAT chunks, so they are joined here
        // before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth, byte 12 the interlace method and byte 9,
                // read next, the colour type.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG is read here");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not read here"),
                };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length counts only the data; the other 12 bytes are the length field, the type and
            // the checksum.
            pos += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // A filter byte precedes each row: 1280x720 RGB needs (3840 + 1) * 720 = 2765520 bytes.
        // ReadExactly throws if the stream holds fewer.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros because the first row has none above it. The buffers swap after each
        // row, so prev holds restored bytes, which the filters need.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Buffer.BlockCopy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Shot(width, height, rgba);
    }

    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        // Works in place from left to right, since a must be an already restored byte. The casts
        // wrap modulo 256: 200 + 100 becomes 44.
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"unknown filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 100, b = 120,
        // c = 90, p is 130 and the distances 30, 10 and 40 select b.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
