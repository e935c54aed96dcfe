using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>What the last frame drew (for the benchmark and checks).</summary>
public struct RenderStats
{
    public int Cameras;
    /// <summary>Mesh draw calls of the surfaces (an instanced call draws many objects).</summary>
    public int MeshDraws;
    /// <summary>Surfaces drawn, and those left out as wholly off screen.</summary>
    public int Objects, Culled;
    /// <summary>Surfaces drawn with their mesh's coarse stand-in (small on screen).</summary>
    public int Coarse;
    public int ShadowDraws;
    /// <summary>Whether the shadow map was drawn again this frame (only when something casting moved).</summary>
    public bool ShadowMapRedrawn;
    public int OutlineDraws;
    /// <summary>Triangles sent to the driver by the surface, shadow and outline passes (every instance counted).</summary>
    public long Triangles, ShadowTriangles, OutlineTriangles;
    public int Particles;
    public int Labels;
}

/// <summary>
/// Draws the 3D side of the object tree: every enabled camera in depth order with its backdrop, the mesh
/// renderers lit by the first directional light and ambient, soft shadows from a shadow map whose strength
/// the light sets, outlines, particles and world labels. Only reads state; every native object is cached
/// so a steady frame allocates nothing. Call <see cref="Init"/> once the window is open.
/// </summary>
public sealed unsafe partial class Renderer3D
{
    private readonly GpuCache _gpu = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Comparison<DrawItem> _backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private Shader _lit, _outline, _litInst, _depthInst, _outlineInst;
    private Raylib_cs.Material _litMat, _outlineMat, _litInstMat, _depthInstMat, _outlineInstMat;
    private LitUniforms _uInst;
    // The same lighting for surfaces that take no shadow, without the shadow map's taps.
    private Shader _flat, _flatInst;
    // What raylib's own 2D drawing goes through instead of its default program (same colour).
    private Shader _plain;
    private Raylib_cs.Material _flatMat, _flatInstMat;
    private LitUniforms _uFlat, _uFlatInst;
    private readonly Batches _batches = new(), _casterBatches = new(), _hullBatches = new();
    private RenderTexture2D _shadowTarget;
    private Texture2D _white;
    private Mesh _particleCube = null!;
    private bool _ready;
    private bool _shadowsOn;
    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;
    private LitUniforms _u;

    public RenderStats Stats;

    /// <summary>Draws world label text; the interface renderer may install its TrueType font here.</summary>
    public IWorldTextDrawer TextDrawer { get; set; } = new DefaultWorldTextDrawer();

    /// <summary>Side of the square shadow map in texels: what the shadowed area covers on screen, in steps.</summary>
    public int ShadowMapSize { get; private set; } = MinShadowMap;

    public const int MinShadowMap = 256, MaxShadowMap = 2048, ShadowMapStep = 256;

    private struct DrawItem
    {
        public MeshRenderer? Renderer;
        public float Depth;
    }

    /// <summary>Called once after the window opened.</summary>
    public void Init()
    {
        if (_ready) return;
        _lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _outline = LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        _u = new LitUniforms(_lit, _outline);
        _litInst = LoadInstanced(Shaders.LitInstancedVertex, Shaders.LitFragment);
        _depthInst = LoadInstanced(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        _outlineInst = LoadInstanced(Shaders.OutlineInstancedVertex, Shaders.OutlineFragment);
        _uInst = new LitUniforms(_litInst, _outlineInst);
        _flat = LoadShaderFromMemory(Shaders.LitVertex, Shaders.UnshadowedLitFragment);
        _flatInst = LoadInstanced(Shaders.LitInstancedVertex, Shaders.UnshadowedLitFragment);
        _uFlat = new LitUniforms(_flat, _outline);
        _uFlatInst = new LitUniforms(_flatInst, _outlineInst);
        _flatMat = MakeMaterial(_flat);
        _flatInstMat = MakeMaterial(_flatInst);
        _outlineInstMat = MakeMaterial(_outlineInst);
        _litInstMat = MakeMaterial(_litInst);
        _depthInstMat = MakeMaterial(_depthInst);
        _litMat = MakeMaterial(_lit);
        _outlineMat = MakeMaterial(_outline);
        _plain = LoadShaderFromMemory(Shaders.PlainVertex, Shaders.PlainFragment);
        Use2DProgram();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _particleCube = MeshBuilder.Box(Vector3.One);
        GpuCache.BindReleases();
        _ready = true;
    }

    /// <summary>Makes raylib's 2D drawing go through the plain program again (after a pass drew with another).</summary>
    internal void Use2DProgram() => Rlgl.SetShader(_plain.Id, _plain.Locs);

    // Raylib sends the instance matrices to the attribute its model-matrix slot names.
    private static Shader LoadInstanced(string vertex, string fragment)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    private static Raylib_cs.Material MakeMaterial(Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    private static RenderTexture2D LoadShadowTarget(int size)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        t.Texture.Width = size;
        t.Texture.Height = size;
        t.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        t.Depth.Width = size;
        t.Depth.Height = size;
        t.Depth.Format = PixelFormat.CompressedPvrtRgba; // any non-zero format: only the id is sampled
        t.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Id)) Log.Warning("Shadow map framebuffer is incomplete; shadows are off.");
        return t;
    }

    /// <summary>Draws every camera's view of the world, in camera depth order. Only reads state.</summary>
    public void Render(Runtime runtime)
    {
        if (!_ready) return;
        Screen.Width = GetScreenWidth();
        Screen.Height = GetScreenHeight();
        Stats = default;
        _gpu.BeginFrame();
        var index = runtime.Service<SceneIndex>();
        RefreshOutlines(index);

        var sun = Light.Sun;
        _shadowsOn = sun != null && sun.Shadows != LightShadows.None && sun.ShadowStrength > 0f;
        if (_shadowsOn) DrawShadowMap(index, sun!);
        // Raylib's framebuffer calls (the shadow target's making, checking, texture mode) end on the window's:
        // the frame goes on in its own target.
        FrameTarget.Rebind();
        SetFrameUniforms(sun);

        Camera.GetAllCameras(_cameras);
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(_cameras[i], index);
        Stats.Cameras = _cameras.Count;
        // The world is drawn while the interface is prepared.
        HandOver();
    }

    private static void RefreshOutlines(SceneIndex index)
    {
        for (int i = 0; i < index.Outlines.Count; i++)
            if (index.Outlines[i].NeedsRefresh) index.Outlines[i].Refresh();
    }

    private void DrawCamera(Camera cam, SceneIndex index)
    {
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        int rw = GetRenderWidth(), rh = GetRenderHeight();
        var r = cam.Rect;
        int px = (int)(r.X * rw), py = (int)(r.Y * rh), pw = Math.Max(1, (int)(r.Width * rw)), ph = Math.Max(1, (int)(r.Height * rh));

        Rlgl.DrawRenderBatchActive();
        ClearFor(cam, px, py, pw, ph, sw, sh);
        // The clear goes to the rasteriser now: it clears while the surfaces are sorted and sent.
        HandOver();

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back faces

        BindShadowMap();
        // Opaque surfaces cover what is behind them (alpha 1): blending would only cost a software rasteriser a
        // read of every sample under them.
        Rlgl.DisableColorBlend();
        DrawOpaque(cam, index);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (cam.ClearFlags == CameraClear.Gradient) DrawBackdrop(cam, sw, sh, rw, rh, px, py, pw, ph, savedProjection, savedView);
        DrawOutlines(cam, index, pw, ph, onTop: false);
        DrawTransparent(cam, index);
        // Last: these leave the depth buffer near the camera where they were drawn.
        DrawOutlines(cam, index, pw, ph, onTop: true);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);

        DrawLabels(cam, index, sw, sh);
        Rlgl.DrawRenderBatchActive();
    }

    private static void ClearFor(Camera cam, int px, int py, int pw, int ph, int sw, int sh)
    {
        if (cam.ClearFlags == CameraClear.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        var top = ToRl(cam.BackgroundColor);
        if (cam.ClearFlags == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        else Rlgl.ClearColor(top.R, top.G, top.B, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The gradient backdrop, drawn after the opaque surfaces at the far end of the depth range: it fills only
    /// what they left uncovered (as if drawn first and covered), so a view filled with the world shades none of it.
    /// </summary>
    private static void DrawBackdrop(Camera cam, int sw, int sh, int rw, int rh, int px, int py, int pw, int ph, Matrix4x4 projection2D, Matrix4x4 view2D)
    {
        Rlgl.DrawRenderBatchActive();
        var projection3D = Rlgl.GetMatrixProjection();
        var view3D = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, rw, rh);
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(view2D);
        Rlgl.DisableDepthMask();
        // 2D is in window pixels with y down; a batch's first shape lies at the far plane, where only cleared depth passes.
        var r = cam.Rect;
        int x = (int)(r.X * sw), y = (int)((1f - r.Y - r.Height) * sh);
        DrawRectangleGradientV(x, y, (int)MathF.Ceiling(r.Width * sw), (int)MathF.Ceiling(r.Height * sh), ToRl(cam.BackgroundColor), ToRl(cam.BackgroundBottomColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.SetMatrixProjection(projection3D);
        Rlgl.SetMatrixModelView(view3D);
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Shutdown()
    {
        if (!_ready) return;
        _gpu.Clear();
        UnloadShadowTarget();
        // The materials own only their map array; the shaders are unloaded separately.
        _litMat.Shader = default;
        UnloadShader(_lit);
        UnloadShader(_outline);
        UnloadShader(_litInst);
        UnloadShader(_depthInst);
        UnloadShader(_outlineInst);
        UnloadShader(_flat);
        UnloadShader(_flatInst);
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        UnloadShader(_plain);
        _ready = false;
    }
}
