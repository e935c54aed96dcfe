namespace Hexfield.Engine;

/// <summary>A square picture of <see cref="Size"/> pixels a side, rows top first, 8-bit RGBA, not premultiplied.</summary>
public sealed record IconImage(int Size, byte[] Rgba);
