/*
 * Checks the project dependency rules from the project files alone, without building anything.
 * Violations loads the tree, works out for each project under src what it can reach, and returns
 * one readable line per broken rule; an empty list means the tree is in order. FindRepoRoot
 * supplies the root for a check of the real repository, while a test may pass the root of a sample
 * tree instead.
 */
using System.Xml.Linq;

namespace Platform.Tests.Architecture;

/// <summary>
/// Reads every project file under src/, tests/ and bench/ and lists the references a layer may not
/// have. References are followed transitively, so a detour through another project counts too.
/// </summary>
public static class LayerRules
{
    /// <summary>
    /// Kind is the top folder the project was found in. References and Packages hold only what the
    /// project file itself names; Reachable does the following.
    /// </summary>
    public sealed record ProjectInfo(string Name, string Kind, IReadOnlyList<string> References, IReadOnlyList<string> Packages);

    public static Dictionary<string, ProjectInfo> Load(string root)
    {
        var projects = new Dictionary<string, ProjectInfo>(StringComparer.Ordinal);
        foreach (var kind in new[] { "src", "tests", "bench" })
        {
            var dir = Path.Combine(root, kind);
            // A tree may lack some of the folders, as a sample with only src does.
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.csproj", SearchOption.AllDirectories))
            {
                // Project files below obj are build output, not part of the tree.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
                var xml = XDocument.Load(file);
                // Reduces an Include path to the project name: "..\Platform\Platform.csproj"
                // becomes "Platform". Backslashes are replaced first because on Linux Path does
                // not treat them as separators.
                var refs = xml.Descendants("ProjectReference")
                    .Select(e => Path.GetFileNameWithoutExtension(((string?)e.Attribute("Include") ?? "").Replace('\\', '/')))
                    .ToList();
                var packages = xml.Descendants("PackageReference").Select(e => (string?)e.Attribute("Include") ?? "").ToList();
                var name = Path.GetFileNameWithoutExtension(file);
                // Keyed by file name alone, so project names must be unique across the three
                // folders; a later duplicate replaces the earlier one.
                projects[name] = new ProjectInfo(name, kind, refs, packages);
            }
        }
        return projects;
    }

    public static List<string> Violations(string root)
    {
        var projects = Load(root);
        var found = new List<string>();
        foreach (var p in projects.Values)
        {
            var reach = Reachable(p.Name, projects);
            // Adds one line for each reached project that matches. Rules are independent, so one
            // reference can be reported twice: Chess.Core reaching Platform breaks both its own
            // rule and the "Chess." rule.
            void Forbid(Func<string, bool> target, string why)
            {
                foreach (var r in reach.Where(target)) found.Add($"{p.Name} -> {r}: {why}");
            }

            // Test and benchmark projects have no rules of their own, but must be loaded so that
            // they can be recognised as forbidden targets below.
            if (p.Kind != "src") continue;
            if (p.Name == "Chess.Core")
                Forbid(_ => true, "the rules core stands alone (no drawing, no engine, no platform)");
            if (p.Name == "Platform")
                Forbid(_ => true, "the platform layer knows nothing of chess, the window or the libraries above it");
            if (p.Name == "Chess.Stockfish")
                Forbid(r => r != "Chess.Core", "the engine bridge uses only the rules core");
            if (p.Name == "Services")
                Forbid(r => r != "Platform", "the stand-in services sit on the platform layer alone");
            if (p.Name is "KeloAdmob" or "KeloAnalytics" or "KeloCrashlytics")
                Forbid(r => r is not ("Platform" or "Services" or "KeloCommon"),
                    "the maker's ads, analytics and crash libraries use the platform, the stand-in services and the common library only");
            if (p.Name is not ("ChessGame" or "Platform.Demo"))
                Forbid(r => r == "Platform.Raylib", "only the applications (the game, the platform's demo) choose the window backend");
            // The dot matters: it leaves out ChessGame, which does draw.
            if (p.Name.StartsWith("Chess.", StringComparison.Ordinal))
                Forbid(r => r.StartsWith("Platform", StringComparison.Ordinal), "the chess projects draw nothing");
            Forbid(r => projects.TryGetValue(r, out var t) && t.Kind != "src", "product code never uses test or benchmark code");
            // Packages are checked where they are named and not followed through references, so
            // ChessGame may use Platform.Raylib without being reported for its package.
            if (p.Name != "Platform.Raylib" && p.Packages.Contains("Raylib-cs"))
                found.Add($"{p.Name} -> Raylib-cs: only the window backend draws through Raylib");
        }
        return found;
    }

    /// <summary>
    /// Walks the references with a stack. The seen set keeps a cycle from looping forever, and the
    /// start is in the result only if a cycle leads back to it. A name without a loaded project is
    /// kept but leads no further.
    /// </summary>
    private static HashSet<string> Reachable(string start, Dictionary<string, ProjectInfo> projects)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var stack = new Stack<string>(projects[start].References);
        while (stack.Count > 0)
        {
            var r = stack.Pop();
            if (!seen.Add(r)) continue;
            if (projects.TryGetValue(r, out var p)) foreach (var next in p.References) stack.Push(next);
        }
        return seen;
    }

    public static string FindRepoRoot()
    {
        // Climbs from the folder of the test binaries until a folder holds the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Chess.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Chess.slnx not found above " + AppContext.BaseDirectory);
    }
}
