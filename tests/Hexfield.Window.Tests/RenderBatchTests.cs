using System.Numerics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;

namespace Hexfield.Window.Tests;

/// <summary>How the 3D renderer groups renderers of one look for its instanced calls, on a headless world.</summary>
public sealed class RenderBatchTests
{
    [Fact]
    public void Each_look_gets_its_own_matrices_in_order_after_a_look_grows()
    {
        Runtime.Reset();
        var cell = MeshBuilder.Box(Vector3.One);
        Material red = new("red"), blue = new("blue");
        // Interleaved as a board lists them; far more reds than a look's first room.
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 40; i++) all.Add(Piece(cell, i % 4 == 0 ? blue : red, i));
        var rs = SceneIndex.Current.Renderers;
        var batches = new Batches();

        var few = all.Take(6).ToList();
        Frame(batches, rs.Capacity, few);
        Frame(batches, rs.Capacity, few);
        Frame(batches, rs.Capacity, all);

        Assert.Equal(2, batches.Active.Count);
        foreach (var b in batches.Active)
        {
            var expected = all.Where(r => r.SharedMaterial == b.Key.Material).Select(r => Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix)).ToArray();
            Assert.Equal(expected, batches.Worlds(b).ToArray());
            Assert.Same(all.First(r => r.SharedMaterial == b.Key.Material), b.First);
        }
    }

    private static void Frame(Batches batches, int capacity, List<MeshRenderer> drawn)
    {
        batches.Begin(capacity);
        for (int i = 0; i < drawn.Count; i++) batches.Add(drawn[i], drawn[i].Mesh!, byMeshOnly: false);
        batches.End();
    }

    private static MeshRenderer Piece(Mesh mesh, Material look, int i)
    {
        var r = new GameObject("Piece " + i).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = look;
        r.Transform.Position = new Vector3(i % 8, 0f, i / 8);
        return r;
    }
}
