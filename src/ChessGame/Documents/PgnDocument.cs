using System.Globalization;
using Chess.Core.Model;
using Platform;

// A PGN file opened by the player: checked (a regular file, not too large), indexed as a stream and each
// game read from its place when asked for. The file stays open while the document lives.
//
//   if (!PgnDocument.TryOpen(path, out var document, out var error)) show(error);
//   document.Index();                          // or on a worker, watching Progress and Games.Count
//   document.TryReadGame(n, out var game, out error);
public sealed class PgnDocument : IDisposable
{
    // Larger files are refused: the index of one takes about 70 bytes a game (a game is ~125 bytes).
    public const long MAX_FILE_BYTES = 256L * 1024 * 1024;

    private readonly FileStream stream;
    private readonly Lock reading = new();

    private PgnDocument(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
        Length = stream.Length;
    }

    public string Path { get; }

    public long Length { get; }

    public PgnIndex Games { get; } = new();

    // 0 to 1 while the index is made.
    public float Progress => Length == 0 ? 1f : (float)Games.BytesRead / Length;

    public static bool TryOpen(string path, out PgnDocument document, out string error)
    {
        document = null!;
        FileStream stream;
        try
        {
            stream = SafeFile.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => $"{path}: no such file.",
                NotRegularFileException other => $"{path}: is {other.Kind}, not a PGN file.",
                _ => $"{path}: cannot be read ({e.Message}).",
            };
            return false;
        }
        if (stream.Length > MAX_FILE_BYTES)
        {
            error = string.Format(CultureInfo.InvariantCulture, "{0}: {1:0} MB is larger than the {2} MB this game opens.",
                path, stream.Length / 1048576.0, MAX_FILE_BYTES / 1048576);
            stream.Dispose();
            return false;
        }
        if (StartsBinary(stream, out int at))
        {
            error = $"{path}: not a PGN file (binary data at character {at + 1}).";
            stream.Dispose();
            return false;
        }
        document = new PgnDocument(path, stream);
        error = string.Empty;
        return true;
    }

    // What no PGN file has, in the file's first block: an image, an archive, a dump.
    private static bool StartsBinary(FileStream stream, out int at)
    {
        var block = new byte[64 * 1024];
        int read;
        try
        {
            read = stream.Read(block, 0, block.Length);
            stream.Position = 0;
        }
        catch (IOException)
        {
            at = -1;
            return false;
        }
        return Excerpt.LooksBinary(block.AsSpan(0, read), out at);
    }

    // The whole index, read from the file's start (the same stream serves the games afterwards).
    public void Index(CancellationToken cancel = default)
    {
        lock (reading)
        {
            stream.Seek(0, SeekOrigin.Begin);
            Games.Scan(stream, cancel);
        }
    }

    // Game `number` (1: the first) as it is written; false with a line for the user when it cannot be played.
    public bool TryReadGame(int number, out PgnGame game, out string error)
    {
        game = null!;
        int count = Games.Count;
        if (count == 0)
        {
            error = $"{Path}: no game in it.";
            return false;
        }
        if (number < 1 || number > count)
        {
            error = $"{Path}: there is no game {number}; it has {count}.";
            return false;
        }
        try
        {
            lock (reading)
            {
                game = Games.ReadGame(stream, number - 1);
            }
        }
        catch (IOException e)
        {
            error = $"{Path}: cannot be read ({e.Message}).";
            return false;
        }
        if (game.Error is { } fault)
        {
            error = count == 1 ? $"{Path}: {fault}" : $"{Path}: game {number} of {count}, {fault}";
            return false;
        }
        error = string.Empty;
        return true;
    }

    public void Dispose() => stream.Dispose();
}
