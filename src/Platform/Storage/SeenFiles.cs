using System.Collections.Concurrent;

namespace Platform;

/// <summary>
/// What one running game last read or wrote of the files it shares with others that may run on the same
/// folder (a folder reached by two names, a second game of the same process in tests): the version of
/// each, so that its next write replaces only that version (SafeFile.WriteIfUnchanged). Each host has one.
/// </summary>
public sealed class SeenFiles
{
    private static int lastId;
    private readonly ConcurrentDictionary<string, FileStamp> seen = new(StringComparer.Ordinal);

    /// <summary>This writer among those of the process, for the names of files only it writes.</summary>
    public string Id { get; } = $"{Environment.ProcessId}-{Interlocked.Increment(ref lastId)}";

    /// <summary>True once the game it belongs to has ended (its host is disposed).</summary>
    public bool Ended { get; private set; }

    public void End() => Ended = true;

    /// <summary>The version last seen; <see cref="FileStamp.None"/> when it was never seen (only a new file may be made).</summary>
    public FileStamp Of(string path) => seen.TryGetValue(Path.GetFullPath(path), out var stamp) ? stamp : FileStamp.None;

    public bool HasSeen(string path) => seen.ContainsKey(Path.GetFullPath(path));

    /// <summary>Notes the version read or written now.</summary>
    public void Saw(string path, FileStamp stamp) => seen[Path.GetFullPath(path)] = stamp;

    /// <summary>Notes the version there is now (before reading it).</summary>
    public FileStamp Look(string path)
    {
        var stamp = SafeFile.Stamp(path);
        Saw(path, stamp);
        return stamp;
    }
}
