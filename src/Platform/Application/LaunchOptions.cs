namespace Platform;

/// <summary>
/// The command-line switches the layer understands: <c>--data-dir DIR</c> (everything in one folder),
/// <c>--dev</c> (a development build), <c>--lang CODE</c> (the interface language). Anything else is
/// left in Rest for the application.
/// </summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Development { get; init; }
    public string? Language { get; init; }
    public IReadOnlyList<string> Rest { get; init; } = Array.Empty<string>();

    /// <summary>Problems found while reading the arguments (a switch without its value), for the log.</summary>
    public IReadOnlyList<string> Problems { get; init; } = Array.Empty<string>();

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        string? dataDir = null, lang = null;
        bool dev = false;
        var rest = new List<string>();
        var problems = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                var eq = a.IndexOf('=');
                if (eq > 0) return a[(eq + 1)..];
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                problems.Add($"{a} needs a value");
                return null;
            }
            var name = a.Split('=', 2)[0];
            switch (name)
            {
                case "--data-dir": dataDir = Value() ?? dataDir; break;
                case "--lang": lang = Value() ?? lang; break;
                case "--dev": dev = true; break;
                default: rest.Add(a); break;
            }
        }
        return new LaunchOptions { DataDir = dataDir, Development = dev, Language = lang, Rest = rest, Problems = problems };
    }
}
