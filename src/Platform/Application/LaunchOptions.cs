using System.CommandLine;

namespace Platform;

/// <summary>
/// What the layer takes from the command line: <c>--data-dir DIR</c> (everything in one folder), <c>--dev</c>
/// (a development build), <c>--lang CODE</c> (the interface language).
/// </summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Development { get; init; }
    public string? Language { get; init; }
}

/// <summary>The layer's switches as options of an application's command line, and how to read them back.</summary>
public sealed class LaunchSwitches
{
    public Option<string?> DataDir { get; } = CommandLineOption.Valued<string?>(
        "--data-dir", "DIR", "one folder for settings, logs and reports", "--data-dir needs a value", CommandLineOption.Text);

    public Option<string?> Language { get; } = CommandLineOption.Valued<string?>(
        "--lang", "CODE", "language of the texts (en, de)", "--lang needs a value", CommandLineOption.Text);

    public Option<bool> Development { get; } = new("--dev") { Description = "development build" };

    public void AddTo(Command command)
    {
        command.Add(DataDir);
        command.Add(Language);
        command.Add(Development);
    }

    public LaunchOptions Read(ParseResult result) => new()
    {
        DataDir = result.GetValue(DataDir),
        Development = result.GetValue(Development),
        Language = result.GetValue(Language),
    };
}
