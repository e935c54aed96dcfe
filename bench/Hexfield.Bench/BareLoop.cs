/*
 * Replays a fixed picture through raylib and rlgl from arrays filled once in the constructor, so a
 * frame costs little beyond the draw calls. The constructor uploads meshes, converts matrices and
 * colours, fits a light volume round the scene and creates the shadow map. Frame then draws the
 * background, the shadow map when it is due, the lit meshes, and last the panels and texts. The
 * camera, sun and ambient colour are read only at construction, so later changes to them do not
 * show. Construction, Frame and Dispose all need an open window.
 */
using System.Numerics;
using Hexfield.Engine;
using Hexfield.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Bench;

/// <summary>One thing the bare loop draws: a mesh at a world matrix in a colour.</summary>
internal readonly record struct BareItem(Hexfield.Engine.Mesh Mesh, Matrix4x4 World, Hexfield.Engine.Color Color, bool Casts);

/// <summary>One interface panel the bare loop draws, in window pixels (top-left, y down).</summary>
internal readonly record struct BarePanel(Rectangle Rect, float Radius, Raylib_cs.Color Color, float Border, Raylib_cs.Color BorderColor);

/// <summary>One text the bare loop draws, in window pixels (top-left, y down).</summary>
internal readonly record struct BareText(UiFont Font, string Text, Vector2 TopLeft, float Size, Raylib_cs.Color Color);

/// <summary>
/// The same picture drawn straight with raylib: the same uploaded meshes, the same shaders, the same
/// shadow pass and the same matrices, all precomputed, with no scene walk; the same texts with the same
/// font. The lower bound for our renderer.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly int ShadowSize;
    /// <summary>
    /// Texture unit that holds the shadow map while the meshes are drawn. DrawMesh binds the
    /// material's own maps from unit 0 up, and the default material has no texture at this index,
    /// so the binding survives.
    /// </summary>
    private const int Slot = 10;
    private readonly BarePanel[] _panels;
    /// <summary>The share of frames that draw the shadow map again (ours draws it only when a caster moved).</summary>
    public double ShadowShare { get; set; } = 1.0;
    /// <summary>
    /// Starts at one so that the first frame draws the shadow map whatever the share, before any
    /// lit pass samples it.
    /// </summary>
    private double _shadowDue = 1.0;
    private readonly Raylib_cs.Mesh[] _meshes;
    /// <summary>
    /// Holds each distinct mesh once, whereas _meshes repeats it for every item that uses it;
    /// Dispose walks this list so that nothing is unloaded twice.
    /// </summary>
    private readonly List<Raylib_cs.Mesh> _uploaded = new();
    private readonly Matrix4x4[] _worlds;
    private readonly Raylib_cs.Color[] _colors;
    private readonly bool[] _casts;
    private readonly BareText[] _texts;
    private readonly Shader _lit, _depth;
    private readonly Raylib_cs.Material _litMat, _depthMat;
    private readonly RenderTexture2D _shadow;
    private readonly Matrix4x4 _camProj, _camView, _lightProj, _lightView, _lightVP;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locStrength, _locTexel, _locLightVP;
    private readonly Vector3 _lightDir, _lightColor, _ambient;
    private readonly bool _shadows;
    private readonly Raylib_cs.Color _top, _bottom;

    /// <summary>
    /// Takes the shadow volume from the union of the cells' bounds, so the list must hold at least
    /// one cell: cells[0] throws on an empty one.
    /// </summary>
    public BareLoop(Camera cam, Light sun, List<MeshRenderer> cells, bool shadows)
        : this(cam, sun, cells.Select(r => new BareItem(r.Mesh!, r.Transform.LocalToWorldMatrix, r.EffectiveColor, r.CastShadows)).ToList(),
            cells.Aggregate(cells[0].Bounds, (b, r) => { b.Encapsulate(r.Bounds); return b; }), shadows, [], [], 2048)
    {
    }

    public BareLoop(Camera cam, Light sun, List<BareItem> items, Bounds box, bool shadows, List<BareText> texts, List<BarePanel> panels, int shadowSize)
    {
        _shadows = shadows;
        ShadowSize = shadowSize;
        _panels = panels.ToArray();
        var uploads = new Dictionary<Hexfield.Engine.Mesh, Raylib_cs.Mesh>();
        _meshes = new Raylib_cs.Mesh[items.Count];
        _worlds = new Matrix4x4[items.Count];
        _colors = new Raylib_cs.Color[items.Count];
        _casts = new bool[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            if (!uploads.TryGetValue(items[i].Mesh, out var m))
            {
                uploads[items[i].Mesh] = m = MeshUpload.Upload(items[i].Mesh);
                _uploaded.Add(m);
            }
            _meshes[i] = m;
            // System.Numerics keeps a translation in M41 to M43, raylib in M14 to M34, so matrices
            // are transposed before they reach raylib. A shift of 5 along x moves from M41 to M14.
            _worlds[i] = Matrix4x4.Transpose(items[i].World);
            var c = items[i].Color;
            // The cast truncates: a channel of 0.5 gives 127.5 and is stored as 127.
            _colors[i] = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
            _casts[i] = items[i].Casts;
        }
        _texts = texts.ToArray();
        _camProj = Matrix4x4.Transpose(cam.ProjectionMatrix);
        _camView = Matrix4x4.Transpose(cam.WorldToCameraMatrix);
        _top = new Raylib_cs.Color((byte)(cam.BackgroundColor.R * 255), (byte)(cam.BackgroundColor.G * 255), (byte)(cam.BackgroundColor.B * 255), (byte)255);
        _bottom = new Raylib_cs.Color((byte)(cam.BackgroundBottomColor.R * 255), (byte)(cam.BackgroundBottomColor.G * 255), (byte)(cam.BackgroundBottomColor.B * 255), (byte)255);

        // One radius sizes the whole light volume. With 5.5, the eye stands 11 behind the centre
        // and the far plane lies at 22, so the scene fills depths 5.5 to 16.5, well inside both
        // planes.
        float radius = box.Extents.Length() + 0.5f;
        var dir = Vector3.Normalize(sun.Direction);
        var eye = box.Center - dir * radius * 2f;
        // The product places the light in the world, rotation first and then position; its inverse
        // takes world points into the light's space.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(MathX.LookRotation(dir, Vector3.UnitY)) * Matrix4x4.CreateTranslation(eye), out var view);
        float n = 0.05f, f = radius * 4f;
        // Orthographic, for row vectors looking along +Z: x and y of plus or minus radius map to
        // plus or minus 1, depth n to -1 and depth f to +1, which is OpenGL's clip range.
        var proj = new Matrix4x4 { M11 = 1f / radius, M22 = 1f / radius, M33 = 2f / (f - n), M43 = -(f + n) / (f - n), M44 = 1f };
        _lightProj = Matrix4x4.Transpose(proj);
        _lightView = Matrix4x4.Transpose(view);
        // Multiplied in row-vector order first and transposed after; transposing the factors
        // without swapping them would give a different matrix.
        _lightVP = Matrix4x4.Transpose(view * proj);
        _lightDir = dir;
        var lc = sun.Color * sun.Intensity;
        _lightColor = new Vector3(lc.R, lc.G, lc.B);
        var amb = RenderSettings.AmbientColor;
        _ambient = new Vector3(amb.R, amb.G, amb.B);

        _lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _litMat = LoadMaterialDefault();
        _litMat.Shader = _lit;
        _depthMat = LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _locLightDir = GetShaderLocation(_lit, "lightDir");
        _locLightColor = GetShaderLocation(_lit, "lightColor");
        _locAmbient = GetShaderLocation(_lit, "ambient");
        _locStrength = GetShaderLocation(_lit, "shadowStrength");
        _locTexel = GetShaderLocation(_lit, "shadowTexel");
        _locLightVP = GetShaderLocation(_lit, "lightVP");
        // Locals, because SetShaderValue takes an address and a const has none. These uniforms
        // keep their values in the shader program, so setting them once is enough.
        int slot = Slot, one = 1;
        var uvScale = Vector2.One;
        SetShaderValue(_lit, GetShaderLocation(_lit, "shadowMap"), &slot, ShaderUniformDataType.Int);
        SetShaderValue(_lit, GetShaderLocation(_lit, "receiveShadows"), &one, ShaderUniformDataType.Int);
        SetShaderValue(_lit, GetShaderLocation(_lit, "uvScale"), &uvScale, ShaderUniformDataType.Vec2);

        _shadow = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // BeginTextureMode reads the target's size from Texture, so it is filled in although no
        // colour texture is attached.
        _shadow.Texture.Width = ShadowSize;
        _shadow.Texture.Height = ShadowSize;
        // The false asks for a texture, not a renderbuffer, since the lit shader has to sample it.
        _shadow.Depth.Id = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        Rlgl.FramebufferAttach(_shadow.Id, _shadow.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
    }

    public void Frame(Action? beforePresent = null)
    {
        BeginDrawing();
        ClearBackground(_top);
        DrawRectangleGradientV(0, 0, GetScreenWidth(), GetScreenHeight(), _top, _bottom);
        // Shapes are batched but DrawMesh draws at once; without this flush the gradient would be
        // drawn later, over the meshes.
        Rlgl.DrawRenderBatchActive();

        // Adds up the share and draws on reaching one. At 0.25 the sums are 1.25 (draw, leaving
        // 0.25), 0.5, 0.75, 1.0 (draw), so frames 1, 4, 8 and so on redraw; at 0 only the first
        // does.
        _shadowDue += ShadowShare;
        if (_shadows && _shadowDue >= 1.0)
        {
            _shadowDue -= 1.0;
            BeginTextureMode(_shadow);
            Rlgl.Viewport(0, 0, ShadowSize, ShadowSize);
            Rlgl.ClearScreenBuffers();
            // Set after BeginTextureMode, which loads matrices of its own.
            Rlgl.SetMatrixProjection(_lightProj);
            Rlgl.SetMatrixModelView(_lightView);
            Rlgl.EnableDepthTest();
            // Culls front faces, so the map stores the far sides and lit surfaces are less prone
            // to shadowing themselves. Back-face culling must return before the lit pass.
            Rlgl.SetCullFace(0);
            for (int i = 0; i < _worlds.Length; i++)
                if (_casts[i]) DrawMesh(_meshes[i], _depthMat, _worlds[i]);
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            EndTextureMode();
        }

        var lightDir = _lightDir;
        var lightColor = _lightColor;
        var ambient = _ambient;
        float strength = _shadows ? 1f : 0f, texel = 1f / ShadowSize;
        SetShaderValue(_lit, _locLightDir, &lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locLightColor, &lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locAmbient, &ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _locStrength, &strength, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _locTexel, &texel, ShaderUniformDataType.Float);
        SetShaderValueMatrix(_lit, _locLightVP, _lightVP);

        // Kept for the panels and texts, which are laid out in window pixels and need the 2D
        // matrices back after the meshes.
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        Rlgl.SetMatrixProjection(_camProj);
        Rlgl.SetMatrixModelView(_camView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(_shadow.Depth.Id);
        // Back to unit 0, because later texture binds go to whichever unit is active.
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < _worlds.Length; i++)
        {
            // One material serves all the items: DrawMesh sends the colour at once, so the next
            // pass may overwrite it.
            _litMat.Maps[0].Color = _colors[i];
            DrawMesh(_meshes[i], _litMat, _worlds[i]);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        for (int i = 0; i < _panels.Length; i++)
        {
            ref readonly var p = ref _panels[i];
            if (p.Color.A > 0)
            {
                if (p.Radius <= 0f) DrawRectangleRec(p.Rect, p.Color);
                else DrawRectangleRounded(p.Rect, Math.Clamp(2f * p.Radius / MathF.Min(p.Rect.Width, p.Rect.Height), 0f, 1f), Math.Clamp((int)(p.Radius * 0.5f), 4, 24), p.Color);
            }
            if (p.Border > 0f)
                DrawRectangleRoundedLinesEx(p.Rect, Math.Clamp(2f * p.Radius / MathF.Min(p.Rect.Width, p.Rect.Height), 0f, 1f), Math.Clamp((int)(p.Radius * 0.5f), 4, 24), p.Border, p.BorderColor);
        }
        for (int i = 0; i < _texts.Length; i++) _texts[i].Font.Draw(_texts[i].Text, _texts[i].TopLeft, _texts[i].Size, _texts[i].Color);
        // Flushes panels and texts so that the callback, which runs before the buffers swap, can
        // read the finished picture.
        Rlgl.DrawRenderBatchActive();
        beforePresent?.Invoke();
        EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in _uploaded) UnloadMesh(m);
        Rlgl.UnloadFramebuffer(_shadow.Id);
        Rlgl.UnloadTexture(_shadow.Depth.Id);
        UnloadShader(_lit);
        UnloadShader(_depth);
    }
}
