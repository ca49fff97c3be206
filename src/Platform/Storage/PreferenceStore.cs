using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// A key-value store of integers and texts kept in one JSON file. Reads name a default for an absent
/// key; writes are held in memory until Save() commits them. Saving is atomic (SafeFile.WriteAtomically), so a
/// crash leaves either the old or the new file, never half of one. A file that cannot be read for any reason
/// (not JSON, a duplicate key, not a regular file) is set aside (renamed with ".corrupt-" and the time) with a
/// warning, and the defaults apply. Another game may save the same file meanwhile: a save replaces only the
/// version this store read or wrote, and otherwise reads the other's values again and puts its own changes on them.
/// </summary>
public sealed class PreferenceStore
{
    public const string SET_ASIDE_MARK = ".corrupt-";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Action<LogLevel, string> log;
    // The keys set or deleted since the file was last read or written: what a save puts on another's values.
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private FileStamp known;
    private bool dirty;

    public PreferenceStore(string filePath, Action<LogLevel, string>? log = null)
    {
        FilePath = filePath;
        this.log = log ?? ((_, _) => { });
        Load();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return;
            dirty = true;
            changed.Add(key);
        }
    }

    // The file's values into the store, and its version; one that cannot be read throws.
    private void Read()
    {
        known = SafeFile.Stamp(FilePath);
        if (known == FileStamp.None) return;
        string text;
        using (var reader = new StreamReader(SafeFile.OpenRead(FilePath))) text = reader.ReadToEnd();
        var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file is not a JSON object");
        foreach (var (key, value) in node)
        {
            if (value is JsonValue v && v.TryGetValue<int>(out var i)) values[key] = i;
            else if (value is JsonValue s && s.TryGetValue<string>(out var t)) values[key] = t;
            else log(LogLevel.Warning, $"Preference {key} ignored: not an integer or a text");
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            changed.UnionWith(values.Keys);
            values.Clear();
        }
    }

    private void Set(string key, object value)
    {
        lock (gate)
        {
            values[key] = value;
            dirty = true;
            changed.Add(key);
        }
    }

    /// <summary>Commits the values to the file; false (and an error line) when the file cannot be written.</summary>
    public bool Save()
    {
        lock (gate)
        {
            if (!dirty && File.Exists(FilePath)) return true;
            try
            {
                for (int attempt = 0; ; attempt++)
                {
                    if (SafeFile.WriteIfUnchanged(FilePath, Json(), known, out var written))
                    {
                        known = written;
                        dirty = false;
                        changed.Clear();
                        return true;
                    }
                    if (attempt == 20) throw new IOException("another game keeps saving it");
                    // Another game saved since: its values, with this game's changes on them.
                    var mine = changed.ToDictionary(k => k, k => values.GetValueOrDefault(k), StringComparer.Ordinal);
                    values.Clear();
                    Read();
                    foreach (var (key, value) in mine)
                        if (value == null) values.Remove(key);
                        else values[key] = value;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                log(LogLevel.Error, $"Preferences not saved to {FilePath}: {e.Message}");
                return false;
            }
        }
    }

    private string Json()
    {
        var node = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            node[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        return node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (!Path.Exists(FilePath)) return;
        try
        {
            Read();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the reader refuses (a duplicate key, a FIFO, a device) the game starts on the defaults.
            values.Clear();
            UnreadableFile.SetAside(FilePath, SET_ASIDE_MARK, "Preferences file", $"could not be read ({e.Message})", "defaults apply", log);
        }
    }
}

/// <summary>The running host's preference store, for game code.</summary>
public static class Preferences
{
    private static PreferenceStore Store => Host.RequireCurrent().Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
}
