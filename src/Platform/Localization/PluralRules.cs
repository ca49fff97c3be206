namespace Platform;

/// <summary>
/// Which plural form a whole count takes in a language, by the categories of the Unicode plural rules
/// ("one", "few", "many", "other"). Only the languages' rules for whole numbers are kept.
/// </summary>
public static class PluralRules
{
    public const string ONE = "one";
    public const string FEW = "few";
    public const string MANY = "many";
    public const string OTHER = "other";

    public static string Category(string language, long count)
    {
        var n = Math.Abs(count);
        return Localizer.Normalize(language) switch
        {
            // One form for every count.
            "ja" or "zh" or "ko" or "tr" or "vi" or "th" or "id" => OTHER,
            // 0 and 1 are singular.
            "fr" or "pt" => n is 0 or 1 ? ONE : OTHER,
            // 1; 2–4 except 12–14; the rest.
            "pl" => n == 1 ? ONE : n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14 ? FEW : MANY,
            "ru" or "uk" => n % 10 == 1 && n % 100 != 11 ? ONE
                : n % 10 is >= 2 and <= 4 && n % 100 is < 12 or > 14 ? FEW : MANY,
            "cs" or "sk" => n == 1 ? ONE : n is >= 2 and <= 4 ? FEW : OTHER,
            // English, German and most others: 1 alone is singular.
            _ => n == 1 ? ONE : OTHER,
        };
    }
}
