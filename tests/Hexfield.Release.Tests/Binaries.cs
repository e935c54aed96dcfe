/*
 * Tells from a file's leading bytes which executable format and processor it was built for, and
 * reads the size of a PNG the same way. Both methods work on a byte array that may be just the
 * start of a file, so each checks the length before it reads a field.
 */
using System.Buffers.Binary;

namespace Hexfield.Release.Tests;

/// <summary>What a program or library file was built for, read from its header.</summary>
public static class Binaries
{
    public static string Kind(byte[] b)
    {
        if (b.Length >= 20 && b[0] == 0x7F && b[1] == 'E' && b[2] == 'L' && b[3] == 'F')
            return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) switch { 0x3E => "elf-x64", 0xB7 => "elf-arm64", var m => $"elf-{m:x}" };
        if (b.Length >= 64 && b[0] == 'M' && b[1] == 'Z')
        {
            // The DOS header stores at 0x3C where the PE header begins. If that place lies beyond
            // the bytes given, the answer falls through to "unknown".
            int pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
            if (pe + 6 <= b.Length && b[pe] == 'P' && b[pe + 1] == 'E')
                return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4)) switch { 0x8664 => "pe-x64", 0x14C => "pe-x86", var m => $"pe-{m:x}" };
        }
        // This matches a 64-bit little-endian Mach-O for a single processor; a universal file
        // starts with another number and is reported as "unknown".
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)) switch { 0x01000007 => "macho-x64", 0x0100000C => "macho-arm64", var c => $"macho-{c:x}" };
        return "unknown";
    }

    /// <summary>The side of a PNG, from its header.</summary>
    public static (int Width, int Height) PngSize(byte[] b)
    {
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', "not a PNG");
        // PNG numbers are big-endian: width at bytes 16 to 19, height at 20 to 23.
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }
}
