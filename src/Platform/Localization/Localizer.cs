using System.Text.Json;

namespace Platform;

/// <summary>
/// Term to text and term to picture, per language, from JSON tables: Localization/&lt;lang&gt;.json in the
/// resource folder, holding {"texts": {term: text}, "pictures": {term: picture path}} (pictures are
/// the ones registered with the resources). A term missing in the language falls back to English, then
/// to the term itself (a picture to none), with one warning per term.
/// </summary>
public sealed class Localizer
{
    public const string ENGLISH = "en";

    private sealed record Table(Dictionary<string, string>? Texts, Dictionary<string, string>? Pictures);

    private readonly string folder;
    private readonly ResourceStore resources;
    private readonly Action<LogLevel, string> log;
    private readonly Dictionary<string, Table?> tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private string language;

    public Localizer(string folder, string language, ResourceStore resources, Action<LogLevel, string>? log = null)
    {
        this.folder = folder;
        this.resources = resources;
        this.log = log ?? ((_, _) => { });
        this.language = Normalize(language);
    }

    /// <summary>The two-letter language in use ("en", "fr", ...).</summary>
    public string Language
    {
        get => language;
        set => language = Normalize(value);
    }

    /// <summary>The languages there are tables for.</summary>
    public IReadOnlyList<string> Languages =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToList()
            : Array.Empty<string>();

    public string GetText(string term)
    {
        if (Lookup(language, term, t => t.Texts) is { } text) return text;
        if (Lookup(ENGLISH, term, t => t.Texts) is { } english) return english;
        Warn(term, $"Localization: no text for {term}");
        return term;
    }

    public Picture? GetPicture(string term)
    {
        foreach (var lang in new[] { language, ENGLISH })
        {
            if (Lookup(lang, term, t => t.Pictures) is not { } path) continue;
            if (resources.LoadPicture(path) is { } picture) return picture;
            Warn(path, $"Localization: picture {path} of {term} is not registered");
        }
        Warn(term, $"Localization: no picture for {term}");
        return null;
    }

    private string? Lookup(string lang, string term, Func<Table, Dictionary<string, string>?> part)
    {
        var table = TableOf(lang);
        return table != null && part(table) is { } map && map.TryGetValue(term, out var value) ? value : null;
    }

    private Table? TableOf(string lang)
    {
        if (tables.TryGetValue(lang, out var table)) return table;
        var file = Path.Combine(folder, lang + ".json");
        table = null;
        try
        {
            if (File.Exists(file))
                table = JsonSerializer.Deserialize<Table>(File.ReadAllText(file),
                    new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            else if (lang == ENGLISH) log(LogLevel.Error, $"Localization: no English table at {file}");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Error, $"Localization: table {file} unreadable: {e.Message}");
        }
        tables[lang] = table;
        return table;
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key)) log(LogLevel.Warning, message);
    }

    /// <summary>"fr_FR.UTF-8", "fr-FR" and "FR" all become "fr"; "C", "POSIX" and nothing become English.</summary>
    public static string Normalize(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return ENGLISH;
        var code = locale.Split('.', '@')[0].Split('_', '-')[0].Trim().ToLowerInvariant();
        return code is "" or "c" or "posix" || !code.All(char.IsAsciiLetter) ? ENGLISH : code;
    }

    /// <summary>The language asked for on the command line, else the system locale's (LANGUAGE, LC_ALL, LC_MESSAGES, LANG).</summary>
    public static string ResolveLanguage(string? requested, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(requested)) return Normalize(requested);
        var env = environment ?? Environment.GetEnvironmentVariable;
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return Normalize(value.Split(':')[0]);
        }
        return ENGLISH;
    }
}

/// <summary>The running host's localisation, for game code.</summary>
public static class Localization
{
    private static Localizer Localizer => Host.RequireCurrent().Localizer;

    public static string GetText(string term) => Localizer.GetText(term);
    public static Picture? GetPicture(string term) => Localizer.GetPicture(term);

    public static string Language
    {
        get => Localizer.Language;
        set => Localizer.Language = value;
    }
}
