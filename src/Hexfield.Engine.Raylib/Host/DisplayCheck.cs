using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Hexfield.Engine.Raylib;

/// <summary>
/// Tells whether a window can open before any native call is made: raylib's window call takes the whole
/// process down when there is no display. Our native library speaks X11 only, so on Linux a Wayland
/// session counts through its XWayland display.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "hexfield: no display found (set DISPLAY or run under a desktop session)";

    /// <summary>Where an X display name points: a Unix socket path, or a TCP host and port.</summary>
    public readonly record struct XEndpoint(string? SocketPath, string? Host, int Port);

    public static bool DisplayAvailable() => Problem() == null;

    private static Task<string?>? _ahead;

    /// <summary>
    /// Starts the check on a worker: connecting the first socket loads a good part of the networking code, which
    /// the start's other work need not wait for. The next <see cref="Problem()"/> takes its answer.
    /// </summary>
    public static void CheckAhead()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Volatile.Write(ref _ahead, Task.Run(() => Problem(display, e => Answers(display!, e))));
    }

    /// <summary>Why no window can open, as one line for the player; null when the display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Interlocked.Exchange(ref _ahead, null) is { } ahead) return ahead.GetAwaiter().GetResult();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return Problem(display, e => Answers(display!, e));
    }

    // A local display is asked the way the window will ask it, through the X library's own connection (its
    // handshake and authorisation included): the managed sockets would load their whole stack for one connect.
    private static bool Answers(string display, XEndpoint e) => (e.SocketPath != null ? XcbConnects(display) : null) ?? CanConnect(e);

    // Null when the library is not there to ask.
    private static bool? XcbConnects(string display)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var connection = XcbConnect(display, IntPtr.Zero);
            try
            {
                return XcbConnectionHasError(connection) == 0;
            }
            finally
            {
                XcbDisconnect(connection);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XcbConnect(string display, IntPtr screen);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_connection_has_error")]
    private static partial int XcbConnectionHasError(IntPtr connection);

    [LibraryImport("libxcb.so.1", EntryPoint = "xcb_disconnect")]
    private static partial void XcbDisconnect(IntPtr connection);

    /// <summary>The line for a DISPLAY value, with <paramref name="answers"/> telling whether an endpoint is there.</summary>
    public static string? Problem(string? display, Func<XEndpoint, bool> answers)
    {
        if (string.IsNullOrWhiteSpace(display)) return NoDisplayMessage;
        // The value is the user's: quoted, so stray control characters never reach the terminal raw.
        if (ParseDisplay(display) is not { } e) return $"hexfield: DISPLAY '{Log.Quote(display, 80)}' is not a display name";
        return answers(e) ? null : $"hexfield: the display '{Log.Quote(display, 80)}' could not be opened (nothing answers there)";
    }

    /// <summary>
    /// Parses "[host]:display[.screen]". An empty host or "unix" means the local socket; a host that is a path
    /// (as some launchers hand out) is the socket itself. Null for anything unusable.
    /// </summary>
    public static XEndpoint? ParseDisplay(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return null;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        string number = dot < 0 ? rest : rest[..dot];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit) || !int.TryParse(number, out int n) || n > 59535) return null;
        if (host.StartsWith('/')) return new XEndpoint(display[..(colon + 1 + number.Length)], null, 0);
        if (host.Length == 0 || host == "unix") return new XEndpoint($"/tmp/.X11-unix/X{n}", null, 0);
        return new XEndpoint(null, host, 6000 + n);
    }

    public static bool CanConnect(XEndpoint e)
    {
        if (e.SocketPath != null)
        {
            // The socket file, or (on Linux) the abstract socket of the same name when the file is hidden from us.
            return TryUnix(e.SocketPath) || (OperatingSystem.IsLinux() && e.SocketPath.StartsWith("/tmp/") && TryUnix("\0" + e.SocketPath));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(e.Host!, e.Port).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException)
        {
            return false;
        }
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
