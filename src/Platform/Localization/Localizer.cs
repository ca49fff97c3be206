using System.Text.Json;

namespace Platform;

/// <summary>
/// Term to text and term to picture, per language, from JSON tables: Localization/&lt;lang&gt;.json in the
/// resource folder, holding {"texts": {term: text}, "pictures": {term: picture path}} (pictures are
/// the ones registered with the resources), or simply {term: text}. A term missing in the language falls back to English, then
/// to the term itself (a picture to none), with one warning per term. A text that depends on a count is an object of its
/// plural forms, {"one": "{0} game", "other": "{0} games"}, chosen by the language's rule (<see cref="PluralRules"/>).
/// </summary>
public sealed class Localizer
{
    public const string ENGLISH = "en";

    private sealed record Table(Dictionary<string, string>? Texts, Dictionary<string, string>? Pictures,
        Dictionary<string, Dictionary<string, string>>? Plurals = null);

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

    /// <summary>The term's text in the language, else in English, else the given text (no warning: a
    /// library's own texts stand where no table has them).</summary>
    public string TextOr(string term, string fallback) =>
        Lookup(language, term, t => t.Texts) ?? Lookup(ENGLISH, term, t => t.Texts) ?? fallback;

    /// <summary>
    /// The text of the term for a count, formatted with the count as {0} and the arguments after it as
    /// {1}, {2}...: the form the language's rule picks for the count, else its "other" form; then
    /// English; then a plain text of the term; then the term itself.
    /// </summary>
    public string GetPlural(string term, long count, params object[] args)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        var values = new object[args.Length + 1];
        values[0] = count;
        args.CopyTo(values, 1);
        foreach (var lang in new[] { language, ENGLISH })
        {
            if (TableOf(lang)?.Plurals is { } plurals && plurals.TryGetValue(term, out var forms)
                && (forms.TryGetValue(PluralRules.Category(lang, count), out var form) || forms.TryGetValue(PluralRules.OTHER, out form)))
            {
                return string.Format(culture, form, values);
            }
        }
        return string.Format(culture, GetText(term), values);
    }

    /// <summary>The table's picture path for the term, else a picture registered as "lang/term"; the
    /// language first, then English, then a picture registered as the term itself.</summary>
    public Picture? GetPicture(string term)
    {
        foreach (var lang in new[] { language, ENGLISH })
        {
            if (Lookup(lang, term, t => t.Pictures) is { } path)
            {
                if (resources.LoadPicture(path) is { } picture) return picture;
                Warn(path, $"Localization: picture {path} of {term} is not registered");
            }
            if (resources.LoadPicture($"{lang}/{term}") is { } made) return made;
        }
        if (resources.LoadPicture(term) is { } plain) return plain;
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
            if (File.Exists(file)) table = Parse(File.ReadAllText(file));
            else if (lang == ENGLISH) log(LogLevel.Error, $"Localization: no English table at {file}");
            else log(LogLevel.Warning, $"Localization: no texts in the language \"{lang}\" (there are {string.Join(", ", Languages)}); English applies");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log(LogLevel.Error, $"Localization: table {file} unreadable: {e.Message}");
        }
        tables[lang] = table;
        return table;
    }

    /// <summary>{"texts": {...}, "pictures": {...}}, or a plain object of term to text; a text may be an object of plural forms.</summary>
    private static Table Parse(string json)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
        { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as System.Text.Json.Nodes.JsonObject
            ?? throw new JsonException("not a JSON object");
        static Dictionary<string, string> Strings(System.Text.Json.Nodes.JsonObject? o)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            if (o == null) return map;
            foreach (var (k, v) in o)
                if (v is System.Text.Json.Nodes.JsonValue value && value.TryGetValue<string>(out var text)) map[k] = text;
            return map;
        }
        static Dictionary<string, Dictionary<string, string>> Forms(System.Text.Json.Nodes.JsonObject? o)
        {
            var map = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
            if (o == null) return map;
            foreach (var (k, v) in o)
                if (v is System.Text.Json.Nodes.JsonObject forms) map[k] = Strings(forms);
            return map;
        }
        if (root["texts"] is System.Text.Json.Nodes.JsonObject || root["pictures"] is System.Text.Json.Nodes.JsonObject)
        {
            var texts = root["texts"] as System.Text.Json.Nodes.JsonObject;
            return new Table(Strings(texts), Strings(root["pictures"] as System.Text.Json.Nodes.JsonObject), Forms(texts));
        }
        return new Table(Strings(root), null, Forms(root));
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

    /// <summary>The running host's text for the term, else the given one (also without a host).</summary>
    public static string TextOr(string term, string fallback) => Host.Current?.Localizer.TextOr(term, fallback) ?? fallback;

    public static string GetPlural(string term, long count, params object[] args) => Localizer.GetPlural(term, count, args);
    public static Picture? GetPicture(string term) => Localizer.GetPicture(term);

    public static string Language
    {
        get => Localizer.Language;
        set => Localizer.Language = value;
    }
}
