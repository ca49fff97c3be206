using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Backend;

namespace Platform.Raylib.Tests;

/// <summary>
/// A private X server (Xvfb) on a display it picks itself, for the real window under test. It runs under a
/// small shell that ends it (SIGTERM, so its socket and lock file go) when our end of the shell's input
/// closes: at Dispose, or when this test host dies however it dies. -noreset: a server resets when its last
/// client leaves, and a connection arriving during the reset is refused.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const string SERVER = "Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset \"$@\" </dev/null 2>/dev/null & server=$!; "
        + "cat >/dev/null; kill -TERM $server; wait $server";

    private readonly Process watch;

    private VirtualDisplay(Process watch, string name)
    {
        this.watch = watch;
        Name = name;
    }

    public string Name { get; }

    /// <param name="serverArgs">Added to the server's own, e.g. "-extension", "GLX" for a server without OpenGL.</param>
    public static VirtualDisplay Start(params string[] serverArgs)
    {
        if (!OnPath("Xvfb")) throw new InvalidOperationException("Xvfb is missing: install it with sudo apt-get install xvfb (./test.sh does).");
        var start = new ProcessStartInfo("bash") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(SERVER);
        start.ArgumentList.Add("xvfb");
        foreach (var arg in serverArgs) start.ArgumentList.Add(arg);
        var watch = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var line = watch.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(watch);
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        return new VirtualDisplay(watch, ":" + line.Result.Trim());
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));

    private static void Stop(Process watch)
    {
        watch.StandardInput.Close();
        if (!watch.WaitForExit(10_000)) watch.Kill(entireProcessTree: true);
        watch.Dispose();
    }

    public void Dispose() => Stop(watch);
}

/// <summary>One window for all window tests: the window library holds a single window per process.</summary>
public sealed class WindowFixture : IDisposable
{
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public WindowFixture()
    {
        Display = VirtualDisplay.Start();
        // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
        if (setenv("DISPLAY", Display.Name, 1) != 0) throw new InvalidOperationException("setenv DISPLAY failed");
        Environment.SetEnvironmentVariable("DISPLAY", Display.Name);
        Backend = new RaylibBackend("Window tests", 540, 960, openAudio: true);
    }

    public VirtualDisplay Display { get; }
    public RaylibBackend Backend { get; }
    public readonly InputState Input = new();

    public Vector2 WindowPosition => Raylib_cs.Raylib.GetWindowPosition();

    /// <summary>The window's X id, found by its title (the library hands out no X handle).</summary>
    public string WindowId => windowId ??= XDoTool("search", "--name", "^Window tests$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    private string? windowId;

    /// <summary>Runs xdotool on the test display and waits for it.</summary>
    public string XDoTool(params string[] args)
    {
        using var process = StartXDoTool(args);
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool hung");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output;
    }

    public Process StartXDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display.Name;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
    }

    /// <summary>One frame as the host runs it: input, then the frame shown.</summary>
    public void Frame(DrawList list, bool changed = true)
    {
        Input.BeginFrame();
        Backend.PollInput(Input);
        Backend.Present(list, changed);
        Backend.WaitForNextFrame(60);
    }

    public void Dispose()
    {
        // The X server goes even when the window's closing fails: it would outlive the test run.
        try { Backend.Dispose(); }
        finally { Display.Dispose(); }
    }
}

[CollectionDefinition("window")]
public class WindowCollection : ICollectionFixture<WindowFixture>;
