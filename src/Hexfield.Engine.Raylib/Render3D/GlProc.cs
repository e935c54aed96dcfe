using System.Runtime.InteropServices;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// GL entry points raylib does not wrap, from the system's GL library: its exports (every GL 1.1 call on every
/// platform, all of them with libglvnd and on macOS), else the library's own lookup (which wants a current
/// context). Null where neither has it.
/// </summary>
internal static unsafe class GlProc
{
    private static readonly nint Lib = Load();
    private static readonly delegate* unmanaged<byte*, nint> Lookup = FindLookup();

    public static void* Get(string name)
    {
        if (Lib == 0) return null;
        if (NativeLibrary.TryGetExport(Lib, name, out var f)) return (void*)f;
        if (Lookup == null) return null;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return (void*)Lookup(p);
    }

    private static nint Load()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var handle) ? handle : 0;
    }

    private static delegate* unmanaged<byte*, nint> FindLookup()
    {
        if (Lib == 0) return null;
        string name = OperatingSystem.IsWindows() ? "wglGetProcAddress" : OperatingSystem.IsMacOS() ? "" : "glXGetProcAddressARB";
        return name.Length > 0 && NativeLibrary.TryGetExport(Lib, name, out var f) ? (delegate* unmanaged<byte*, nint>)f : null;
    }
}
