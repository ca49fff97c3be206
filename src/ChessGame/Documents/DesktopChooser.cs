using System.Diagnostics;

// The desktop's own file chooser, where it has one: zenity (GNOME's dialogs), run as a program of its own
// without a shell. CHESS_FILE_CHOOSER=built-in asks for the game's own chooser instead.
public static class DesktopChooser
{
    // Not in the headless game of the tests, which has no desktop to show a dialog on.
    public static bool Available => Environment.GetEnvironmentVariable("CHESS_FILE_CHOOSER") != "built-in"
        && Platform.Host.RequireCurrent().Backend is not Platform.Headless.HeadlessBackend && Zenity() != null;

    // The path chosen, or null when the chooser was cancelled or could not run.
    public static Task<string?> Ask(bool saving, string folder, string? name, string title) => Task.Run(() =>
    {
        var start = new ProcessStartInfo(Zenity()!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("--file-selection");
        start.ArgumentList.Add("--title=" + title);
        start.ArgumentList.Add("--filename=" + Path.Combine(folder, name ?? "") + (name == null ? "/" : ""));
        start.ArgumentList.Add("--file-filter=PGN | *.pgn *.PGN");
        start.ArgumentList.Add("--file-filter=* | *");
        if (saving)
        {
            start.ArgumentList.Add("--save");
            start.ArgumentList.Add("--confirm-overwrite");
        }
        try
        {
            using var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            string chosen = process.StandardOutput.ReadToEnd().TrimEnd('\n', '\r');
            process.WaitForExit();
            return process.ExitCode == 0 && chosen.Length > 0 ? chosen : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    });

    private static string? Zenity() => ProgramSearch.OnPath("zenity");
}
