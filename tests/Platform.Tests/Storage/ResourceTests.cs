/*
 * Checks how the static Resources class finds settings, templates and pictures. Settings are JSON
 * files below the resource root, named without their extension and read through the serializer
 * context that the caller passes; templates and pictures are found only after they have been
 * registered in memory. Settings that cannot be loaded give null and an error line in the log
 * rather than an exception.
 */
using System.Text.Json.Serialization;
using Platform;
using Platform.Headless;

namespace Platform.Tests.Storage;

public sealed record SampleSettings(string Name, int Delay, List<string> Units);

[JsonSerializable(typeof(SampleSettings))]
internal sealed partial class SampleJsonTypes : JsonSerializerContext;

/// <summary>A type the context above does not name.</summary>
public sealed record OtherSettings(string Name);

public sealed class ResourceTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("resources").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_settings_asset_is_read_into_its_record_once()
    {
        Directory.CreateDirectory(Path.Combine(root, "Ads"));
        // Comments and trailing commas are refused by the System.Text.Json defaults, and "name"
        // would not match Name. The context above sets no options, so the loader has to allow all
        // three.
        File.WriteAllText(Path.Combine(root, "Ads", "AdSettings.json"),
            "{ // authors' notes are allowed\n \"name\": \"house\", \"Delay\": 30, \"units\": [\"BannerGame\", \"InsGame\",], }");
        using var game = new HeadlessGame(resourceRoot: root);
        game.StartWith(() => { });

        var settings = Resources.LoadSettings<SampleSettings>("Ads/AdSettings", SampleJsonTypes.Default)!;
        Assert.Equal(("house", 30), (settings.Name, settings.Delay));
        Assert.Equal(new[] { "BannerGame", "InsGame" }, settings.Units);
        // With the file gone, the second load can succeed only from memory. It returns the same
        // object, so callers share one record, including its changeable Units list.
        File.Delete(Path.Combine(root, "Ads", "AdSettings.json"));
        Assert.Same(settings, Resources.LoadSettings<SampleSettings>("Ads/AdSettings", SampleJsonTypes.Default));
    }

    [Fact]
    public void A_type_its_context_does_not_name_is_an_error_line_and_gives_none()
    {
        // The content would fit OtherSettings, so the load can fail only because the context has
        // no type information for it.
        File.WriteAllText(Path.Combine(root, "Other.json"), "{ \"name\": \"house\" }");
        using var game = new HeadlessGame(resourceRoot: root);
        game.StartWith(() => { });

        Assert.Null(Resources.LoadSettings<OtherSettings>("Other", SampleJsonTypes.Default));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith("Resource unreadable: Other", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null content means that no file is written. "Wrong" is well-formed JSON with a text where
    /// Delay needs an integer, and it is reported like the cut-off file. Paths that climb out of
    /// the root or are absolute get a message of their own, not "not found".
    /// </summary>
    [Theory]
    [InlineData("EventAnalyticSettings", null, "Resource not found: EventAnalyticSettings")]
    [InlineData("Broken", "{ \"name\": ", "Resource unreadable: Broken")]
    [InlineData("Wrong", "{ \"delay\": \"soon\" }", "Resource unreadable: Wrong")]
    [InlineData("../outside", null, "Resource path not allowed: ../outside")]
    [InlineData("/etc/passwd", null, "Resource path not allowed: /etc/passwd")]
    public void A_missing_or_unreadable_asset_is_an_error_line_and_gives_none(string path, string? content, string line)
    {
        // Path.Combine drops the root when the second part is absolute, so the rows with paths
        // outside the root must keep their content null, or the test itself would write there.
        if (content != null) File.WriteAllText(Path.Combine(root, path + ".json"), content);
        using var game = new HeadlessGame(resourceRoot: root);
        game.StartWith(() => { });

        Assert.Null(Resources.LoadSettings<SampleSettings>(path, SampleJsonTypes.Default));
        // Compares only the start of the line, so details after the path do not matter.
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Message.StartsWith(line, StringComparison.Ordinal));
    }

    [Fact]
    public void Templates_and_pictures_are_found_by_the_path_they_were_registered_under()
    {
        using var game = new HeadlessGame(resourceRoot: root);
        game.StartWith(() => { });
        // The build action is empty because the template is only looked up here and never
        // instantiated.
        var template = new Template("AppCommonBehavior", _ => { });
        var picture = new Picture("banner", 4, 4, Array.Empty<PictureLayer>());
        Resources.RegisterTemplate("Templates/AppCommonBehavior", template);
        Resources.RegisterPicture("Pictures/banner", picture);
        Assert.Same(template, Resources.LoadTemplate("Templates/AppCommonBehavior"));
        Assert.Same(picture, Resources.LoadPicture("Pictures/banner"));
        // A template that was never registered gives null instead of an exception.
        Assert.Null(Resources.LoadTemplate("Templates/Missing"));
    }
}
