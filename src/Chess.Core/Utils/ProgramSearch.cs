/// <summary>
/// Finds a program by its name as a shell would, in the folders of a PATH value in their order, then in
/// any further folders given. Only absolute folders count: an empty or relative entry would make the
/// program found depend on the folder the game was started from.
/// </summary>
public static class ProgramSearch
{
    /// <summary>The folders searched: PATH's absolute ones, then the further ones, each once.</summary>
    public static IReadOnlyList<string> Folders(string? pathVariable, params string[] further) =>
        (pathVariable ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Concat(further).Where(Path.IsPathRooted).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>The first file of that name in the folders; null when there is none.</summary>
    public static string? Find(string name, string? pathVariable, Func<string, bool> fileExists, params string[] further) =>
        Folders(pathVariable, further).Select(folder => Path.Combine(folder, name)).FirstOrDefault(fileExists);

    /// <summary>The program on this process's PATH (then in the further folders), or null.</summary>
    public static string? OnPath(string name, params string[] further) =>
        Find(name, Environment.GetEnvironmentVariable("PATH"), File.Exists, further);
}
