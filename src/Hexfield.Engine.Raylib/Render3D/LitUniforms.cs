/*
 * Wraps one lit program and one outline program: the constructor looks up where their uniforms
 * live, and the setters send values to them. SetFrame goes first, with the light every surface
 * shares; SetSurface then runs before each surface draw and SetOutline before each run of hulls. A
 * uniform keeps its value in its program between draws, so the setters remember what they last
 * sent and skip repeats. That memory sits in a mutable struct: work on it by reference, as the
 * passes do, because a copy's memory would drift from what the program holds.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>Uniform locations of the lit and outline programs, with the last values sent so unchanged ones are skipped.</summary>
internal unsafe struct LitUniforms
{
    private readonly Shader _lit;
    private readonly Shader _outline;
    public readonly int ShadowMap, LightVP;
    private readonly int _uvOffset, _uvScale, _shading, _color2, _gradPos, _gradSpread;
    private readonly int _lightDir, _lightColor, _ambient, _shadowStrength, _receive, _shadowTexel;
    private readonly int _viewportSize, _width, _nearDepth;
    /// <summary>
    /// These mirror what the programs hold now, so a uniform set from elsewhere without updating
    /// its mirror would leave a later change wrongly skipped.
    /// </summary>
    private Vector2 _lastOffset, _lastScale;
    private int _lastShading, _lastReceive;
    private Vector4 _lastColor2;
    private float _lastPos, _lastSpread, _lastWidth, _lastNearDepth;

    public LitUniforms(Shader lit, Shader outline)
    {
        _lit = lit;
        _outline = outline;
        // A name the program lacks gives location -1, and setting that does nothing, so a program
        // without some of these uniforms still works here.
        ShadowMap = GetShaderLocation(lit, "shadowMap");
        LightVP = GetShaderLocation(lit, "lightVP");
        _uvOffset = GetShaderLocation(lit, "uvOffset");
        _uvScale = GetShaderLocation(lit, "uvScale");
        _shading = GetShaderLocation(lit, "shading");
        _color2 = GetShaderLocation(lit, "color2");
        _gradPos = GetShaderLocation(lit, "gradPosition");
        _gradSpread = GetShaderLocation(lit, "gradSpread");
        _lightDir = GetShaderLocation(lit, "lightDir");
        _lightColor = GetShaderLocation(lit, "lightColor");
        _ambient = GetShaderLocation(lit, "ambient");
        _shadowStrength = GetShaderLocation(lit, "shadowStrength");
        _receive = GetShaderLocation(lit, "receiveShadows");
        _shadowTexel = GetShaderLocation(lit, "shadowTexel");
        _viewportSize = GetShaderLocation(outline, "viewportSize");
        _width = GetShaderLocation(outline, "widthPixels");
        _nearDepth = GetShaderLocation(outline, "nearDepth");
        // NaN differs from every value, itself included, so the first comparison always sends; the
        // two ints use -1 instead, which receive (0 or 1) cannot equal.
        _lastOffset = new Vector2(float.NaN);
        _lastScale = new Vector2(float.NaN);
        _lastShading = _lastReceive = -1;
        _lastColor2 = new Vector4(float.NaN);
        _lastPos = _lastSpread = _lastWidth = _lastNearDepth = float.NaN;
        // A constant sampler slot for the shadow map, clear of the material maps.
        int slot = Renderer3D.ShadowSlot;
        // Sent once, as the slot never changes; BindShadowMap changes only which texture sits
        // there.
        SetShaderValue(lit, ShadowMap, &slot, ShaderUniformDataType.Int);
    }

    public void SetFrame(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, float shadowStrength, float texel, Matrix4x4 lightVP)
    {
        SetShaderValue(_lit, _lightDir, &lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _lightColor, &lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _ambient, &ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _shadowStrength, &shadowStrength, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _shadowTexel, &texel, ShaderUniformDataType.Float);
        // Transposed because the engine's matrices are in row-vector order.
        SetShaderValueMatrix(_lit, LightVP, Matrix4x4.Transpose(lightVP));
    }

    public void SetSurface(Material? m, bool receive, bool unlitOverride = false)
    {
        // The override wins even over a missing material; without either, shading is 0, with no
        // texture offset and a scale of one.
        int shading = unlitOverride ? 1 : m == null ? 0 : (int)m.Shading;
        if (shading != _lastShading) { _lastShading = shading; SetShaderValue(_lit, _shading, &shading, ShaderUniformDataType.Int); }
        var offset = m?.MainTextureOffset ?? Vector2.Zero;
        if (offset != _lastOffset) { _lastOffset = offset; SetShaderValue(_lit, _uvOffset, &offset, ShaderUniformDataType.Vec2); }
        var scale = m?.MainTextureScale ?? Vector2.One;
        if (scale != _lastScale) { _lastScale = scale; SetShaderValue(_lit, _uvScale, &scale, ShaderUniformDataType.Vec2); }
        int rec = receive ? 1 : 0;
        if (rec != _lastReceive) { _lastReceive = rec; SetShaderValue(_lit, _receive, &rec, ShaderUniformDataType.Int); }
        // Other shadings leave the gradient uniforms and their mirrors alone, so a gradient, a
        // plain surface and the same gradient again resend the shading but not the colours or
        // position.
        if (shading == (int)Shading.Gradient && m != null)
        {
            var c = m.GetColor("_Color2");
            var c2 = new Vector4(c.R, c.G, c.B, c.A);
            if (c2 != _lastColor2) { _lastColor2 = c2; SetShaderValue(_lit, _color2, &c2, ShaderUniformDataType.Vec4); }
            float pos = m.GetFloat("_Position");
            if (pos != _lastPos) { _lastPos = pos; SetShaderValue(_lit, _gradPos, &pos, ShaderUniformDataType.Float); }
            // A material without a spread gets 1, not whatever the previous gradient left behind.
            float spread = m.HasProperty("_Spread") ? m.GetFloat("_Spread") : 1f;
            if (spread != _lastSpread) { _lastSpread = spread; SetShaderValue(_lit, _gradSpread, &spread, ShaderUniformDataType.Float); }
        }
    }

    /// <summary>A negative near depth leaves the hull at its own depth.</summary>
    public void SetOutline(Vector2 viewport, float widthPixels, float nearDepth = -1f)
    {
        SetShaderValue(_outline, _viewportSize, &viewport, ShaderUniformDataType.Vec2);
        if (widthPixels != _lastWidth) { _lastWidth = widthPixels; SetShaderValue(_outline, _width, &widthPixels, ShaderUniformDataType.Float); }
        // The default of -1 is compared and sent like any other depth, which clears the one an
        // on-top outline left in the program.
        if (nearDepth != _lastNearDepth) { _lastNearDepth = nearDepth; SetShaderValue(_outline, _nearDepth, &nearDepth, ShaderUniformDataType.Float); }
    }
}
