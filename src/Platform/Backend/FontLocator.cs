using System.Diagnostics;

namespace Platform.Backend;

/// <summary>The font file for a face could not be found on this machine.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);

/// <summary>
/// Finds the system font file of each face: first in the Debian folder of fonts-dejavu-core, then
/// through fontconfig (fc-match, started without a shell), which costs a process per face at start.
/// Pure file lookup; results are cached.
/// </summary>
public sealed class FontLocator
{
    public const string DEBIAN_FONT_DIR = "/usr/share/fonts/truetype/dejavu";
    public const string FONT_PACKAGE = "fonts-dejavu-core";

    /// <summary>The machine's fonts: the Debian folder, then fontconfig.</summary>
    public static FontLocator Default { get; } = new("fc-match", [DEBIAN_FONT_DIR]);

    private readonly string? fcMatch;
    private readonly IReadOnlyList<string> directories;
    private readonly Dictionary<FontFace, string> found = new();
    private readonly Lock gate = new();

    /// <param name="fcMatchCommand">The fc-match program, or null to skip fontconfig.</param>
    /// <param name="searchDirectories">Folders looked in first, in order.</param>
    public FontLocator(string? fcMatchCommand, IReadOnlyList<string> searchDirectories)
    {
        fcMatch = fcMatchCommand;
        directories = searchDirectories;
    }

    /// <summary>The file name each face has in the DejaVu family.</summary>
    public static string FileName(FontFace face) => face switch
    {
        FontFace.Sans => "DejaVuSans.ttf",
        FontFace.SansBold => "DejaVuSans-Bold.ttf",
        FontFace.MonoBold => "DejaVuSansMono-Bold.ttf",
        FontFace.Mono => "DejaVuSansMono.ttf",
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    /// <summary>The fontconfig pattern of each face.</summary>
    public static string Pattern(FontFace face) => face switch
    {
        FontFace.Sans => "DejaVu Sans",
        FontFace.SansBold => "DejaVu Sans:bold",
        FontFace.MonoBold => "DejaVu Sans Mono:bold",
        FontFace.Mono => "DejaVu Sans Mono",
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    public static string DisplayName(FontFace face) => face switch
    {
        FontFace.Sans => "DejaVu Sans",
        FontFace.SansBold => "DejaVu Sans Bold",
        FontFace.MonoBold => "DejaVu Sans Mono Bold",
        FontFace.Mono => "DejaVu Sans Mono",
        _ => throw new ArgumentOutOfRangeException(nameof(face)),
    };

    /// <summary>The path of the face's font file.</summary>
    /// <exception cref="FontNotFoundException">No such file; the message names the package to install.</exception>
    public string Find(FontFace face)
    {
        if (TryFind(face, out var path)) return path;
        throw new FontNotFoundException(
            $"Font {DisplayName(face)} ({FileName(face)}) was not found through fontconfig or in "
            + $"{string.Join(", ", directories)}. Install the package {FONT_PACKAGE} "
            + $"(sudo apt-get install {FONT_PACKAGE}).");
    }

    public bool TryFind(FontFace face, out string path)
    {
        lock (gate)
        {
            if (found.TryGetValue(face, out path!)) return true;
            var file = FileName(face);
            path = InDirectories(file) ?? AskFontconfig(face, file) ?? "";
            if (path.Length == 0) return false;
            found[face] = path;
            return true;
        }
    }

    /// <summary>fc-match always answers with some font; only the DejaVu file itself counts.</summary>
    private string? AskFontconfig(FontFace face, string file)
    {
        if (fcMatch == null) return null;
        try
        {
            var start = new ProcessStartInfo(fcMatch)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(Pattern(face));
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            var answer = output.Result.Trim();
            return Path.GetFileName(answer) == file && File.Exists(answer) ? answer : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }

    private string? InDirectories(string file)
    {
        foreach (var dir in directories)
        {
            var candidate = Path.Combine(dir, file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
