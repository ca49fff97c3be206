/*
 * Checks the order in which EngineLocator looks for the engine: explicit path, CHESS_ENGINE, the
 * PATH folders, then /usr/games. Environment and file system are passed in as functions, so no row
 * depends on the machine.
 */
using Chess.Stockfish.Glue.Process;

namespace Chess.Stockfish.Tests.Parsing;

public class EngineLocatorTests
{
    /// <summary>
    /// A named path that does not exist ends the search with null, even when a later place has an
    /// engine. An empty variable counts as unset, and a relative PATH entry is passed over although
    /// its file exists.
    /// </summary>
    public static TheoryData<string?, string?, string?, string[], string?> Cases => new()
    {
        // explicit path, CHESS_ENGINE, PATH, files that exist, expected engine
        { "/opt/sf", "/env/sf", "/usr/bin", ["/opt/sf", "/env/sf", "/usr/bin/stockfish"], "/opt/sf" },
        { "/opt/missing", "/env/sf", "/usr/bin", ["/env/sf", "/usr/bin/stockfish", "/usr/games/stockfish"], null },
        { null, "/env/sf", "/usr/bin", ["/env/sf", "/usr/bin/stockfish"], "/env/sf" },
        { null, "/env/missing", "/usr/bin", ["/usr/bin/stockfish"], null },
        { null, null, "/a:/usr/bin:/b", ["/usr/bin/stockfish", "/b/stockfish"], "/usr/bin/stockfish" },
        { null, "", "relative:/b", ["relative/stockfish", "/b/stockfish"], "/b/stockfish" },
        { null, null, "/usr/bin", ["/usr/games/stockfish"], "/usr/games/stockfish" },
        { null, null, null, [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_the_engine_in_order(string? explicitPath, string? variable, string? path, string[] files, string? expected)
    {
        var variables = new Dictionary<string, string?> { ["CHESS_ENGINE"] = variable, ["PATH"] = path };
        var found = EngineLocator.Locate(explicitPath, name => variables.GetValueOrDefault(name), files.Contains);
        Assert.Equal(expected, found.Path);
        Assert.Equal(expected is not null, found.Found);
        // The description of where it looked must be filled on success as well as on failure.
        Assert.False(string.IsNullOrEmpty(found.Searched));
    }
}
