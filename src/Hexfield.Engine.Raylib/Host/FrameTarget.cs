using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// The frame's four-sample picture, drawn into a target of ours and averaged onto the window by a program of
/// ours, where a multisampled window would have the driver do it. The picture is the same; the difference is
/// the start: Mesa's software rasteriser averages a multisampled window with internal programs it compiles
/// again at every start (about 80 ms on the window's thread), where ours comes from its shader cache. Used on
/// Linux and the BSDs (where that driver runs); elsewhere the window itself is multisampled as before.
/// </summary>
internal sealed unsafe class FrameTarget
{
    public const int Samples = 4;

    /// <summary>Whether this platform draws through a target (decided before the window opens).</summary>
    public static bool Wanted => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The framebuffer the frame draws into now; zero while the window's own is drawn to.</summary>
    public static uint Bound { get; private set; }

    private uint _fbo, _color, _depth;
    private int _width, _height;
    private Shader _average;
    private bool _failed;

    private delegate* unmanaged<int, uint*, void> _genFramebuffers, _genTextures, _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers, _deleteTextures, _deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindFramebuffer, _bindTexture, _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, byte, void> _texImage2DMultisample;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, uint, uint, int, void> _framebufferTexture2D;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private delegate* unmanaged<uint, void> _activeTexture;

    private const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Texture2DMultisample = 0x9100;
    private const uint Rgba8 = 0x8058, Depth24Stencil8 = 0x88F0, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    private const uint FramebufferComplete = 0x8CD5, Texture0 = 0x84C0, AverageUnit = 1;

    // The samples summed in order and scaled, as the driver's own averaging does.
    private const string AverageFragment = """
        #version 330
        uniform sampler2DMS frame;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = (texelFetch(frame, p, 0) + texelFetch(frame, p, 1) + texelFetch(frame, p, 2) + texelFetch(frame, p, 3)) * 0.25;
        }
        """;

    /// <summary>Looks up the GL calls and compiles the averaging program; false when this GL cannot (then the frame draws to the window as it is).</summary>
    public bool Init()
    {
        if (!Look())
        {
            Log.Warning("The GL library lacks multisampled targets; drawing without anti-aliasing.");
            _failed = true;
            return false;
        }
        // The position alone, as the depth program takes it.
        _average = LoadShaderFromMemory(Shaders.DepthVertex, AverageFragment);
        int unit = (int)AverageUnit;
        SetShaderValue(_average, GetShaderLocation(_average, "frame"), &unit, ShaderUniformDataType.Int);
        return true;
    }

    /// <summary>Binds the target at the window's drawable size (made or remade as that changes) for the frame to draw into.</summary>
    public void Begin(int width, int height)
    {
        // A minimised window has no drawable: nothing to see, and no reason to give the target up.
        if (_failed || _average.Id == 0 || width <= 0 || height <= 0) return;
        if (width != _width || height != _height || _fbo == 0)
        {
            Release();
            if (!Make(width, height))
            {
                Release();
                _failed = true;
                Log.Warning("The multisampled frame target could not be made; drawing without anti-aliasing.");
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Bound = _fbo;
    }

    /// <summary>Binds the frame's target again after a pass drew into another (raylib's texture mode ends on the window's).</summary>
    public static void Rebind()
    {
        if (Bound != 0) Rlgl.EnableFramebuffer(Bound);
    }

    /// <summary>Averages the frame onto the window (before it is read or presented); raylib's 2D program is left set to the averaging one.</summary>
    public void Resolve(int screenWidth, int screenHeight)
    {
        if (Bound == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Bound = 0;
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        _activeTexture(Texture0 + AverageUnit);
        _bindTexture(Texture2DMultisample, _color);
        _activeTexture(Texture0);
        Rlgl.SetShader(_average.Id, _average.Locs);
        DrawRectangle(0, 0, screenWidth, screenHeight, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        _activeTexture(Texture0 + AverageUnit);
        _bindTexture(Texture2DMultisample, 0);
        _activeTexture(Texture0);
    }

    public void Shutdown()
    {
        Release();
        if (_average.Id != 0) UnloadShader(_average);
        _average = default;
        Bound = 0;
    }

    private bool Make(int width, int height)
    {
        _width = width;
        _height = height;
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genTextures(1, &color);
        _genRenderbuffers(1, &depth);
        _fbo = fbo;
        _color = color;
        _depth = depth;
        _bindTexture(Texture2DMultisample, color);
        _texImage2DMultisample(Texture2DMultisample, Samples, Rgba8, width, height, 1);
        _bindTexture(Texture2DMultisample, 0);
        _bindRenderbuffer(Renderbuffer, depth);
        _renderbufferStorageMultisample(Renderbuffer, Samples, Depth24Stencil8, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, fbo);
        _framebufferTexture2D(Framebuffer, ColorAttachment0, Texture2DMultisample, color, 0);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        bool complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        return complete;
    }

    private void Release()
    {
        if (Bound == _fbo && _fbo != 0)
        {
            Rlgl.DisableFramebuffer();
            Bound = 0;
        }
        uint fbo = _fbo, color = _color, depth = _depth;
        if (fbo != 0) _deleteFramebuffers(1, &fbo);
        if (color != 0) _deleteTextures(1, &color);
        if (depth != 0) _deleteRenderbuffers(1, &depth);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    private bool Look()
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)GlProc.Get("glGenFramebuffers");
        _genTextures = (delegate* unmanaged<int, uint*, void>)GlProc.Get("glGenTextures");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProc.Get("glGenRenderbuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GlProc.Get("glDeleteFramebuffers");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)GlProc.Get("glDeleteTextures");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProc.Get("glDeleteRenderbuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlProc.Get("glBindFramebuffer");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)GlProc.Get("glBindTexture");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlProc.Get("glBindRenderbuffer");
        _texImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)GlProc.Get("glTexImage2DMultisample");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlProc.Get("glRenderbufferStorageMultisample");
        _framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)GlProc.Get("glFramebufferTexture2D");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlProc.Get("glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)GlProc.Get("glCheckFramebufferStatus");
        _activeTexture = (delegate* unmanaged<uint, void>)GlProc.Get("glActiveTexture");
        return _genFramebuffers != null && _genTextures != null && _genRenderbuffers != null && _deleteFramebuffers != null
            && _deleteTextures != null && _deleteRenderbuffers != null && _bindFramebuffer != null && _bindTexture != null
            && _bindRenderbuffer != null && _texImage2DMultisample != null && _renderbufferStorageMultisample != null
            && _framebufferTexture2D != null && _framebufferRenderbuffer != null && _checkFramebufferStatus != null && _activeTexture != null;
    }
}
