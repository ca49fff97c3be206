/*
 * Applies LayerRules twice: to the real repository, which must have no violations, and to a small
 * made-up tree with known ones. The second test guards the first, since a rule check that found
 * nothing at all would also pass on the repository. The sample tree is written to a temporary
 * folder as bare project files and deleted afterwards.
 */
namespace Platform.Tests.Architecture;

public class LayerTests
{
    [Fact]
    public void No_project_references_what_its_layer_may_not()
    {
        var violations = LayerRules.Violations(LayerRules.FindRepoRoot());
        // The joined list becomes the failure message, so a broken rule is named in the test
        // output.
        Assert.True(violations.Count == 0, string.Join("\n", violations));
    }

    [Fact]
    public void The_rules_catch_direct_and_transitive_violations_in_a_sample_tree()
    {
        var root = Directory.CreateTempSubdirectory("layers").FullName;
        try
        {
            // Writes kind/name/name.csproj. The loader only uses the file name in a reference, so
            // the referenced project may be written later or not at all.
            void Project(string kind, string name, string[] refs, string[]? packages = null)
            {
                var dir = Path.Combine(root, kind, name);
                Directory.CreateDirectory(dir);
                var items = string.Join("\n", refs.Select(r => $"<ProjectReference Include=\"../{r}/{r}.csproj\" />"))
                    + string.Join("\n", (packages ?? []).Select(p => $"<PackageReference Include=\"{p}\" />"));
                File.WriteAllText(Path.Combine(dir, name + ".csproj"),
                    $"<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup>{items}</ItemGroup></Project>");
            }
            Project("src", "Chess.Core", []);
            Project("src", "Platform", ["Chess.Core"]);
            Project("src", "Platform.Raylib", ["Platform"], ["Raylib-cs"]);
            // Neither KeloUI nor Helpers may reach the window backend. KeloUI gets there only
            // through Helpers, which tests the transitive search.
            Project("src", "KeloUI", ["Helpers"]);
            Project("src", "Helpers", ["Platform.Raylib"]);
            // The reference to Chess.Core is allowed here; only the package breaks a rule.
            Project("src", "Chess.Stockfish", ["Chess.Core"], ["Raylib-cs"]);
            Project("src", "ChessGame", ["Platform.Raylib", "KeloUI"]);

            var found = LayerRules.Violations(root);

            Assert.Contains(found, v => v.StartsWith("Platform -> Chess.Core", StringComparison.Ordinal));
            Assert.Contains(found, v => v.StartsWith("KeloUI -> Platform.Raylib", StringComparison.Ordinal)); // through Helpers
            Assert.Contains(found, v => v.StartsWith("Helpers -> Platform.Raylib", StringComparison.Ordinal));
            Assert.Contains(found, v => v.StartsWith("Chess.Stockfish -> Raylib-cs", StringComparison.Ordinal));
            // These two use the backend and the package legitimately, so a rule that became too
            // strict would show here.
            Assert.DoesNotContain(found, v => v.StartsWith("ChessGame", StringComparison.Ordinal) || v.StartsWith("Platform.Raylib", StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, true); }
    }
}
