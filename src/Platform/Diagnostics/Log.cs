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

/// <summary>How much of the log is kept: the last lines in memory, and the file's size before it is rotated.</summary>
public sealed record LogLimits
{
    /// <summary>Lines kept in memory (tests and the crash report read them); older ones are dropped.</summary>
    public int TailLines { get; init; } = 5000;

    /// <summary>The log file is rotated once it grows past this many bytes.</summary>
    public long FileBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Rotated files kept beside the log (game.log.1 is the newest of them).</summary>
    public int KeptFiles { get; init; } = 3;
}

/// <summary>
/// A host's debug log: keeps the last lines in memory, echoes each to the console and appends it to a log
/// file, which is rotated at a size. The file is opened without following a link left in its place. Safe to
/// write from any thread.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<LogLine> lines = new();
    private readonly LogLimits limits;
    private readonly string? path;
    private StreamWriter? file;
    private long fileBytes;

    public DebugLog(bool writeConsole, string? filePath, LogLimits? limits = null)
    {
        WriteConsole = writeConsole;
        this.limits = limits ?? new LogLimits();
        path = filePath;
        if (filePath != null) OpenFile();
    }

    public bool WriteConsole { get; set; }

    /// <summary>Off: nothing is written anywhere (the game's "logs off" switch).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The log file being written; none when there is no log file or it could not be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Why the log file could not be opened, when it could not.</summary>
    public string? FileProblem { get; private set; }

    /// <summary>A copy of the lines kept in memory (the last ones).</summary>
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
            lines.Enqueue(line);
            while (lines.Count > limits.TailLines) lines.Dequeue();
            if (WriteConsole)
            {
                var text = line.ToString();
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(text);
            }
            if (file != null) WriteToFile($"{line.Time:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
            foreach (var l in lines)
                if ((level == null || l.Level == level) && l.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void WriteToFile(string text)
    {
        try
        {
            file!.WriteLine(text);
            file.Flush();
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
            if (fileBytes >= limits.FileBytes)
            {
                file.Dispose();
                file = null;
                Rotate();
                Open();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null; // a full disk must not take the game down
            FilePath = null;
        }
    }

    private void OpenFile()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path!))!);
            if (new FileInfo(path!) is { Exists: true } existing && existing.Length >= limits.FileBytes) Rotate();
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            FileProblem = e.Message;
            Write(LogLevel.Warning, $"Log file not writable: {path} ({e.Message})");
        }
    }

    private void Open()
    {
        var stream = SafeFile.OpenAppend(path!);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
        FilePath = path;
    }

    // game.log becomes game.log.1, game.log.1 becomes game.log.2, ...; the oldest is dropped. Renames move a
    // link itself, never what it points to.
    private void Rotate()
    {
        for (var n = limits.KeptFiles; n >= 1; n--)
        {
            var older = n == 1 ? path! : $"{path}.{n - 1}";
            if (Path.Exists(older) || new FileInfo(older).LinkTarget != null) File.Move(older, $"{path}.{n}", overwrite: true);
        }
        if (limits.KeptFiles < 1) File.Delete(path!);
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
