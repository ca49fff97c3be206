/*
 * Runs the text and picture lookup against small language tables written to a temporary folder. A
 * lookup tries the current language, then English, and for a text ends at the term itself, for a
 * picture at null. The constructor writes an English and a French table with deliberate gaps, and
 * single tests add German or Italian ones before they create their game. Plural categories and the
 * choice of the language are also tested directly, without a game.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Storage;

public sealed class LocalizationTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("l10n").FullName;

    /// <summary>
    /// The gaps matter to the tests: French lacks "only_english", "rating" and "plain_count", and
    /// its draw picture names a path that is never registered. Adding them to the French table
    /// would take away the fallbacks being tested.
    /// </summary>
    public LocalizationTests()
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, "Localization")).FullName;
        File.WriteAllText(Path.Combine(dir, "en.json"), """
            { "texts": { "ai_level_1": "Beginner", "game_result_draw": "Draw", "only_english": "Only here",
                         "games": { "one": "{0} game", "other": "{0} games" },
                         "rating": { "one": "{1} ± {2} after {0} game", "other": "{1} ± {2} after {0} games" },
                         "plain_count": "Moves: {0}" },
              "pictures": { "game_result_checkmate": "Pictures/checkmate_en", "game_result_draw": "Pictures/draw_en" } }
            """);
        File.WriteAllText(Path.Combine(dir, "fr.json"), """
            { "texts": { "ai_level_1": "Débutant", "game_result_draw": "Nulle", "games": { "one": "{0} partie", "other": "{0} parties" } },
              "pictures": { "game_result_checkmate": "Pictures/checkmate_fr", "game_result_draw": "Pictures/missing" } }
            """);
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_count_picks_the_plural_form_of_its_language()
    {
        File.WriteAllText(Path.Combine(root, "Localization", "de.json"), """
            { "texts": { "games": { "one": "{0} Partie", "other": "{0} Partien" },
                         "rating": { "one": "{1} ± {2} nach {0} Partie", "other": "{1} ± {2} nach {0} Partien" } } }
            """);
        using var game = new HeadlessGame(resourceRoot: root, language: "en");
        game.StartWith(() => { });
        // 21 in English and 101 in German end in 1 but take the plural form, so only the count 1
        // itself is singular there.
        var cases = new (string Language, long Count, string Games)[]
        {
            ("en", 0, "0 games"), ("en", 1, "1 game"), ("en", 2, "2 games"), ("en", 21, "21 games"),
            ("de", 0, "0 Partien"), ("de", 1, "1 Partie"), ("de", 3, "3 Partien"), ("de", 101, "101 Partien"),
            // French takes the singular for 0 too.
            ("fr", 0, "0 partie"), ("fr", 1, "1 partie"), ("fr", 2, "2 parties"),
        };
        foreach (var (language, count, games) in cases)
        {
            // Setting the language acts on the next lookup; one game serves all the cases.
            Localization.Language = language;
            Assert.Equal(games, Localization.GetPlural("games", count));
        }
        Localization.Language = "de";
        // The count fills {0} and the further arguments follow from {1}: 3, 1250 and 150 give
        // "1250 ± 150 nach 3 Partien".
        Assert.Equal("1250 ± 150 nach 3 Partien", Localization.GetPlural("rating", 3, 1250, 150));
        Assert.Equal("1250 ± 150 nach 1 Partie", Localization.GetPlural("rating", 1, 1250, 150));
        Localization.Language = "fr"; // no forms of this term in French: English's
        Assert.Equal("1250 ± 150 after 1 game", Localization.GetPlural("rating", 1, 1250, 150));
        Assert.Equal("Moves: 7", Localization.GetPlural("plain_count", 7)); // a plain text takes the count too
        // An unknown term comes back as it is, without a count.
        Assert.Equal("ai_level_9", Localization.GetPlural("ai_level_9", 2));
    }

    /// <summary>
    /// Polish 22 and 12, and Russian 21 and 11, end in the same digit but differ in category, so a
    /// rule by the last digit alone would fail.
    /// </summary>
    [Theory]
    [InlineData("en", 1, "one")]
    [InlineData("en", 11, "other")]
    [InlineData("de", 1, "one")]
    [InlineData("de", 0, "other")]
    [InlineData("pl", 22, "few")]
    [InlineData("pl", 12, "many")]
    [InlineData("ru", 21, "one")]
    [InlineData("ru", 11, "many")]
    [InlineData("ja", 1, "other")]
    public void The_plural_rules_of_whole_counts(string language, long count, string category)
    {
        Assert.Equal(category, PluralRules.Category(language, count));
    }

    [Fact]
    public void Texts_and_pictures_fall_back_to_English_then_to_the_term()
    {
        using var game = new HeadlessGame(resourceRoot: root, language: "fr_FR.UTF-8");
        game.StartWith(() => { });
        var checkmateFr = new Picture("checkmate_fr", 1, 1, Array.Empty<PictureLayer>());
        var drawEn = new Picture("draw_en", 1, 1, Array.Empty<PictureLayer>());
        Resources.RegisterPicture("Pictures/checkmate_fr", checkmateFr);
        Resources.RegisterPicture("Pictures/draw_en", drawEn);

        // The region and the encoding are cut from "fr_FR.UTF-8", which leaves the name of the
        // table.
        Assert.Equal("fr", Localization.Language);
        Assert.Equal("Débutant", Localization.GetText("ai_level_1"));
        Assert.Equal("Only here", Localization.GetText("only_english"));
        Assert.Equal("ai_level_9", Localization.GetText("ai_level_9"));
        Assert.Equal("ai_level_9", Localization.GetText("ai_level_9"));
        // The term was asked for twice but is logged once, so a text drawn in every frame would
        // not flood the log.
        Assert.Single(game.Log, l => l.Message == "Localization: no text for ai_level_9");
        Assert.Same(checkmateFr, Localization.GetPicture("game_result_checkmate"));
        Assert.Same(drawEn, Localization.GetPicture("game_result_draw")); // the French picture is not there
        Assert.Null(Localization.GetPicture("game_result_timeover"));
        var timeOverEn = new Picture("timeover_en", 1, 1, Array.Empty<PictureLayer>());
        // The name is the language, a slash and the term. The lookup just before gave null, so a
        // miss must not be remembered, or a picture registered later would stay unseen.
        Resources.RegisterPicture("en/game_result_timeover", timeOverEn); // made in code per language
        Assert.Same(timeOverEn, Localization.GetPicture("game_result_timeover"));

        Localization.Language = "de"; // no table: English throughout
        Assert.Equal("Beginner", Localization.GetText("ai_level_1"));
    }

    [Fact]
    public void A_language_without_a_table_is_said_once_and_English_applies()
    {
        using var game = new HeadlessGame(resourceRoot: root, language: "it");
        game.StartWith(() => { });
        Assert.Equal("Beginner", Localization.GetText("ai_level_1"));
        Assert.Equal("Draw", Localization.GetText("game_result_draw"));
        // Single looks at the whole log: two lookups, one warning, and no warning from anything
        // else.
        var said = Assert.Single(game.Log, l => l.Level == LogLevel.Warning);
        Assert.Equal("Localization: no texts in the language \"it\" (there are en, fr); English applies", said.Message);
    }

    [Fact]
    public void A_plain_table_of_terms_is_read_as_texts_and_a_broken_one_is_an_error_line()
    {
        var dir = Path.Combine(root, "Localization");
        // There is no "texts" object here, so the top-level entries are the terms. The comma after
        // the last entry is accepted, and the number under "count" is passed over without losing
        // the rest.
        File.WriteAllText(Path.Combine(dir, "de.json"), "{ \"ai_level_1\": \"Anfänger\", \"count\": 3, }");
        File.WriteAllText(Path.Combine(dir, "it.json"), "{ \"ai_level_1\": ");
        using var game = new HeadlessGame(resourceRoot: root, language: "de");
        game.StartWith(() => { });
        Assert.Equal("Anfänger", Localization.GetText("ai_level_1"));
        Assert.Equal("count", Localization.GetText("count")); // not a text: falls back to the term
        Localization.Language = "it";
        Assert.Equal("Beginner", Localization.GetText("ai_level_1"));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Localization: table", StringComparison.Ordinal) && l.Message.Contains("it.json"));
        // The broken Italian table still counts as a language, because its file is there.
        Assert.Equal(new[] { "de", "en", "fr", "it" }, game.Host.Localizer.Languages);
    }

    /// <summary>
    /// Region and encoding are dropped with either separator, as in "es-MX" and "fr_FR.UTF-8". "C"
    /// and "POSIX" name no language and give English, as does an empty environment.
    /// </summary>
    [Theory]
    [InlineData("de", null, null, "de")]               // --lang wins
    [InlineData(null, "fr_FR.UTF-8", null, "fr")]
    [InlineData(null, "C", null, "en")]
    [InlineData(null, null, "pt_BR:en_US", "pt")]      // LANGUAGE comes first, its first entry counts
    [InlineData(null, "POSIX", null, "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("es-MX", "fr_FR", null, "es")]
    public void The_language_comes_from_the_command_line_or_the_system_locale(string? requested, string? lang, string? language, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LANGUAGE"] = language };
        Assert.Equal(expected, Localizer.ResolveLanguage(requested, k => env.GetValueOrDefault(k)));
    }
}
