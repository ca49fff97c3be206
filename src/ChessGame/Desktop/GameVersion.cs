using System.Reflection;

// The program's name and version. The version is written once, in the VERSION file at the top of the
// tree; the build stamps it on the assembly, and the package and the metainfo read the same file.
public static class GameVersion
{
    // The name of the installed program, its launcher and its window class.
    public const string PROGRAM = "chess-game";

    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    // What --version prints.
    public static string Line => $"{PROGRAM} {Number}";
}
