/*
 * Tests the preference file on a real disk: what a save commits, how two stores share one file,
 * and what happens when the file or its folder is unusable. Values live in memory until Save, so a
 * test proves what is on disk by opening a new PreferenceStore on the same path. Some tests go
 * through the static Preferences of a headless game, which uses the same file in its data folder.
 * Each test has its own folder, removed by Dispose.
 */
using Platform;
using Platform.Headless;

namespace Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("prefs").FullName;
    /// <summary>
    /// The trailing underscore keeps the File class usable by its plain name in here.
    /// </summary>
    private string File_ => Path.Combine(dir, "preferences.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        using (var game = new HeadlessGame(dataDir: dir))
        {
            game.StartWith(() => { });
            Assert.Equal(2, Preferences.GetInt("TimeLimit", 2)); // defaults on read
            Assert.Equal("", Preferences.GetString("name"));
            Preferences.SetInt("TimeLimit", 3);
            Preferences.SetString("recent_ins_ad_time", "2026-12-22T23:50:00");
            Assert.True(Preferences.Save());
            // Ending the game does not save: the next one must not find this key.
            Preferences.SetInt("appOpenCount", 9); // never committed
        }
        using (var again = new HeadlessGame(dataDir: dir))
        {
            again.StartWith(() => { });
            Assert.Equal(3, Preferences.GetInt("TimeLimit", 2));
            Assert.Equal("2026-12-22T23:50:00", Preferences.GetString("recent_ins_ad_time"));
            Assert.False(Preferences.HasKey("appOpenCount"));
            Assert.Equal(7, Preferences.GetInt("recent_ins_ad_time", 7)); // a text read as an integer gives the default
            Preferences.DeleteKey("TimeLimit");
            Preferences.Save();
        }
        // A new store reads the file itself, so this shows that the deletion was saved too.
        Assert.False(new PreferenceStore(File_).HasKey("TimeLimit"));
    }

    [Fact]
    public void Two_games_saving_one_file_keep_each_other_s_changes()
    {
        var first = new PreferenceStore(File_);
        var second = new PreferenceStore(File_);
        first.SetInt("window_width", 900);
        first.SetInt("TimeLimit", 1);
        second.SetInt("sound", 0);
        second.SetInt("TimeLimit", 3);
        Assert.True(first.Save());
        // The second saves over a version it never read: the first's values stay, its own go on them.
        Assert.True(second.Save());
        // The first store still holds its old TimeLimit of 1. Only changes since its last save may
        // go into the file, here the deletion, or it would overwrite the second's 3.
        first.DeleteKey("window_width");
        Assert.True(first.Save());
        var read = new PreferenceStore(File_);
        Assert.Equal((0, 3, false), (read.GetInt("sound", -1), read.GetInt("TimeLimit", -1), read.HasKey("window_width")));
        // Both went on from the file as it is now.
        Assert.Equal(0, first.GetInt("sound", -1));
        // The second store took 900 over from the file when it saved. It has not saved since the
        // deletion, so it still shows that value.
        Assert.Equal(900, second.GetInt("window_width", -1));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_by_a_rename()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("Sound", 1);
        store.Save();
        // Opened before the second save and read after it: a handle keeps the file it opened, even
        // when another one takes over the name.
        using var oldReader = new FileStream(File_, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.SetInt("Sound", 0);
        store.SetString("big", new string('x', 100_000));
        Assert.True(store.Save());

        // The old file was not written into: a reader of it still sees the old content, whole.
        Assert.Contains("\"Sound\": 1", new StreamReader(oldReader).ReadToEnd());
        Assert.Contains("\"Sound\": 0", File.ReadAllText(File_));
        // Nothing else may remain in the folder, such as a temporary file.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_save_keeps_the_last_good_file_and_says_so()
    {
        var folder = Path.Combine(dir, "config");
        var file = Path.Combine(folder, "preferences.json");
        var lines = new List<string>();
        var store = new PreferenceStore(file, (level, m) => lines.Add($"{level} {m}"));
        store.SetInt("Sound", 1);
        // The config folder does not exist yet; this save creates it.
        store.Save();
        Directory.Move(folder, folder + "-away");
        File.WriteAllText(folder, ""); // a file where the folder was: nothing can be written there

        store.SetInt("Sound", 0);
        Assert.False(store.Save());

        Assert.Contains(lines, l => l.StartsWith("Error Preferences not saved", StringComparison.Ordinal));
        Assert.Equal(0, store.GetInt("Sound", -1)); // memory keeps the new value for a later try
        File.Delete(folder);
        Directory.Move(folder + "-away", folder);
        Assert.Equal(1, new PreferenceStore(file).GetInt("Sound", -1));
        // The failed change is still pending, so the same store can save it without setting it
        // again.
        Assert.True(store.Save());
        Assert.Equal(0, new PreferenceStore(file).GetInt("Sound", -1));
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Saving_never_writes_through_a_link_left_where_a_temporary_file_would_go()
    {
        var victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "keep");
        File.CreateSymbolicLink(File_ + ".tmp", victim); // the temporary name of earlier versions
        var store = new PreferenceStore(File_);
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("Sound", i);
            Assert.True(store.Save());
        }
        Assert.Equal("keep", File.ReadAllText(victim));
        Assert.Equal(2, new PreferenceStore(File_).GetInt("Sound", -1));
        // The pattern needs something between "json." and ".tmp", so the link planted above does
        // not match it.
        Assert.Empty(Directory.GetFiles(dir, "preferences.json.*.tmp")); // each save's own temporary file is gone
    }

    [Theory]
    [InlineData("{\"Sound\": 0, \"Time")]          // cut off mid-write by a crash of another program
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"Sound\":0,\"Sound\":1}")]    // a duplicate key: the reader refuses the whole file
    [InlineData("{\"Sound\": 0} trailing")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_defaults_apply(string content)
    {
        File.WriteAllText(File_, content);
        using var game = new HeadlessGame(dataDir: dir);
        game.StartWith(() => { });

        // The first content holds a readable "Sound": 0, so getting the default 1 shows that
        // nothing is rescued from a broken file.
        Assert.Equal(1, Preferences.GetInt("Sound", 1));
        Assert.True(game.LogContains("could not be read", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
        // The file is renamed, not rewritten: its content stays available, and the name is free
        // for the next save.
        Assert.Equal(content, File.ReadAllText(aside));
        Preferences.SetInt("Sound", 0);
        Assert.True(Preferences.Save());
        Assert.Equal(0, new PreferenceStore(File_).GetInt("Sound", 1));
    }

    [Fact]
    public void Entries_that_are_neither_integers_nor_texts_are_skipped_and_the_rest_is_kept()
    {
        // Two of these are valid numbers but not integers that fit: 1.5 has a fraction, and
        // 99999999999 is above the int limit of 2147483647. With the true value that makes three
        // skipped entries and three warnings.
        File.WriteAllText(File_, "{\"a\": 1.5, \"b\": true, \"c\": 3, \"d\": \"x\", \"e\": 99999999999}");
        var warnings = new List<string>();
        var store = new PreferenceStore(File_, (_, m) => warnings.Add(m));
        Assert.Equal((3, "x"), (store.GetInt("c"), store.GetString("d")));
        Assert.False(store.HasKey("a") || store.HasKey("b") || store.HasKey("e"));
        Assert.Equal(3, warnings.Count);
    }

    /// <summary>
    /// The kind is checked before the file is opened for reading, since opening a FIFO can block
    /// and a zero device never ends. The load runs in a task with a 10 s limit, so a blocked one
    /// fails the test instead of hanging the run.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public async Task What_is_not_a_regular_file_is_not_read_but_set_aside_at_once(string kind)
    {
        switch (kind)
        {
            case "fifo":
                // Waits for mkfifo to end, so that the FIFO exists before the store looks at the
                // path.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", File_)) mkfifo.WaitForExit();
                break;
            case "device": File.CreateSymbolicLink(File_, "/dev/zero"); break; // would never end
            case "folder": Directory.CreateDirectory(File_); break;
        }
        var warnings = new List<string>();
        // A FIFO without a writer would block the reader for ever: the load must return by itself.
        var store = await Task.Run(() => new PreferenceStore(File_, (_, m) => warnings.Add(m))).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(1, store.GetInt("Sound", 1));
        Assert.Contains(warnings, w => w.Contains("not a regular file") && w.Contains("set aside"));
        // The path has to be free again; a folder left there would stop the save below from
        // putting its file in place.
        Assert.False(File.Exists(File_) || Directory.Exists(File_));
        store.SetInt("Sound", 0);
        Assert.True(store.Save());
        Assert.Equal(0, new PreferenceStore(File_).GetInt("Sound", 1));
    }
}
