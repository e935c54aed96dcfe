using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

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

    /// <summary>Why no window can open, as one line for the player; null when the display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return Problem(Environment.GetEnvironmentVariable("DISPLAY"), CanConnect);
    }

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
        // Straight through libc: the managed sockets would load and compile their whole stack before the
        // window, at every start, for one local connect.
        if (OperatingSystem.IsLinux() && TryUnixNative(path) is { } answered) return answered;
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

    private const int AfUnix = 1, SockStream = 1, SunPathLength = 108;

    // Whether something listens at the Unix socket (a leading NUL names an abstract one); null when libc
    // could not be asked, and the managed sockets decide.
    private static unsafe bool? TryUnixNative(string path)
    {
        int length = Encoding.UTF8.GetByteCount(path);
        if (length >= SunPathLength) return null;
        try
        {
            int fd = Socket(AfUnix, SockStream, 0);
            if (fd < 0) return null;
            try
            {
                // struct sockaddr_un: the family (2 bytes), then the path.
                byte* address = stackalloc byte[2 + SunPathLength];
                new Span<byte>(address, 2 + SunPathLength).Clear();
                *(ushort*)address = AfUnix;
                Encoding.UTF8.GetBytes(path, new Span<byte>(address + 2, SunPathLength));
                // A path socket's length counts its closing NUL; an abstract one's is exactly its bytes.
                int size = 2 + length + (path.StartsWith('\0') ? 0 : 1);
                return Connect(fd, address, size) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int Socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static unsafe partial int Connect(int fd, byte* address, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
