using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

public sealed unsafe partial class Renderer3D
{
    internal const int ShadowSlot = 10;

    /// <summary>Triangles sent between two hand-overs to the driver in the opaque pass.</summary>
    internal const int HandOverTriangles = 4096;

    /// <summary>A look of more triangles than this may go to the driver in parts, at most this many.</summary>
    internal const int PartTriangles = 32768, MostParts = 4;

    private static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
    }

    private void SetFrameUniforms(Light? sun)
    {
        var amb = RenderSettings.AmbientColor * RenderSettings.AmbientIntensity;
        var dir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var col = sun != null ? sun.Color * sun.Intensity : Color.Black;
        float strength = _shadowsOn ? sun!.ShadowStrength : 0f;
        var light = new Vector3(col.R, col.G, col.B);
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        // Every lit program takes the same frame's light.
        _u.SetFrame(dir, light, ambient, strength, 1f / ShadowMapSize, _lightViewProjection);
        _uInst.SetFrame(dir, light, ambient, strength, 1f / ShadowMapSize, _lightViewProjection);
        _uFlat.SetFrame(dir, light, ambient, strength, 1f / ShadowMapSize, _lightViewProjection);
        _uFlatInst.SetFrame(dir, light, ambient, strength, 1f / ShadowMapSize, _lightViewProjection);
    }

    private void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowsOn ? _shadowTarget.Depth.Id : _white.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    // ---- shadows ----

    private ulong _shadowPrint;
    private bool _shadowMapValid;

    private void DrawShadowMap(SceneIndex index, Light sun)
    {
        // Fit an orthographic light view around everything that casts or receives, up to the shadow distance.
        bool any = false;
        var box = default(Bounds);
        var rs = index.Renderers;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.IsDrawn || !(r.CastShadows || r.ReceiveShadows)) continue;
            var b = r.Bounds;
            if (!any) { box = b; any = true; }
            else box.Encapsulate(b);
        }
        if (!any) { _shadowsOn = false; return; }
        float radius = MathF.Min(box.Extents.Length(), RenderSettings.ShadowDistance) + 0.5f;
        var dir = Vector3.Normalize(sun.Direction);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = box.Center - dir * radius * 2f;
        var world = Matrix4x4.CreateFromQuaternion(MathX.LookRotation(dir, up)) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        float n = 0.05f, f = radius * 4f;
        var proj = new Matrix4x4 { M11 = 1f / radius, M22 = 1f / radius, M33 = 2f / (f - n), M43 = -(f + n) / (f - n), M44 = 1f };
        _lightViewProjection = view * proj;

        int size = ShadowMapFor(box.Center, radius);
        if (size != ShadowMapSize || _shadowTarget.Id == 0)
        {
            UnloadShadowTarget();
            ShadowMapSize = size;
            _shadowTarget = LoadShadowTarget(size);
            _shadowMapValid = false;
        }
        if (!Rlgl.FramebufferComplete(_shadowTarget.Id)) { _shadowsOn = false; return; }

        // The map holds until something casting moves (or the light, or the fitted box, changes).
        float texelsPerUnit = ShadowMapSize / (2f * radius);
        ulong print = CasterPrint(rs, _lightViewProjection, texelsPerUnit);
        if (_shadowMapValid && print == _shadowPrint) return;
        _shadowPrint = print;
        _shadowMapValid = true;
        Stats.ShadowMapRedrawn = true;

        BeginTextureMode(_shadowTarget);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Back faces into the map keep lit faces free of self-shadowing speckle.
        Rlgl.SetCullFace(0);
        _casterBatches.Begin(rs.Capacity);
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.IsDrawn || !r.CastShadows || (r.SharedMaterial?.Transparent ?? false)) continue;
            _casterBatches.Add(r, CasterMesh(r, texelsPerUnit), byMeshOnly: true);
        }
        _casterBatches.End();
        var casters = _casterBatches.Active;
        for (int i = 0; i < casters.Count; i++)
        {
            var b = casters[i];
            var mesh = _gpu.Get(b.Key.Mesh);
            // A caster of its own goes the instanced way too: a software rasteriser compiles one program for the map, not two.
            _casterBatches.DrawInstanced(mesh, _depthInstMat, b);
            Stats.ShadowDraws++;
            Stats.ShadowTriangles += (long)b.Key.Mesh.TriangleCount * b.Count;
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        EndTextureMode();
    }

    /// <summary>
    /// The side the map needs: about one texel per screen pixel over the sphere the light view fits, as the
    /// main camera sees it, never more than the window's larger side, in steps so a moving camera does not
    /// reallocate it every frame.
    /// </summary>
    private static int ShadowMapFor(Vector3 centre, float radius)
    {
        int sw = GetRenderWidth(), sh = GetRenderHeight();
        int screen = Math.Max(sw, sh);
        float pixels = screen;
        if (Camera.Main is { } cam)
        {
            var c = cam.WorldToScreenPoint(centre);
            if (c.Z > cam.NearClipPlane)
            {
                // The sphere's diameter on screen, from its distance along the view.
                float across = cam.Orthographic
                    ? radius / cam.OrthographicSize * cam.PixelHeight
                    : radius / (c.Z * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f)) * cam.PixelHeight;
                pixels = MathF.Min(across * GetRenderHeight() / MathF.Max(1, GetScreenHeight()), screen);
            }
        }
        int steps = (int)MathF.Ceiling(pixels / ShadowMapStep);
        return Math.Clamp(steps * ShadowMapStep, MinShadowMap, MaxShadowMap);
    }

    /// <summary>
    /// A hash of what the shadow map shows: the light's view and every caster's mesh and place. At
    /// <paramref name="texelsPerUnit"/> of the map a small caster casts with its coarse mesh, which counts.
    /// </summary>
    public static ulong CasterPrint(SlotList<MeshRenderer> rs, in Matrix4x4 lightViewProjection, float texelsPerUnit = float.PositiveInfinity)
    {
        var h = new PrintHash();
        h.Add(lightViewProjection);
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.IsDrawn || !r.CastShadows || (r.SharedMaterial?.Transparent ?? false)) continue;
            var mesh = CasterMesh(r, texelsPerUnit);
            h.Add(i);
            h.Add(r.Transform.LocalToWorldMatrix);
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));
            h.Add(mesh.Version);
        }
        return h.Value;
    }

    // The map cannot show detail finer than its texels: a caster that spans few of them casts coarse.
    private static Mesh CasterMesh(MeshRenderer r, float texelsPerUnit)
    {
        var mesh = r.Mesh!;
        return mesh.Coarse == null ? mesh : mesh.AtSize(2f * r.Bounds.Extents.Length() * texelsPerUnit);
    }

    private void UnloadShadowTarget()
    {
        if (_shadowTarget.Id == 0) return;
        Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        _shadowTarget = default;
    }

    // ---- surfaces ----

    private static bool IsTransparent(MeshRenderer r) =>
        (r.SharedMaterial?.Transparent ?? false) || r.EffectiveColor.A < 0.999f;

    private void DrawOpaque(Camera cam, SceneIndex index)
    {
        _transparent.Clear();
        var rs = index.Renderers;
        // Room for as many renderers as the world has held: a board that fills up with see-through parts
        // never regrows the list mid-play.
        if (_transparent.Capacity < rs.Capacity) _transparent.Capacity = rs.Capacity;
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var view = Frustum.From(cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        float pixelsPerUnit = PixelsPerUnit(cam);
        _batches.Begin(rs.Capacity);
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            if (!r.IsDrawn || !LayerMask.Contains(cam.CullingMask, r.GameObject.Layer)) continue;
            var bounds = r.Bounds;
            if (!view.Touches(bounds))
            {
                Stats.Culled++;
                continue;
            }
            if (IsTransparent(r))
            {
                _transparent.Add(new DrawItem { Renderer = r, Depth = Vector3.Dot(r.Transform.Position - camPos, fwd) });
                continue;
            }
            var mesh = OnScreen(r.Mesh!, bounds, cam, camPos, fwd, pixelsPerUnit);
            if (mesh != r.Mesh) Stats.Coarse++;
            // One look shares one call; a tinted object or a gradient keeps its own uniforms.
            if (r.ColorOverride == null && r.SharedMaterial?.Shading != Shading.Gradient) _batches.Add(r, mesh, byMeshOnly: false);
            else DrawSurface(r, mesh);
        }
        _batches.End();
        var looks = _batches.Active;
        int handed = 0;
        // Until the rasteriser has something to shade, a big look goes to it in parts.
        bool fed = false;
        // Surfaces that take no shadow first: the first draw that samples a freshly drawn shadow map waits for a
        // software rasteriser to finish it, and these give it the time.
        for (int pass = 0; pass < 2; pass++)
        {
            bool receive = pass == 1;
            for (int i = 0; i < looks.Count; i++)
            {
                var b = looks[i];
                if (b.Key.Receive != receive) continue;
                if (b.Count == 1) DrawSurface(b.First, b.Key.Mesh);
                else fed |= DrawLook(b, fed ? 1 : MostParts) > 1;
                // A long pass goes to the driver in parts, so a software rasteriser draws the first while the rest is sent.
                handed += b.Key.Mesh.TriangleCount * b.Count;
                if (handed >= HandOverTriangles)
                {
                    HandOver();
                    handed = 0;
                    fed = true;
                }
            }
        }
    }

    // Pixels on screen per unit of size, at unit depth for a perspective camera.
    private static float PixelsPerUnit(Camera cam) => cam.Orthographic
        ? cam.PixelHeight / (2f * cam.OrthographicSize)
        : cam.PixelHeight / (2f * MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f));

    // The mesh or its coarse stand-in, by the size its bounds span on screen.
    private static Mesh OnScreen(Mesh mesh, in Bounds bounds, Camera cam, Vector3 camPos, Vector3 fwd, float pixelsPerUnit)
    {
        if (mesh.Coarse == null) return mesh;
        float depth = cam.Orthographic ? 1f : MathF.Max(Vector3.Dot(bounds.Center - camPos, fwd), cam.NearClipPlane);
        return mesh.AtSize(2f * bounds.Extents.Length() * pixelsPerUnit / depth);
    }

    // Returns the calls made: more than one when the look went out in parts.
    private int DrawLook(Batches.Batch b, int mostParts)
    {
        var m = b.Key.Material;
        // Surfaces that take no shadow skip the shadow map's taps altogether.
        ref var u = ref b.Key.Receive ? ref _uInst : ref _uFlatInst;
        var mat = b.Key.Receive ? _litInstMat : _flatInstMat;
        u.SetSurface(m, b.Key.Receive);
        mat.Maps[0].Color = ToRl(b.First.EffectiveColor);
        mat.Maps[0].Texture = m?.MainTexture != null ? _gpu.Get(m.MainTexture) : _white;
        int calls = DrawInParts(_batches, _gpu.Get(b.Key.Mesh), mat, b, mostParts);
        Stats.MeshDraws += calls;
        Stats.Objects += b.Count;
        Stats.Triangles += (long)b.Key.Mesh.TriangleCount * b.Count;
        return calls;
    }

    /// <summary>
    /// Draws a big batch (a large board's cells or figures) in up to <paramref name="mostParts"/> calls, each handed to
    /// the driver before the next is sent: a software rasteriser then shades one part's pixels while the next
    /// part's vertices are shaded and set up, where a single call keeps the two waiting on each other. A batch
    /// under <see cref="PartTriangles"/> stays one call. The opaque pass splits only its first big batch, before it
    /// handed anything over: once the rasteriser has work, more hand-overs only add the driver's cost of each (a
    /// late board's many big batches drew slower so). Returns the calls made.
    /// </summary>
    private static int DrawInParts(Batches batches, Raylib_cs.Mesh mesh, Raylib_cs.Material mat, Batches.Batch b, int mostParts)
    {
        long total = (long)b.Count * Math.Max(1, b.Key.Mesh.TriangleCount);
        int parts = (int)Math.Clamp((total + PartTriangles - 1) / PartTriangles, 1, mostParts);
        int per = (b.Count + parts - 1) / parts, calls = 0;
        for (int from = 0; from < b.Count; from += per)
        {
            if (from > 0) HandOver();
            batches.DrawInstanced(mesh, mat, b, from, Math.Min(per, b.Count - from));
            calls++;
        }
        return calls;
    }

    private void DrawSurface(MeshRenderer r, Mesh? mesh = null)
    {
        var m = r.SharedMaterial;
        ref var u = ref r.ReceiveShadows ? ref _u : ref _uFlat;
        var mat = r.ReceiveShadows ? _litMat : _flatMat;
        u.SetSurface(m, r.ReceiveShadows);
        mat.Maps[0].Color = ToRl(r.EffectiveColor);
        mat.Maps[0].Texture = m?.MainTexture != null ? _gpu.Get(m.MainTexture) : _white;
        DrawMesh(_gpu.Get(mesh ?? r.Mesh!), mat, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
        Stats.MeshDraws++;
        Stats.Objects++;
        Stats.Triangles += (mesh ?? r.Mesh!).TriangleCount;
    }

    private void DrawTransparent(Camera cam, SceneIndex index)
    {
        Rlgl.DisableDepthMask();
        CollectionsMarshal.AsSpan(_transparent).Sort(_backToFront);
        for (int i = 0; i < _transparent.Count; i++) DrawSurface(_transparent[i].Renderer!);
        _transparent.Clear();
        DrawParticles(cam, index);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(Camera cam, SceneIndex index)
    {
        var bursts = index.Particles;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (!burst.Visible || !LayerMask.Contains(cam.CullingMask, burst.GameObject.Layer)) continue;
            // Asked for even between bursts, so the particle shape stays uploaded and a burst never uploads it mid-play.
            var gpu = _gpu.Get(burst.ParticleMesh ?? _particleCube);
            if (burst.AliveCount == 0) continue;
            _u.SetSurface(burst.SharedMaterial, receive: false);
            _litMat.Maps[0].Texture = _white;
            var ps = burst.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                float size = burst.SizeOf(p);
                if (size <= 1e-4f) continue;
                float spin = p.Seed * 720f + p.Age * (200f + 300f * p.Seed);
                var world = Matrix4x4.CreateScale(size)
                    * Matrix4x4.CreateFromYawPitchRoll(spin * MathX.Deg2Rad, spin * 0.7f * MathX.Deg2Rad, p.Seed * MathF.Tau)
                    * Matrix4x4.CreateTranslation(p.Position);
                _litMat.Maps[0].Color = ToRl(burst.ColorOf(p));
                DrawMesh(gpu, _litMat, Matrix4x4.Transpose(world));
                Stats.Particles++;
            }
        }
    }

    // ---- outlines ----

    // Depths, as parts of the depth range, of an on-top outline's two passes: the object's silhouette, then its hull
    // just behind that, so the hull fails only inside the silhouette.
    private const float SilhouetteDepth = 0.000005f, OnTopHullDepth = 0.00002f;

    private void DrawOutlines(Camera cam, SceneIndex index, int viewportW, int viewportH, bool onTop)
    {
        var outlines = index.Outlines;
        if (outlines.Count == 0) return;
        float scale = Screen.Height / 720f;
        var viewport = new Vector2(viewportW, viewportH);
        if (!onTop)
        {
            DrawHullBatches(cam, index, viewport, scale);
            return;
        }
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            if (!outline.OnTop || outline.Width <= 0f || outline.Color.A <= 0f) continue;
            float width = outline.Width * scale * GetRenderHeight() / MathF.Max(1, GetScreenHeight());
            // Depth only: a clear colour blends away, so the object and whatever covers it stay as drawn.
            _u.SetOutline(viewport, 0f, SilhouetteDepth);
            _outlineMat.Maps[0].Color = new Raylib_cs.Color(0, 0, 0, 0);
            DrawHulls(cam, outline);
            Rlgl.SetCullFace(0); // the hull shows its inside
            _u.SetOutline(viewport, width, OnTopHullDepth);
            _outlineMat.Maps[0].Color = ToRl(outline.Color);
            DrawHulls(cam, outline);
            Rlgl.SetCullFace(1);
        }
    }

    // Outlines drawn at their own depth need no order: hulls of one mesh, colour and width share a call, those
    // wholly off screen are left out, and a hull small on screen grows from its mesh's coarse stand-in.
    private void DrawHullBatches(Camera cam, SceneIndex index, Vector2 viewport, float scale)
    {
        var outlines = index.Outlines;
        var view = Frustum.From(cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        float pixelsPerUnit = PixelsPerUnit(cam);
        float toRender = GetRenderHeight() / MathF.Max(1, GetScreenHeight());
        _hullBatches.Begin(index.Renderers.Capacity);
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            if (outline.OnTop || outline.Width <= 0f || outline.Color.A <= 0f) continue;
            float width = outline.Width * scale * toRender;
            var list = outline.Renderers;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.IsDestroyed || !r.IsDrawn || !LayerMask.Contains(cam.CullingMask, r.GameObject.Layer)) continue;
                var bounds = r.Bounds;
                // The hull reaches a few pixels past the bounds.
                var padded = bounds;
                padded.Extents *= 1.25f;
                if (!view.Touches(padded)) continue;
                _hullBatches.AddHull(r, OnScreen(r.Mesh!, bounds, cam, camPos, fwd, pixelsPerUnit), outline.Color, width);
            }
        }
        _hullBatches.End();
        var hulls = _hullBatches.Active;
        if (hulls.Count == 0) return;
        Rlgl.SetCullFace(0); // the hull shows its inside
        for (int i = 0; i < hulls.Count; i++)
        {
            var b = hulls[i];
            var mesh = _gpu.Get(b.Key.Mesh);
            if (b.Count == 1)
            {
                _u.SetOutline(viewport, b.Key.Width);
                _outlineMat.Maps[0].Color = ToRl(b.Key.Tint);
                DrawMesh(mesh, _outlineMat, _hullBatches.Worlds(b)[0]);
            }
            else
            {
                _uInst.SetOutline(viewport, b.Key.Width);
                _outlineInstMat.Maps[0].Color = ToRl(b.Key.Tint);
                _hullBatches.DrawInstanced(mesh, _outlineInstMat, b);
            }
            Stats.OutlineDraws++;
            Stats.OutlineTriangles += (long)b.Key.Mesh.TriangleCount * b.Count;
        }
        Rlgl.SetCullFace(1);
    }

    private void DrawHulls(Camera cam, Outline outline)
    {
        var list = outline.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDestroyed || !r.IsDrawn || !LayerMask.Contains(cam.CullingMask, r.GameObject.Layer)) continue;
            DrawMesh(_gpu.Get(r.Mesh!), _outlineMat, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            Stats.OutlineDraws++;
        }
    }

    // ---- labels ----

    private void DrawLabels(Camera cam, SceneIndex index, int sw, int sh)
    {
        var labels = index.Labels;
        float tanHalf = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0f || !LayerMask.Contains(cam.CullingMask, l.GameObject.Layer)) continue;
            var s = cam.WorldToScreenPoint(l.WorldPosition);
            if (s.Z <= cam.NearClipPlane) continue;
            float px = l.SizeInPixels
                ? l.Size * sh / 720f
                : l.Size * cam.PixelHeight / (2f * (cam.Orthographic ? cam.OrthographicSize : s.Z * tanHalf));
            if (px < 4f) continue;
            var size = TextDrawer.Measure(l.Text, px);
            float x = l.Alignment switch
            {
                TextAlign.Left => s.X,
                TextAlign.Right => s.X - size.X,
                _ => s.X - size.X * 0.5f,
            };
            DrawLabelText(TextDrawer, l, new Vector2(x, sh - s.Y - size.Y * 0.5f), px, sh / 720f);
            Stats.Labels++;
        }
    }

    /// <summary>
    /// One label's text at its place on the screen: the rim first (the glyphs nudged all round it in the rim
    /// colour), then the shadow, then the face over both. <paramref name="windowScale"/> turns the rim's
    /// 720-pixel width into this window's pixels.
    /// </summary>
    internal static void DrawLabelText(IWorldTextDrawer drawer, WorldLabel l, Vector2 topLeft, float px, float windowScale)
    {
        if (l.HasOutline)
        {
            float width = l.OutlineWidth * windowScale;
            var rim = ToRl(l.OutlineColor.WithAlpha(l.OutlineColor.A * l.Color.A));
            foreach (var d in UiRenderer.Ring) drawer.Draw(l.Text, topLeft + d * width, px, rim);
        }
        if (l.Shadowed)
        {
            var shade = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(l.Color.A * 110f));
            drawer.Draw(l.Text, topLeft + new Vector2(MathF.Max(1f, px / 16f)), px, shade);
        }
        drawer.Draw(l.Text, topLeft, px, ToRl(l.Color));
    }
}
