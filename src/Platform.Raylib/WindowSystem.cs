using System.Net.Sockets;

namespace Platform.Raylib;

/// <summary>
/// Checks for a display before the window library tries: the library's GLFW speaks X11 only (Wayland desktops
/// run it through XWayland), and when it cannot connect it crashes inside its set-up instead of reporting.
/// The check knocks on the server's socket and hangs up at once; it speaks no X, so the server has nothing
/// to remember of it and the library's own connection, made later, is its first.
/// </summary>
internal static class WindowSystem
{
    private const int X_TCP_PORT = 6000;
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Unavailable() =>
        OperatingSystem.IsLinux() ? Unavailable(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    internal static string? Unavailable(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is unset)";
        if (!TryParse(display, out var host, out var number)) return $"DISPLAY={display} is not an X display name (like :0)";
        return Answers(host, number) ? null : $"no X server answers at DISPLAY={display}";
    }

    // "[host]:number[.screen]"; an empty host or "unix" is this machine's socket.
    private static bool TryParse(string display, out string host, out int number)
    {
        number = -1;
        var colon = display.LastIndexOf(':');
        host = colon > 0 ? display[..colon] : "";
        if (host.StartsWith("unix/", StringComparison.Ordinal)) host = host[5..];
        var rest = colon >= 0 ? display[(colon + 1)..] : "";
        var dot = rest.IndexOf('.');
        return int.TryParse(dot >= 0 ? rest[..dot] : rest, System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static bool Answers(string host, int number)
    {
        if (host is "" or "unix")
        {
            // The server listens on a socket file and on the same name in the abstract namespace.
            var path = $"/tmp/.X11-unix/X{number}";
            return Knock(new UnixDomainSocketEndPoint(path), ProtocolType.Unspecified)
                || Knock(new UnixDomainSocketEndPoint("\0" + path), ProtocolType.Unspecified);
        }
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, X_TCP_PORT + number).Wait(ConnectTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }

    private static bool Knock(System.Net.EndPoint endPoint, ProtocolType protocol)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, protocol);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
