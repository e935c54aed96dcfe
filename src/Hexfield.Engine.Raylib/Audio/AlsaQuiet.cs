using System.Runtime.InteropServices;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// On a machine without a sound card ALSA prints a screen of errors while the audio device probes its
/// back ends. The game reports a missing device itself in one line, so ALSA's own messages are muted.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        // The handler is variadic in C; a callee that ignores the trailing arguments is safe to call that way.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
