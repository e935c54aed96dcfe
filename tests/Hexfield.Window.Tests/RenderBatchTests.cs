/*
 * Builds boxes in a headless scene, feeds their renderers to a Batches object and compares the
 * groups it forms with groups worked out independently from the same list. A frame is Begin, then
 * one Add or AddHull per renderer, then End; only after that are Active and Worlds read. Both
 * tests call Runtime.Reset before creating pieces, since the renderer index is reached through a
 * static.
 */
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
        // Every fourth piece is blue, so the 40 split into 10 blue and 30 red.
        for (int i = 0; i < 40; i++) all.Add(Piece(cell, i % 4 == 0 ? blue : red, i));
        var rs = SceneIndex.Current.Renderers;
        var batches = new Batches();

        var few = all.Take(6).ToList();
        Frame(batches, rs.Capacity, few);
        Frame(batches, rs.Capacity, few);
        // The same Batches object is reused: two frames of 2 blues and 4 reds, then one of 10 and
        // 30, so stale counts or misplaced matrices from the smaller frames would show.
        Frame(batches, rs.Capacity, all);

        Assert.Equal(2, batches.Active.Count);
        foreach (var b in batches.Active)
        {
            // Worlds yields transposed matrices, so the expected ones are transposed too; the
            // array comparison also checks their order.
            var expected = all.Where(r => r.SharedMaterial == b.Key.Material).Select(r => Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix)).ToArray();
            Assert.Equal(expected, batches.Worlds(b).ToArray());
            Assert.Same(all.First(r => r.SharedMaterial == b.Key.Material), b.First);
        }
    }

    [Fact]
    public void Outline_hulls_share_a_call_only_with_hulls_of_their_mesh_colour_and_width()
    {
        Runtime.Reset();
        var body = MeshBuilder.Box(Vector3.One);
        var look = new Material("skin");
        Color red = new(1f, 0f, 0f), blue = new(0f, 0f, 1f);
        var pieces = Enumerable.Range(0, 12).Select(i => Piece(body, look, i)).ToList();
        var batches = new Batches();
        batches.Begin(SceneIndex.Current.Renderers.Capacity);
        // Two teams' outlines interleaved, and one drawn wider (a window of another height would do that).
        for (int i = 0; i < pieces.Count; i++) batches.AddHull(pieces[i], body, i % 2 == 0 ? red : blue, i == 11 ? 5f : 2.5f);
        batches.End();

        var calls = batches.Active.Select(b => (b.Key.Tint, b.Key.Width, b.Count)).ToList();
        // Groups come in order of first appearance: red at 0, blue at 1, wide blue at 11, which
        // leaves five of the six blues at 2.5.
        Assert.Equal([(red, 2.5f, 6), (blue, 2.5f, 5), (blue, 5f, 1)], calls);
        var reds = pieces.Where((_, i) => i % 2 == 0).Select(r => Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix)).ToArray();
        Assert.Equal(reds, batches.Worlds(batches.Active[0]).ToArray());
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
        // Each index gets its own grid cell (10 lands at x 2, z 1), so no two matrices are equal
        // and a swap is detected.
        r.Transform.Position = new Vector3(i % 8, 0f, i / 8);
        return r;
    }
}
