using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>Turns an engine mesh into a raylib mesh on the GPU (unload it with raylib's UnloadMesh).</summary>
public static unsafe class MeshUpload
{
    /// <summary>
    /// Copies a mesh into native buffers. Our front faces wind so that the cross product points out;
    /// seen through the camera that is clockwise, so each triangle is turned for OpenGL's counter-clockwise
    /// fronts. The tangent slot carries smooth normals for the outline hull.
    /// </summary>
    // A scene's first frame copies every mesh it shows: optimised at once rather than first run unoptimised.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Raylib_cs.Mesh Upload(Mesh m)
    {
        int n = m.VertexCount;
        if (n > 65535) throw new InvalidOperationException($"Mesh '{m.Name}' has {n} vertices; at most 65535 can be drawn.");
        var idx = m.Indices;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = idx.Length / 3 };
        rm.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Tangents = (float*)MemAlloc((uint)(n * 4 * sizeof(float)));
        rm.Colors = (byte*)MemAlloc((uint)(n * 4));
        rm.Indices = (ushort*)MemAlloc((uint)(Math.Max(1, idx.Length) * sizeof(ushort)));
        var smooth = m.SmoothNormals();
        for (int i = 0; i < n; i++)
        {
            var p = m.Vertices[i];
            var nn = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
            var uv = i < m.Uv.Length ? m.Uv[i] : Vector2.Zero;
            var c = m.Colors != null && i < m.Colors.Length ? m.Colors[i] : Color.White;
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            rm.Tangents[i * 4] = smooth[i].X; rm.Tangents[i * 4 + 1] = smooth[i].Y; rm.Tangents[i * 4 + 2] = smooth[i].Z; rm.Tangents[i * 4 + 3] = 1f;
            rm.Colors[i * 4] = B(c.R); rm.Colors[i * 4 + 1] = B(c.G); rm.Colors[i * 4 + 2] = B(c.B); rm.Colors[i * 4 + 3] = B(c.A);
        }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            rm.Indices[t] = (ushort)idx[t];
            rm.Indices[t + 1] = (ushort)idx[t + 2];
            rm.Indices[t + 2] = (ushort)idx[t + 1];
        }
        UploadMesh(ref rm, false);
        return rm;
    }

    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
