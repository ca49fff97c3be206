namespace Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the debug log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, DateTime Time)
{
    public override string ToString() => $"{Label(Level)} {Message}";

    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}

/// <summary>
/// A host's debug log: keeps every line in memory (tests read them), echoes it to the console and
/// appends it to a log file. Safe to write from any thread.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<LogLine> lines = new();
    private StreamWriter? file;

    public DebugLog(bool writeConsole, string? filePath)
    {
        WriteConsole = writeConsole;
        if (filePath != null) OpenFile(filePath);
    }

    public bool WriteConsole { get; set; }

    /// <summary>Off: nothing is written anywhere (the game's "logs off" switch).</summary>
    public bool Enabled { get; set; } = true;

    public string? FilePath { get; private set; }

    /// <summary>A copy of the lines written so far.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        var line = new LogLine(level, message ?? "", DateTime.UtcNow);
        lock (gate)
        {
            lines.Add(line);
            if (WriteConsole)
            {
                var text = line.ToString();
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(text);
            }
            if (file != null)
            {
                try
                {
                    file.WriteLine($"{line.Time:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
                    file.Flush();
                }
                catch (IOException) { file = null; } // a full disk must not take the game down
            }
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
            foreach (var l in lines)
                if ((level == null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Write(LogLevel.Warning, $"Log file not writable: {path} ({e.Message})");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>The running host's debug log, for game code. Without a host, lines go to the console only.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var host = Host.Current;
        if (host != null) host.Log.Write(level, message);
        else Console.Error.WriteLine(new LogLine(level, message, DateTime.UtcNow));
    }

    /// <summary>Switches every line of the log on or off.</summary>
    public static bool Enabled
    {
        get => Host.Current?.Log.Enabled ?? true;
        set { if (Host.Current is { } h) h.Log.Enabled = value; }
    }
}
