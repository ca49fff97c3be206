using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// Checks for a display before the window library tries: the library's GLFW speaks X11 only (Wayland desktops
/// run it through XWayland), and raylib does not check that GLFW started, so a display it cannot use (none,
/// a refused connection, no GLX) crashes it inside its set-up instead of reporting.
/// The check opens a real X connection and holds it while the window opens: an X server resets when its last
/// client leaves, and a connection that arrives during the reset is refused, so a check that only knocked and
/// hung up could make the library's own connection fail.
/// </summary>
internal static class WindowSystem
{
    private const int X_TCP_PORT = 6000;
    private const string GL_LIBRARY = "libGL.so.1";
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    [DllImport(XLib.LIBRARY)] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(GL_LIBRARY)] private static extern bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>A connection to the X server of DISPLAY, to hold while the window opens; null off Linux.</summary>
    /// <exception cref="WindowUnavailableException">No window can be opened there, and why.</exception>
    public static HeldConnection? Connect()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var held = Connect(display, out var why);
        return held ?? throw new WindowUnavailableException($"Could not open a window: {why}.");
    }

    /// <summary>Null when a window can be tried, else why not (the connection made to find out is closed).</summary>
    internal static string? Unavailable(string? display)
    {
        using var held = Connect(display, out var why);
        return why;
    }

    internal static HeldConnection? Connect(string? display, out string? why)
    {
        why = null;
        if (string.IsNullOrEmpty(display))
        {
            why = "no X display (DISPLAY is unset)";
            return null;
        }
        if (!TryParse(display, out var host, out var number))
        {
            why = $"DISPLAY={display} is not an X display name (like :0)";
            return null;
        }
        IntPtr connection;
        try { connection = XOpenDisplay(display); }
        catch (DllNotFoundException)
        {
            why = $"the X client library ({XLib.LIBRARY}) is missing";
            return null;
        }
        if (connection == IntPtr.Zero)
        {
            // Only now knock: whether the server is there or would not let us in says what to do.
            why = Answers(host, number)
                ? $"the X server at DISPLAY={display} refused the connection (XAUTHORITY={Environment.GetEnvironmentVariable("XAUTHORITY") ?? "unset"})"
                : $"no X server answers at DISPLAY={display}";
            return null;
        }
        var held = new HeldConnection(connection);
        why = OpenGlMissing(connection, display);
        if (why == null) return held;
        held.Dispose();
        return null;
    }

    private static string? OpenGlMissing(IntPtr connection, string display)
    {
        try
        {
            return glXQueryExtension(connection, out _, out _) ? null : $"the X server at DISPLAY={display} has no OpenGL (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the OpenGL library ({GL_LIBRARY}) is missing";
        }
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

/// <summary>An open X connection, closed on Dispose.</summary>
internal sealed class HeldConnection(IntPtr display) : IDisposable
{
    private IntPtr display = display;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XLib.XCloseDisplay(display); // always 0
        display = IntPtr.Zero;
    }
}
