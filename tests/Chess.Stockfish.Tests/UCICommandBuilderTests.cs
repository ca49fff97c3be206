/*
 * Checks the exact text of the UCI commands that UCICommandBuilder produces, since the engine
 * reads them as plain words and numbers. One test compares a table of built commands with their
 * expected strings; the other repeats some numeric ones under a culture that formats numbers
 * differently.
 */
using System.Globalization;

namespace Chess.Stockfish.Tests;

public class UCICommandBuilderTests
{
    private const string START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1";

    /// <summary>
    /// The argument types choose the overload: one float gives a movetime, two integers give depth
    /// and movetime. A null or empty FEN turns into startpos, while an empty move still leaves
    /// "moves " with its trailing space.
    /// </summary>
    public static TheoryData<string, string> Commands => new()
    {
        { UCICommandBuilder.SkillLevel(-20), "setoption name Skill Level value -20" },
        { UCICommandBuilder.SkillLevel(15), "setoption name Skill Level value 15" },
        { UCICommandBuilder.LimitStrength(true), "setoption name UCI_LimitStrength value true" },
        { UCICommandBuilder.LimitStrength(false), "setoption name UCI_LimitStrength value false" },
        { UCICommandBuilder.EloValue(1750), "setoption name UCI_Elo value 1750" },
        { UCICommandBuilder.go(), "go" },
        { UCICommandBuilder.go(3000f), "go movetime 3000" },
        { UCICommandBuilder.go(2.5f), "go movetime 2.5" },
        { UCICommandBuilder.go(1, 5), "go depth 1 movetime 5" },
        { UCICommandBuilder.go(20, 2000), "go depth 20 movetime 2000" },
        { UCICommandBuilder.GoWithTimeLeft(60000, 1200), "go wtime 60000 btime 1200" },
        { UCICommandBuilder.position("e2e4", START), "position fen " + START + " moves e2e4" },
        { UCICommandBuilder.position("e7e8q", "4k3/4P3/8/8/8/8/8/4K3 w - - 0 1"), "position fen 4k3/4P3/8/8/8/8/8/4K3 w - - 0 1 moves e7e8q" },
        { UCICommandBuilder.position("", START), "position fen " + START + " moves " },
        { UCICommandBuilder.position("e2e4", null), "position startpos moves e2e4" },
        { UCICommandBuilder.position("g1f3", ""), "position startpos moves g1f3" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Builds_exact_command_texts(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void Numbers_ignore_the_user_culture()
    {
        // A culture with its own minus sign, decimal comma and digit grouping.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The invariant culture itself is read-only, so the changes go into a clone. This sign is
        // the Unicode minus, a different character from the ASCII hyphen expected below.
        odd.NumberFormat.NegativeSign = "\u2212";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NumberGroupSeparator = ".";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = odd;
        // The culture belongs to the running thread, which other tests may use later, so it is
        // restored even when an assertion fails.
        try
        {
            Assert.Equal("setoption name Skill Level value -5", UCICommandBuilder.SkillLevel(-5));
            // Formatting with the current culture would give "1,5" here.
            Assert.Equal("go movetime 1.5", UCICommandBuilder.go(1.5f));
            // Numbers in the millions would show group separators, as in 1.800.000, if grouping
            // were applied.
            Assert.Equal("go wtime 1800000 btime 1200000", UCICommandBuilder.GoWithTimeLeft(1800000, 1200000));
            Assert.Equal("setoption name UCI_Elo value 2850", UCICommandBuilder.EloValue(2850));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
