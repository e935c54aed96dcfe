using System.Runtime.InteropServices;

namespace Hexfield.Window.Tests;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client message.
/// (xdotool can only destroy or kill a window, which is not what the close button does.)
/// </summary>
public static class WindowClose
{
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    // XEvent is a union of 24 longs; the message is sent in one of that size.
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent Client;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref XEvent ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    public static void Send(string display, string window)
    {
        IntPtr d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var ev = new XEvent();
            ev.Client.Type = ClientMessage;
            ev.Client.Display = d;
            ev.Client.Window = nuint.Parse(window);
            ev.Client.MessageType = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev.Client.Format = 32;
            ev.Client.Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            ev.Client.Data1 = 0; // CurrentTime
            if (XSendEvent(d, ev.Client.Window, 0, 0, ref ev) == 0) throw new InvalidOperationException("XSendEvent failed");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }
}
