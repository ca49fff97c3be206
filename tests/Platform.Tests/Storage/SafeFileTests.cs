/*
 * Checks the file helpers against real files, with the outside programs ln and chown. xUnit makes
 * a new instance for each test, so each gets its own temporary folder, plus one under /dev/shm
 * where that exists, and Dispose removes both afterwards. The guarded-write test is one chain: the
 * stamp from its first write is tried again after other writes and after a deletion, so its steps
 * depend on their order.
 */
using Platform;

namespace Platform.Tests.Storage;

// The one writer and mover of the game's files, and the one way a file the game cannot use is set aside.
public sealed class SafeFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("safe-file-").FullName;
    // Another file system than the temporary folder's (a memory one), for moves between the two.
    private readonly string? otherFileSystem = Directory.Exists("/dev/shm") ? $"/dev/shm/safe-file-{Guid.NewGuid():N}" : null;

    /// <summary>
    /// Without /dev/shm the field stays null and nothing is made here; only the test that moves
    /// between file systems then fails, with a message.
    /// </summary>
    public SafeFileTests()
    {
        if (otherFileSystem != null) Directory.CreateDirectory(otherFileSystem);
    }

    public void Dispose()
    {
        Directory.Delete(dir, true);
        if (otherFileSystem != null) Directory.Delete(otherFileSystem, true);
    }

    [Fact]
    public void A_whole_write_replaces_the_file_by_a_new_one_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(dir, "save.pgn");
        SafeFile.WriteAtomically(path, "first");
        // A second name for the first file: a write in place would change what it shows too.
        HardLink(path, Path.Combine(dir, "same-file.pgn"));
        // Both names now lead to one file holding "first". A replacement gives only path a new
        // file, so the other name still reads "first" below.
        SafeFile.WriteAtomically(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal("first", File.ReadAllText(Path.Combine(dir, "same-file.pgn")));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_private_folder_is_the_user_s_own_folder_closed_to_others()
    {
        var own = Path.Combine(dir, "own");
        Directory.CreateDirectory(own);
        File.SetUnixFileMode(own, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Assert.True(SafeFile.IsOwnPrivateFolder(own));
        // The link leads to the folder that has just passed, so only its being a link can turn the
        // answer to false.
        File.CreateSymbolicLink(Path.Combine(dir, "link"), own);
        Assert.False(SafeFile.IsOwnPrivateFolder(Path.Combine(dir, "link")));
        // Adds read and execute for others: 0700 becomes 0705, without any right to write, and
        // that is enough to be refused.
        File.SetUnixFileMode(own, File.GetUnixFileMode(own) | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        Assert.False(SafeFile.IsOwnPrivateFolder(own));
        Assert.False(SafeFile.IsOwnPrivateFolder(Path.Combine(dir, "none")));
        // Another user's folder (root's, seen by someone else; or, run as root, nobody's).
        var other = Path.Combine(dir, "other");
        Directory.CreateDirectory(other, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Giving a folder away normally takes root. When chown refuses, its exit code is not 0 and
        // the check below is left out; when it succeeds, the mode is still 0700, so the owner
        // alone decides.
        var chown = System.Diagnostics.Process.Start("chown", ["nobody", other]);
        chown.WaitForExit();
        if (chown.ExitCode == 0) Assert.False(SafeFile.IsOwnPrivateFolder(other));
    }

    [Fact]
    public void A_guarded_write_replaces_only_the_version_its_writer_saw()
    {
        var path = Path.Combine(dir, "current-game.pgn");
        Assert.True(SafeFile.WriteIfUnchanged(path, "mine", FileStamp.None, out var mine));
        Assert.Equal(SafeFile.Stamp(path), mine);
        // Never seen: only where there is no file.
        Assert.False(SafeFile.WriteIfUnchanged(path, "a stranger's", FileStamp.None, out _));
        // Another program's write since, in place or whole: left alone.
        File.WriteAllText(path, "theirs, in place");
        Assert.False(SafeFile.WriteIfUnchanged(path, "mine again", mine, out _));
        SafeFile.WriteAtomically(path, "theirs, whole");
        Assert.False(SafeFile.WriteIfUnchanged(path, "mine again", mine, out _));
        Assert.Equal("theirs, whole", File.ReadAllText(path));
        // A stamp taken after their write stands for having seen it, so the same text now goes in.
        Assert.True(SafeFile.WriteIfUnchanged(path, "mine again", SafeFile.Stamp(path), out _));
        // A file gone since is written again.
        File.Delete(path);
        Assert.True(SafeFile.WriteIfUnchanged(path, "mine once more", mine, out _));
        Assert.Equal("mine once more", File.ReadAllText(path));
        // Refused writes count here too: they must not leave a temporary file behind either.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_is_whole_and_never_replaces_a_file_at_the_target(bool acrossFileSystems)
    {
        Assert.True(!acrossFileSystems || otherFileSystem != null, "no second file system (/dev/shm) to move across");
        // The folder "new" does not exist yet, so in that case MoveWhole has to create the
        // target's folder; the one under /dev/shm is already there.
        var targetDir = acrossFileSystems ? otherFileSystem! : Path.Combine(dir, "new");
        var source = Path.Combine(dir, "games.pgn");
        File.WriteAllText(source, "the player's games");
        var target = Path.Combine(targetDir, "games.pgn");

        Assert.True(SafeFile.MoveWhole(source, target));
        Assert.False(File.Exists(source));
        Assert.Equal("the player's games", File.ReadAllText(target));
        // Between file systems a plain rename is impossible and the bytes must be copied, so a
        // leftover part could lie beside the target.
        Assert.Empty(Directory.GetFiles(targetDir, "*.tmp"));

        File.WriteAllText(source, "other games");
        Assert.False(SafeFile.MoveWhole(source, target));
        Assert.Equal("other games", File.ReadAllText(source));
        Assert.Equal("the player's games", File.ReadAllText(target));
    }

    [Fact]
    public void A_file_set_aside_keeps_its_bytes_under_a_new_name_each_time_and_says_where()
    {
        var path = Path.Combine(dir, "rating.json");
        var log = new List<(LogLevel Level, string Text)>();
        var asides = new List<string?>();
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(path, "not json " + i);
            asides.Add(UnreadableFile.SetAside(path, ".corrupt-", "Rating file", "could not be read (not JSON)", "the rating starts anew", (l, t) => log.Add((l, t))));
        }
        Assert.False(File.Exists(path));
        // Both rounds set aside the same path in quick succession, so a name made only from the
        // path and the suffix would collide.
        Assert.Equal(2, asides.Distinct().Count());
        Assert.Equal(["not json 0", "not json 1"], asides.Select(a => File.ReadAllText(a!)));
        Assert.All(log, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains($"Rating file {path} could not be read (not JSON); set aside as {asides[0]}, the rating starts anew", log[0].Text);

        // What cannot be moved stays, and the log says so.
        Assert.Null(UnreadableFile.SetAside(Path.Combine(dir, "none", "x"), ".corrupt-", "Rating file", "could not be read", "the rating starts anew", (l, t) => log.Add((l, t))));
        // The folder "none" was never made, so the move fails: the result is null instead of an
        // exception, and the newest log entry tells it.
        Assert.Contains("nor set aside", log[^1].Text);
    }

    private static void HardLink(string existing, string link)
    {
        var ln = System.Diagnostics.Process.Start("ln", [existing, link]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}
