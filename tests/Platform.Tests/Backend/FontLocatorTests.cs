/*
 * Tests how a font face is turned into a file path, from the font folders or from the answer of
 * the fc-match program. One test needs the DejaVu fonts installed on the machine; the others use a
 * temporary folder with tiny fake files. xUnit creates a new instance for each test case, so each
 * gets its own folder, which Dispose deletes.
 */
using Platform.Backend;

namespace Platform.Tests.Backend;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(FontFace.Sans, "DejaVuSans.ttf")]
    [InlineData(FontFace.SansBold, "DejaVuSans-Bold.ttf")]
    [InlineData(FontFace.MonoBold, "DejaVuSansMono-Bold.ttf")]
    public void Finds_each_face_on_this_machine(FontFace face, string file)
    {
        var path = FontLocator.Default.Find(face);

        Assert.Equal(file, Path.GetFileName(path));
        // A size above 10,000 bytes shows that a real font was found and not an empty stub.
        Assert.True(new FileInfo(path).Length > 10_000);
    }

    [Theory]
    [InlineData(null)]                      // no fontconfig asked
    [InlineData("/nonexistent/fc-match")]   // fontconfig not installed
    [InlineData("echo")]                    // answers something that is not the font
    public void Finds_a_face_in_the_font_folders_whatever_fontconfig_answers(string? fcMatch)
    {
        var empty = Path.Combine(folder, "empty");
        Directory.CreateDirectory(empty);
        var font = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        // Three bytes will do, because the search goes by file name and not by content.
        File.WriteAllBytes(font, [1, 2, 3]);

        // The empty folder comes first, so the search has to go on past a folder without the file.
        var locator = new FontLocator(fcMatch, [empty, folder]);

        Assert.Equal(font, locator.Find(FontFace.SansBold));
        // Only the bold file exists, and it must not be given out for the regular face.
        Assert.False(locator.TryFind(FontFace.Sans, out _));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Asks_fontconfig_when_the_folders_lack_the_face()
    {
        // This folder is not passed to the locator, so only the script's answer can lead to the
        // font.
        var elsewhere = Path.Combine(folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var font = Path.Combine(elsewhere, "DejaVuSans-Bold.ttf");
        File.WriteAllBytes(font, [1, 2, 3]);
        var fcMatch = Path.Combine(folder, "fc-match");
        // Prints the bold file whatever it is asked. That is right for SansBold, but for Sans the
        // file name does not match and the answer is refused.
        File.WriteAllText(fcMatch, $"#!/bin/sh\necho '{font}'\n");
        File.SetUnixFileMode(fcMatch, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var empty = Path.Combine(folder, "empty");
        Directory.CreateDirectory(empty);

        var locator = new FontLocator(fcMatch, [empty]);

        Assert.Equal(font, locator.Find(FontFace.SansBold));
        // Its answer counts only when it is the face's own file.
        Assert.False(locator.TryFind(FontFace.Sans, out _));
    }

    [Fact]
    public void A_missing_font_names_the_face_and_the_package_to_install()
    {
        var locator = new FontLocator(null, [folder]);

        var error = Assert.Throws<FontNotFoundException>(() => locator.Find(FontFace.MonoBold));

        Assert.Contains("DejaVu Sans Mono Bold", error.Message);
        Assert.Contains("fonts-dejavu-core", error.Message);
        // The message also names the folder that was searched.
        Assert.Contains(folder, error.Message);
    }
}
