using System.CommandLine;

namespace Platform;

/// <summary>Reads an option's text as a value; false when the text is not one.</summary>
public delegate bool TryConvert<T>(string text, out T value);

/// <summary>Options the way this layer's programs take them: each with its own line for the user when its value is
/// missing or wrong; given twice, the last one counts.</summary>
public static class CommandLineOption
{
    /// <summary>An option taking one value (<c>--name VALUE</c> or <c>--name=VALUE</c>).</summary>
    public static Option<T> Valued<T>(string name, string helpName, string description, string error, TryConvert<T> convert)
    {
        // Each occurrence takes one value; ZeroOrMore lets a repeated option overrule the earlier one, and a
        // missing value reach the parser below, which says what the option takes.
        var option = new Option<T>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ZeroOrMore };
        option.CustomParser = result =>
        {
            if (result.Tokens.Count > 0 && convert(result.Tokens[^1].Value, out var value)) return value;
            result.AddError(error);
            return default!;
        };
        return option;
    }

    /// <summary>Any text that is not empty.</summary>
    public static bool Text(string text, out string? value)
    {
        value = text;
        return text.Length > 0;
    }

    /// <summary>A whole number from min to max, digits only.</summary>
    public static TryConvert<int> Number(int min, int max) => (string text, out int value) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value)
        && value >= min && value <= max;
}
