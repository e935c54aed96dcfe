namespace Hexfield.Engine.Raylib;

/// <summary>
/// Hands the driver what has been drawn so far without waiting for it. A software rasteriser draws nothing
/// until it is handed the work, so a few hand-overs along a long pass let it draw the first part on its own
/// threads while this one prepares the rest; a hardware driver takes it as a hint.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)GlProc.Get("glFlush");

    public static void Now()
    {
        if (Flush != null) Flush();
    }
}
