using System.Runtime.InteropServices;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Hands the driver what has been drawn so far without waiting for it. A software rasteriser draws nothing
/// until it is handed the work, so a few hand-overs along a long pass let it draw the first part on its own
/// threads while this one prepares the rest; a hardware driver takes it as a hint.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    public static void Now()
    {
        if (!_looked) Look();
        if (_flush != null) _flush();
    }

    private static void Look()
    {
        _looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var f))
            _flush = (delegate* unmanaged<void>)f;
    }
}
