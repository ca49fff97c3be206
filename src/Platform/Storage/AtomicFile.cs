using System.Text;

namespace Platform;

/// <summary>
/// Replaces a file's content so that a crash or a kill at any instant leaves either the old or the new
/// content, never half of one: the text goes to a fresh, uniquely named temporary file beside the real
/// one (created new, so no other writer's or stale temporary file is reused), is flushed to the disk and
/// then renamed over the real file. A failed write leaves the real file untouched and removes its own
/// temporary file.
/// </summary>
public static class AtomicFile
{
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Writes the text as UTF-8 (without a byte-order mark); throws IOException or
    /// UnauthorizedAccessException when the folder or the file cannot be written.</summary>
    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TEMP_SUFFIX}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes temporary files of this path that a kill in the middle of a write left behind.</summary>
    public static void RemoveStaleTemps(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var temp in Directory.GetFiles(dir, $".{Path.GetFileName(full)}.*{TEMP_SUFFIX}")) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing more to do */ }
    }
}
