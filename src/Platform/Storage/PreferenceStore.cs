using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// A key-value store of integers and texts kept in one JSON file. Reads name a default for an absent
/// key; writes are held in memory until Save() commits them. Saving is atomic (SafeFile.WriteAtomically), so a
/// crash leaves either the old or the new file, never half of one. A file that cannot be read for any reason
/// (not JSON, a duplicate key, not a regular file) is set aside (renamed with ".corrupt-" and the time) with a
/// warning, and the defaults apply.
/// </summary>
public sealed class PreferenceStore
{
    public const string SET_ASIDE_MARK = ".corrupt-";

    private readonly object gate = new();
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Action<LogLevel, string> log;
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
        lock (gate) dirty |= values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    private void Set(string key, object value)
    {
        lock (gate)
        {
            values[key] = value;
            dirty = true;
        }
    }

    /// <summary>Commits the values to the file; false (and an error line) when the file cannot be written.</summary>
    public bool Save()
    {
        string json;
        lock (gate)
        {
            if (!dirty && File.Exists(FilePath)) return true;
            var node = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                node[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
            json = node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            dirty = false;
        }
        try
        {
            SafeFile.WriteAtomically(FilePath, json);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (gate) dirty = true;
            log(LogLevel.Error, $"Preferences not saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        if (!Path.Exists(FilePath)) return;
        try
        {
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
