using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Chess.Core.Tests.Record;

// Debian's pgn-extract, an independent judge of notation: it reads PGN in SAN or long algebraic
// moves and writes it back in the form asked for.
public static partial class PgnExtract
{
    public sealed record Output(IReadOnlyList<IReadOnlyList<string>> Games, string Complaints);

    // pgn-extract's own rewrite of a file (SAN, one line per game's movetext): two files that are the same
    // games give the same text, whatever their layout, encoding or move numbers.
    public static (string Text, string Complaints) Rewrite(byte[] file)
    {
        var (stdout, stderr) = Start(file, ["-s", "-w1000"]);
        return (Chess.Core.Model.PgnText.Decode(stdout), stderr);
    }

    // Runs pgn-extract on the text with the given output format ("san" or "uci").
    public static Output Run(string pgn, string format)
    {
        var (stdout, stderr) = Start(System.Text.Encoding.UTF8.GetBytes(pgn), ["-s", "-W" + format, "-w1000"]);
        return new Output(MoveLists(System.Text.Encoding.UTF8.GetString(stdout)), stderr);
    }

    private static (byte[] Stdout, string Stderr) Start(byte[] file, string[] options)
    {
        string? path = Locate();
        Assert.True(path is not null, "pgn-extract is needed as the notation judge but was not found. Install it with: sudo apt-get install pgn-extract (./test.sh installs it).");
        string dir = Directory.CreateTempSubdirectory("pgn-extract-").FullName;
        try
        {
            string input = Path.Combine(dir, "in.pgn");
            File.WriteAllBytes(input, file);
            var start = new ProcessStartInfo(path!)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = dir,
            };
            foreach (var arg in options.Append(input))
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = new MemoryStream();
            process.StandardOutput.BaseStream.CopyTo(stdout);
            Assert.True(process.WaitForExit(60_000), "pgn-extract did not finish");
            return (stdout.ToArray(), stderr.Result.Trim());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The movetext of each game as a list of moves: tags, comments, numbers and results dropped.
    private static List<IReadOnlyList<string>> MoveLists(string output)
    {
        var games = new List<IReadOnlyList<string>>();
        List<string>? current = null;
        foreach (var raw in output.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith('['))
            {
                // Only a tag line closes a game; blank lines do not. The next line of moves opens
                // a new list, and further lines are added to it.
                current = null;
                continue;
            }
            if (line.Length == 0)
            {
                continue;
            }
            if (current is null)
            {
                current = new List<string>();
                games.Add(current);
            }
            // Comments go before the split, because the words inside them would otherwise count as
            // moves. This works line by line, so a comment has to close on the line it opens.
            foreach (var token in Comment().Replace(line, " ").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // From "1. e4 1... e5 1-0" this keeps "e4" and "e5". A number counts only as a
                // word of its own: "1.e4" would be kept whole.
                if (!MoveNumber().IsMatch(token) && token is not ("1-0" or "0-1" or "1/2-1/2" or "*"))
                {
                    current.Add(token);
                }
            }
        }
        return games;
    }

    private static string? Locate()
    {
        return (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Append("/usr/bin").Append("/usr/games")
            .Select(dir => Path.Combine(dir, "pgn-extract"))
            .FirstOrDefault(File.Exists);
    }

    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex Comment();

    [GeneratedRegex(@"^\d+\.+$")]
    private static partial Regex MoveNumber();
}
