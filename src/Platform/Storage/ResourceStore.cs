using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Platform;

/// <summary>
/// Resources by path. Settings assets are JSON files under the resource folder ("AdSettings" is
/// Resources/AdSettings.json) read into typed records with System.Text.Json, once per path and type;
/// a missing or unreadable one is an error line and gives none. Each library names the types it reads
/// in a source-generated JSON context and passes it along: no reflection, so the game compiles ahead
/// of time. Templates and pictures are registered in code under a path and found by it.
/// </summary>
public sealed class ResourceStore
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Action<LogLevel, string> log;
    private readonly Dictionary<(string, Type), object?> settings = new();
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);

    public ResourceStore(string root, Action<LogLevel, string>? log = null)
    {
        Root = root;
        this.log = log ?? ((_, _) => { });
    }

    /// <summary>The folder the settings assets are read from.</summary>
    public string Root { get; }

    /// <summary>The JSON file a path names.</summary>
    public string FileOf(string path) => Path.Combine(Root, path.Replace('\\', '/').TrimStart('/') + ".json");

    /// <summary>
    /// The settings asset at path read as T, with the reading contract of T from types (a library's
    /// source-generated JSON context), or none (with an error line) when it is missing or unreadable.
    /// </summary>
    public T? LoadSettings<T>(string path, IJsonTypeInfoResolver types) where T : class
    {
        if (settings.TryGetValue((path, typeof(T)), out var cached)) return (T?)cached;
        var loaded = Read<T>(path, types);
        settings[(path, typeof(T))] = loaded;
        return loaded;
    }

    /// <summary>Forgets what was read, so the next load reads the files again.</summary>
    public void ClearCache() => settings.Clear();

    private T? Read<T>(string path, IJsonTypeInfoResolver types) where T : class
    {
        if (!IsSafePath(path))
        {
            log(LogLevel.Error, $"Resource path not allowed: {path}");
            return null;
        }
        var file = FileOf(path);
        try
        {
            if (!File.Exists(file))
            {
                log(LogLevel.Error, $"Resource not found: {path} ({file})");
                return null;
            }
            var options = new JsonSerializerOptions(JsonOptions) { TypeInfoResolver = types };
            // A type the context does not name is a NotSupportedException here.
            var type = (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
            var value = JsonSerializer.Deserialize(File.ReadAllText(file), type);
            if (value == null) log(LogLevel.Error, $"Resource unreadable: {path} ({file}): empty");
            return value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log(LogLevel.Error, $"Resource unreadable: {path} ({file}): {e.Message}");
            return null;
        }
    }

    /// <summary>Paths stay inside the resource folder: no rooted paths, no "..".</summary>
    private static bool IsSafePath(string path) =>
        !string.IsNullOrWhiteSpace(path) && !Path.IsPathRooted(path)
        && !path.Replace('\\', '/').Split('/').Any(part => part == "..");

    public void RegisterTemplate(string path, Template template) => templates[path] = template;

    /// <summary>The template registered under path, or none.</summary>
    public Template? LoadTemplate(string path) => templates.GetValueOrDefault(path);

    public void RegisterPicture(string path, Picture picture) => pictures[path] = picture;

    /// <summary>The picture registered under path, or none.</summary>
    public Picture? LoadPicture(string path) => pictures.GetValueOrDefault(path);
}

/// <summary>The running host's resources, for game code.</summary>
public static class Resources
{
    private static ResourceStore Store => Host.RequireCurrent().Resources;

    public static T? LoadSettings<T>(string path, IJsonTypeInfoResolver types) where T : class => Store.LoadSettings<T>(path, types);
    public static Template? LoadTemplate(string path) => Store.LoadTemplate(path);
    public static Picture? LoadPicture(string path) => Store.LoadPicture(path);
    public static void RegisterTemplate(string path, Template template) => Store.RegisterTemplate(path, template);
    public static void RegisterPicture(string path, Picture picture) => Store.RegisterPicture(path, picture);
}
