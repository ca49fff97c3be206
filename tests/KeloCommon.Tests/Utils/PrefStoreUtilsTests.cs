/*
 * Checks how PrefStoreUtils writes and reads integers, flags, text and integer arrays, judged by
 * the log lines it emits and by what a second game on the same data folder reads back.
 * PrefStoreUtils and Preferences are static, so a HeadlessGame must be running before they are
 * called. The first class gives each test its own temporary folder and can relaunch the game on
 * it, which separates committed values from those only held in memory. The second class writes the
 * preferences file itself before the game starts.
 */
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Utils;

public sealed class PrefStoreUtilsTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("prefs-").FullName;
    private HeadlessGame game;

    public PrefStoreUtilsTests() => game = new HeadlessGame(dataDir: dataDir);

    public void Dispose()
    {
        // The game is disposed before its folder is deleted, so no running game loses the files
        // beneath it.
        game.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private string[] Lines() => game.Log.Select(l => l.Message).ToArray();

    /// <summary>A new run on the same folder: what reached storage is what the next launch sees.</summary>
    private void Relaunch()
    {
        // Disposing does not commit pending changes. The delete test relies on that to tell a
        // committed change from an uncommitted one.
        game.Dispose();
        game = new HeadlessGame(dataDir: dataDir);
    }

    [Fact]
    public void AbsentIntReadsTheDefaultAndLogsIt()
    {
        Assert.Equal(0, PrefStoreUtils.LoadInt("k", 0));
        Assert.Equal(-7, PrefStoreUtils.LoadInt("other", -7));
        Assert.Equal(new[] { "PrefStoreUtils - LoadInt: [k, 0]", "PrefStoreUtils - LoadInt: [other, -7]" }, Lines());
    }

    [Fact]
    public void TypedSavesCommitAtOnce()
    {
        PrefStoreUtils.SaveInt("count", 3);
        PrefStoreUtils.SaveBool("flag", false);
        PrefStoreUtils.SaveString("name", "v");
        PrefStoreUtils.SaveIntArray("list", new[] { 3, -1, 20 });
        // The logged names show the routing: a flag is saved as integer 0 or 1 through SaveInt,
        // and an array as joined text through SaveString.
        Assert.Equal(new[]
        {
            "PrefStoreUtils - SaveInt: [count, 3]", "PrefStoreUtils - SaveInt: [flag, 0]",
            "PrefStoreUtils - SaveString: [name, v]", "PrefStoreUtils - SaveString: [list, 3;-1;20]",
        }, Lines());

        // No Save call precedes this, so values that survive the relaunch prove that each typed
        // save commits by itself.
        Relaunch();
        Assert.Equal(3, PrefStoreUtils.LoadInt("count", 0));
        Assert.False(PrefStoreUtils.LoadBool("flag", true));
        Assert.Equal("v", PrefStoreUtils.LoadString("name", ""));
        Assert.Equal(new[] { 3, -1, 20 }, PrefStoreUtils.LoadIntArray("list", null));
    }

    [Theory]
    [InlineData(7, true, true)]
    [InlineData(-1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void StoredIntegerReadsAsBool(int stored, bool defaultValue, bool expected)
    {
        // Writes through Preferences directly, so LoadInt produces the only logged line. Any
        // non-zero number reads as true, -1 included.
        Preferences.SetInt("b", stored);
        Assert.Equal(expected, PrefStoreUtils.LoadBool("b", defaultValue));
        Assert.Contains($"PrefStoreUtils - LoadInt: [b, {stored}]", Lines());
    }

    [Fact]
    public void AbsentBoolLogsItsDefaultAsInteger()
    {
        Assert.False(PrefStoreUtils.LoadBool("absent", false));
        Assert.True(PrefStoreUtils.LoadBool("absent2", true));
        // The default travels through LoadInt as 0 or 1, which is why the log shows integers for a
        // flag.
        Assert.Equal(new[] { "PrefStoreUtils - LoadInt: [absent, 0]", "PrefStoreUtils - LoadInt: [absent2, 1]" }, Lines());
    }

    [Fact]
    public void EmptyArrayIsStoredAsEmptyTextAndReadsBackAsTheDefault()
    {
        var fallback = new[] { 9 };
        PrefStoreUtils.SaveIntArray("list", Array.Empty<int>());
        // The "absent" default would come back if the key were missing, so the empty result proves
        // that the key exists with empty text.
        Assert.Equal("", Preferences.GetString("list", "absent"));
        Assert.Same(fallback, PrefStoreUtils.LoadIntArray("list", fallback));
        Assert.Null(PrefStoreUtils.LoadIntArray("list", null));
    }

    [Theory]
    [InlineData("1;;2")]
    [InlineData("1;2;")]
    public void BadArrayTextFailsAndStaysStored(string text)
    {
        Preferences.SetString("list", text);
        Assert.Throws<FormatException>(() => PrefStoreUtils.LoadIntArray("list", null));
        // A failed load must not erase or rewrite the text it could not decode.
        Assert.Equal(text, Preferences.GetString("list"));
    }

    [Fact]
    public void ArrayWithBlankAfterSeparatorDecodes()
    {
        Preferences.SetString("list", "4; -5");
        Assert.Equal(new[] { 4, -5 }, PrefStoreUtils.LoadIntArray("list", null));
    }

    [Fact]
    public void SavingWithoutArrayFailsBeforeAnythingIsLoggedOrWritten()
    {
        // The missing array has to be rejected before the log call and the write, as the two
        // checks below confirm.
        Assert.Throws<ArgumentNullException>(() => PrefStoreUtils.SaveIntArray("list", null!));
        Assert.Empty(Lines());
        Assert.False(Preferences.HasKey("list"));
    }

    [Fact]
    public void DeleteReachesStorageWithTheNextCommitOnly()
    {
        PrefStoreUtils.SaveInt("gone", 5);
        PrefStoreUtils.DeleteSave("gone");
        // The key is gone from memory at once, yet the relaunch still reads 5 because DeleteSave
        // commits nothing.
        Assert.False(Preferences.HasKey("gone"));
        Relaunch();
        Assert.Equal(5, PrefStoreUtils.LoadInt("gone", 0));

        PrefStoreUtils.DeleteSave("gone");
        PrefStoreUtils.Save();
        Relaunch();
        Assert.Equal(0, PrefStoreUtils.LoadInt("gone", 0));
    }
}

public class PrefStoreUtilsHandEditedTests
{
    [Fact]
    public void TextWhereAnIntegerBelongsReadsTheDefaultWithAWarning()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-edit-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "preferences.json"), "{ \"appOpenCount\": \"three\", \"sound_enabled\": 0 }");
            using var game = new HeadlessGame(dataDir: dir);
            Assert.Equal(4, PrefStoreUtils.LoadInt("appOpenCount", 4));
            Assert.False(PrefStoreUtils.LoadBool("sound_enabled", true));
            // The warning comes before the usual load line, which then shows the default 4. The
            // stored 0 is a valid integer and overrides the default true.
            Assert.Equal(new[]
            {
                (LogLevel.Warning, "PrefStoreUtils - appOpenCount holds no integer (a hand-edited file?), the default applies"),
                (LogLevel.Info, "PrefStoreUtils - LoadInt: [appOpenCount, 4]"),
                (LogLevel.Info, "PrefStoreUtils - LoadInt: [sound_enabled, 0]"),
            }, game.Log.Select(l => (l.Level, l.Message)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
