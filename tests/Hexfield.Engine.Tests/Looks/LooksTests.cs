/*
 * Checks the visual side of the engine without drawing anything: mesh building, materials,
 * particles, animation and outlines. The mesh tests work on the raw vertex, normal and index
 * arrays, using geometry to prove facing and closure. The component tests attach a component to a
 * game object, step the runtime and read its public state. Timed cases count on 60 frames to the
 * second.
 */
using System.Numerics;

namespace Hexfield.Engine.Tests.Looks;

[Collection("Runtime")]
public class MeshTests
{
    public MeshTests() => Runtime.Reset();

    /// <summary>
    /// These names are the keys of the switch in Make; a name added here without a case there makes
    /// the test throw.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "hex", "hexFlat", "box", "cylinder", "cylinderFlat", "cone", "sphere", "capsule", "combined" };

    private static Mesh Make(string kind) => kind switch
    {
        "hex" => MeshBuilder.HexPrism(height: 0.25f, bevel: 0.05f),
        "hexFlat" => MeshBuilder.HexPrism(width: 1.2f, depth: 1f, height: 0.3f, bevel: 0f, pointyTop: false),
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 12),
        "cylinderFlat" => MeshBuilder.Cylinder(0.5f, 1f, 6, smooth: false),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 10),
        "sphere" => MeshBuilder.Sphere(0.5f),
        "capsule" => MeshBuilder.Capsule(0.3f, 1.4f),
        // A mirrored piece must still face outwards.
        "combined" => MeshBuilder.Combine("combined",
            new MeshPart(MeshBuilder.Box(Vector3.One), MeshBuilder.Place(new Vector3(0, 0, 0), new Vector3(0, 30, 0)), Color.White),
            new MeshPart(MeshBuilder.Sphere(0.4f), MeshBuilder.Place(new Vector3(0, 0, 0), scale: new Vector3(-1, 1, 1)), new Color(1, 0, 0))),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_closed_outward_facing_with_indices_in_range(string kind)
    {
        var m = Make(kind);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uv.Length);
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        var centre = m.Bounds.Center;
        double signedVolume = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            // The cross product follows the winding of the corners, so a positive dot with the
            // summed normals means winding and shading agree on which side is the front.
            var face = Vector3.Cross(b - a, c - a);
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {t / 3} winds against its normals");
            // Works because each shape bulges outwards from its centre, as does the combined one,
            // whose box and ball share a centre. The small negative limit leaves room for
            // rounding.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > -1e-4f, $"triangle {t / 3} faces inwards");
            // Each triangle and the centre span a tetrahedron, whose signed volume is a sixth of
            // this triple product. For a closed, outward-facing mesh they add up to its volume, 6
            // for the 1 by 2 by 3 box.
            signedVolume += Vector3.Dot(a - centre, Vector3.Cross(b - centre, c - centre)) / 6.0;
        }
        Assert.True(signedVolume > 0, "front faces should enclose a positive volume");
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Fact]
    public void Hex_prism_fits_the_board_cell_and_combine_keeps_colours()
    {
        var m = MeshBuilder.HexPrism(height: 0.2f);
        Assert.Equal(new Vector3(1f, 0.2f, 1f), m.Bounds.Size);
        Assert.Null(m.Colors);

        var red = new Color(1, 0, 0);
        var c = MeshBuilder.Combine("pair",
            new MeshPart(m, MeshBuilder.Place(new Vector3(-1, 0, 0)), Color.White),
            new MeshPart(m, MeshBuilder.Place(new Vector3(1, 0, 0)), red));
        Assert.NotNull(c.Colors);
        Assert.Equal(2 * m.VertexCount, c.VertexCount);
        Assert.Equal(Color.White, c.Colors![0]);
        // Parts are appended in the order given, so the second part's vertices begin right after
        // the first's.
        Assert.Equal(red, c.Colors[m.VertexCount]);
        // Two prisms of width 1 centred at -1 and 1 reach from -1.5 to 1.5.
        Assert.Equal(3f, c.Bounds.Size.X, 4);

        int v = c.Version;
        c.MarkModified();
        Assert.True(c.Version > v);
    }

    [Fact]
    public void Welding_shares_repeated_corners_and_keeps_every_triangle_as_it_was()
    {
        // Two coloured balls touching at a point: their poles and seams repeat corners, and the touching
        // corners share a place but not a colour or normal, so they must stay apart.
        var m = MeshBuilder.Combine("pair",
            new MeshPart(MeshBuilder.Sphere(0.5f, 6, 4), MeshBuilder.Place(new Vector3(0, 0, 0)), new Color(1, 0, 0)),
            new MeshPart(MeshBuilder.Sphere(0.5f, 6, 4), MeshBuilder.Place(new Vector3(0, 1, 0)), new Color(0, 0, 1)));
        var w = MeshBuilder.Weld(m);
        // Demands a real saving, with more than a quarter of the vertices gone, rather than an
        // exact count.
        Assert.True(w.VertexCount < m.VertexCount * 3 / 4, $"{w.VertexCount} of {m.VertexCount}");
        Assert.Equal(m.TriangleCount, w.TriangleCount);
        // Welding renumbers vertices, so the meshes are compared corner by corner through their
        // index lists, which must keep the same triangle order.
        for (int i = 0; i < m.Indices.Length; i++)
        {
            int a = m.Indices[i], b = w.Indices[i];
            Assert.True(Vector3.Distance(m.Vertices[a], w.Vertices[b]) < 1e-4f, $"corner {i} moved");
            Assert.True(Vector3.Distance(m.Normals[a], w.Normals[b]) < 1e-4f, $"corner {i} turned");
            Assert.Equal(m.Colors![a], w.Colors![b]);
        }
        Assert.Equal(m.Bounds.Size, w.Bounds.Size);
    }

    [Theory]
    [InlineData(30f, "full")]
    [InlineData(24f, "full")]
    [InlineData(23f, "coarse")]
    [InlineData(12f, "coarse")]
    [InlineData(11.9f, "tiny")]
    [InlineData(0f, "tiny")]
    public void A_mesh_draws_the_last_stand_in_whose_size_it_is_under(float pixels, string expected)
    {
        // Forms a chain: full hands over to coarse below 24 pixels, and coarse to tiny below 12.
        // The limits are strict, so exactly 24 is still full and exactly 12 still coarse, while
        // 11.9 passes down both links.
        var tiny = MeshBuilder.Box(Vector3.One);
        var coarse = MeshBuilder.Box(Vector3.One);
        coarse.Coarse = tiny;
        coarse.CoarseBelow = 12f;
        var full = MeshBuilder.Box(Vector3.One);
        full.Coarse = coarse;
        full.CoarseBelow = 24f;
        var got = full.AtSize(pixels);
        Assert.Equal(expected, got == full ? "full" : got == coarse ? "coarse" : got == tiny ? "tiny" : "?");
        // A stand-in asked on its own picks the same way.
        if (pixels < 24f) Assert.Same(got, coarse.AtSize(pixels));
    }
}

[Collection("Runtime")]
public class LooksComponentTests
{
    public LooksComponentTests() => Runtime.Reset();

    [Fact]
    public void Own_material_is_copied_once_and_leaves_the_shared_one_alone()
    {
        var shared = new Material("team", new Color(1, 1, 0));
        shared.SetFloat("_Position", 0.25f);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the renderer's own copy, and from then on
        // SharedMaterial on that renderer returns the copy as well. Code that only wants to look
        // should read SharedMaterial before that happens.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(0.25f, own.GetFloat("_Position"));
        own.MainTextureOffset = new Vector2(0.5f, 0);
        own.Color = Color.Black;
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset(Material.MainTex));
        Assert.Equal(new Color(1, 1, 0), b.EffectiveColor);
        // The override wins over the material's colour for this renderer and leaves the material
        // itself untouched.
        b.ColorOverride = Color.Grey;
        Assert.Equal(Color.Grey, b.EffectiveColor);
    }

    [Fact]
    public void Particle_burst_flies_falls_and_dies_without_growing_its_storage()
    {
        var go = new GameObject("fx");
        go.Transform.Position = new Vector3(0, 1, 0);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 20;
        // Equal limits take the chance out of the lifetime, so all 20 particles are dead after 0.1
        // + 0.6 = 0.7 s.
        burst.MinLifetime = burst.MaxLifetime = 0.5f;
        burst.SpreadAngle = 30f;
        burst.Play();
        Assert.Equal(20, burst.AliveCount);
        Runtime.Current.StepFrames(6);
        foreach (var p in burst.Particles) Assert.True(p.Position.Y > 1f, "a burst within 30° of up rises first");
        Runtime.Current.StepSeconds(0.6f);
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsAlive);

        // Stands still while the clock is stopped.
        burst.Play();
        Time.TimeScale = 0f;
        Runtime.Current.StepSeconds(2f);
        Assert.Equal(20, burst.AliveCount);
        Time.TimeScale = 1f;
        // Deactivating the object drops the live particles at once, without waiting for a frame.
        go.SetActive(false);
        Assert.Equal(0, burst.AliveCount);
    }

    [Fact]
    public void Slow_clips_pose_together_on_the_clock_s_ticks_whatever_their_phase()
    {
        var posedAt = new List<int>();
        // At 60 frames a second, 15 poses a second means one pose every fourth frame. The callback
        // notes the frame of each pose, so the test can see which figures posed together.
        var clip = new AnimationClip(1.6f, true, (root, t) => { posedAt.Add(Time.FrameCount); root.LocalScale = new Vector3(1f + t); }) { PosesPerSecond = 15f };
        var controller = new AnimatorController().Add("Idle", clip);
        var figures = new List<Animator>();
        for (int i = 0; i < 3; i++)
        {
            var a = new GameObject("figure" + i).AddComponent<Animator>();
            a.Controller = controller;
            a.Play("Idle", 0, i * 0.37f);
            figures.Add(a);
        }
        // Poses made while the figures were being set up must not count.
        posedAt.Clear();
        Runtime.Current.StepFrames(120); // two seconds at 60 frames a second

        var frames = posedAt.Distinct().ToList();
        // 120 / 4 = 30 poses, give or take one for where the ticks fall within the stretch.
        Assert.InRange(frames.Count, 29, 31);
        // Three poses for each distinct frame: the figures share their ticks even though they
        // started at different phases.
        Assert.Equal(3 * frames.Count, posedAt.Count);
        // Time still runs every frame: the pose of a tick is the clip's pose at that frame's time.
        Assert.Equal(0.37f + 2f / 1.6f, figures[1].NormalizedTime, 3);
    }

    [Fact]
    public void Animator_plays_states_from_a_normalized_time_and_restarts_in_the_default_state()
    {
        var poses = new List<(string, float)>();
        var controller = new AnimatorController()
            .Add("Idle", new AnimationClip(1f, true, (root, t) => poses.Add(("Idle", t))))
            .Add("Death", new AnimationClip(0.5f, false, (root, t) => root.LocalScale = new Vector3(1f - t)));
        var go = new GameObject("figure");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        // Switching the component off and on makes it enter the default state, here the one added
        // first.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("Idle", animator.CurrentState);

        animator.Play("Idle", 0, 0.9f);
        Runtime.Current.StepFrames(12); // 0.2 s later: looped round to 0.1
        // NormalizedTime keeps counting past 1, from 0.9 to 1.1 over 0.2 s of a 1 s clip, while
        // the pose callback receives only the part within the loop, 0.1.
        Assert.Equal(1.1f, animator.NormalizedTime, 3);
        Assert.Equal(0.1f, poses[^1].Item2, 3);

        animator.Play("Death");
        // Twice the length of the clip, which does not loop: it stops at its end, time 1, where
        // the scale is 1 - 1 = 0.
        Runtime.Current.StepSeconds(1f);
        Assert.True(animator.IsFinished);
        Assert.Equal(0f, go.Transform.LocalScale.X, 4);

        // An unknown state name is ignored and the current state stays.
        animator.Play("Missing");
        Assert.Equal("Death", animator.CurrentState);

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void Outline_refresh_takes_new_renderers_once()
    {
        var figure = new GameObject("figure");
        figure.AddComponent<MeshRenderer>();
        var outline = figure.AddComponent<Outline>();
        Assert.Single(outline.Renderers);

        var head = new GameObject("head", figure.Transform);
        head.AddComponent<MeshRenderer>();
        // The outline gathered its renderers when it was added, so one attached later is not seen
        // until Refresh.
        Assert.Single(outline.Renderers);
        outline.Refresh();
        // Called twice on purpose: a second pass must not add the same renderers again.
        outline.Refresh();
        Assert.Equal(2, outline.Renderers.Count);
    }
}
