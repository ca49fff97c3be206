using System.Diagnostics;

namespace Platform;

/// <summary>Hands a web address to something that opens it.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was not handed on.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens an address with the system's opener (xdg-open), started without a shell and given the address
/// as its one argument. Only absolute http and https addresses are handed on: anything else (a file,
/// another scheme, text that would read as an option) is refused.
/// </summary>
public sealed class SystemUrlOpener(string command = "xdg-open", Action<LogLevel, string>? log = null) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log?.Invoke(LogLevel.Warning, $"Not opened, not a web address: {url}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Invoke(LogLevel.Warning, $"Could not open {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>Keeps the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
