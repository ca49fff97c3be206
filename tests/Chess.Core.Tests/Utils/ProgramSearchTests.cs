namespace Chess.Core.Tests.Utils;

// A program found by name in PATH's folders, on real files in a folder of the test's own.
public sealed class ProgramSearchTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("program-search-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string Folder(string name, bool withProgram)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        if (withProgram) File.WriteAllText(Path.Combine(folder, "engine"), "#!/bin/sh\n");
        return folder;
    }

    [Fact]
    public void The_first_absolute_folder_in_order_holding_the_program_wins_and_relative_entries_never_count()
    {
        var empty = Folder("empty", false);
        var first = Folder("first", true);
        var second = Folder("second", true);
        var further = Folder("games", true);
        // A relative entry naming a folder with the program, as "." or "bin" would from where the game started.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, second);
        string PathOf(params string[] folders) => string.Join(Path.PathSeparator, folders);

        foreach (var (path, more, expected) in new (string?, string[], string?)[]
        {
            (PathOf(empty, first, second), [], Path.Combine(first, "engine")),
            (PathOf(empty, second, first), [], Path.Combine(second, "engine")),
            (PathOf(relative, "", empty), [], null),
            (PathOf(relative, empty), [further], Path.Combine(further, "engine")),
            (null, [further], Path.Combine(further, "engine")),
            (PathOf(empty, first), [further], Path.Combine(first, "engine")),
            (PathOf(empty), ["relative/games"], null),
        })
        {
            Assert.Equal(expected, ProgramSearch.Find("engine", path, File.Exists, more));
        }
        Assert.Equal([empty, first, further], ProgramSearch.Folders(PathOf(empty, relative, first, empty), further, first));
    }

    [Fact]
    public void A_program_of_the_machine_is_found_on_the_process_path()
    {
        // sh is on every PATH the tests run with.
        var sh = ProgramSearch.OnPath("sh");
        Assert.NotNull(sh);
        Assert.True(Path.IsPathRooted(sh) && File.Exists(sh), sh);
        Assert.Null(ProgramSearch.OnPath("no-such-program-" + Guid.NewGuid().ToString("N")));
    }
}
