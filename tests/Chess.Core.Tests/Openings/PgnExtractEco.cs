/*
 * Runs the external pgn-extract program over a PGN text so that tests can compare opening names
 * with its verdict. EcoTags writes the text to a temporary directory, starts the process there and
 * passes its standard output to TagsOfGames, which turns tag lines into one dictionary per game.
 * Callers match results to their games by index, so the order of the output is kept. The directory
 * is deleted even when an assertion fails.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Chess.Core.Tests.Record;

// pgn-extract's own classification (-e with its eco.pgn): the ECO, Opening and Variation tags it
// adds to each game, in the order of the games.
public static partial class PgnExtract
{
    public static IReadOnlyList<IReadOnlyDictionary<string, string>> EcoTags(string pgn, string ecoFile)
    {
        string? path = Locate();
        Assert.True(path is not null, "pgn-extract is needed as the judge of opening names but was not found. Install it with: sudo apt-get install pgn-extract (./test.sh installs it).");
        string dir = Directory.CreateTempSubdirectory("pgn-extract-eco-").FullName;
        try
        {
            string input = Path.Combine(dir, "in.pgn");
            File.WriteAllText(input, pgn);
            var start = new ProcessStartInfo(path!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            // The switch and the path form a single argument; passing it through ArgumentList
            // keeps a path with spaces in one piece.
            foreach (var arg in new[] { "-s", "-e" + ecoFile, input })
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            // Standard error is drained in the background while standard output is read to its
            // end; otherwise a full error pipe could block the process and this read with it.
            var stderr = process.StandardError.ReadToEndAsync();
            string stdout = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), "pgn-extract did not finish");
            _ = stderr.Result;
            return TagsOfGames(stdout);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The tags of every game of a PGN text; a game begins at its first tag after movetext.
    public static IReadOnlyList<IReadOnlyDictionary<string, string>> TagsOfGames(string text)
    {
        var games = new List<Dictionary<string, string>>();
        Dictionary<string, string>? current = null;
        foreach (var raw in text.Split('\n'))
        {
            var match = TagLine().Match(raw.Trim());
            if (!match.Success)
            {
                // A blank line separates tags from movetext and changes nothing; any other line
                // without a tag is movetext, so the next tag opens a new dictionary.
                if (raw.Trim().Length > 0) current = null;
                continue;
            }
            if (current is null)
            {
                current = new Dictionary<string, string>();
                games.Add(current);
            }
            current[match.Groups[1].Value] = match.Groups[2].Value.Replace("\\\"", "\"").Replace("\\\\", "\\");
        }
        return games;
    }

    /// <summary>
    /// The value may hold escaped characters, so a quote after a backslash does not end it. Both
    /// anchors make the tag fill the trimmed line.
    /// </summary>
    [GeneratedRegex(@"^\[(\w+) ""((?:[^""\\]|\\.)*)""\]$")]
    private static partial Regex TagLine();
}
