/*
 * Checks the text handling between the glue and the engine, in both directions. EngineLineParser
 * sorts a line of engine output into a kind and a value; CommandText trims a command and picks
 * words out of it; SearchLimits works out how long a go command may run. The tests are tables of
 * input and expected result, and they need no engine process.
 */
using Chess.Stockfish.Glue.Parsing;

namespace Chess.Stockfish.Tests.Parsing;

public class ParsingTests
{
    /// <summary>
    /// The value is the part after the keyword: only the move for bestmove, without the ponder
    /// move, but the whole line for info and unrecognised lines. Trailing blanks and carriage
    /// returns are dropped. A bestmove without a move is classed as Other.
    /// </summary>
    [Theory]
    [InlineData("bestmove e2e4 ponder e7e5", EngineLineKind.BestMove, "e2e4")]
    [InlineData("bestmove e7e8q", EngineLineKind.BestMove, "e7e8q")]
    [InlineData("bestmove (none)", EngineLineKind.BestMove, "(none)")]
    [InlineData("Fen: rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", EngineLineKind.Fen, "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1")]
    [InlineData("uciok", EngineLineKind.UciOk, "uciok")]
    [InlineData("readyok\r", EngineLineKind.ReadyOk, "readyok")]
    [InlineData("id name Stockfish 15.1", EngineLineKind.IdName, "Stockfish 15.1")]
    [InlineData("id author the Stockfish developers (see AUTHORS file)", EngineLineKind.IdAuthor, "the Stockfish developers (see AUTHORS file)")]
    [InlineData("info depth 1 seldepth 1 multipv 1 score cp 35 nodes 20 pv e2e4", EngineLineKind.Info, "info depth 1 seldepth 1 multipv 1 score cp 35 nodes 20 pv e2e4")]
    [InlineData("Checkers: ", EngineLineKind.Other, "Checkers:")]
    [InlineData("Key: B46022469E3DD31B", EngineLineKind.Other, "Key: B46022469E3DD31B")]
    [InlineData("bestmove", EngineLineKind.Other, "bestmove")]
    [InlineData("", EngineLineKind.Other, "")]
    [InlineData("option name UCI_Elo type spin default 1350 min 1350 max 2850", EngineLineKind.Other, "option name UCI_Elo type spin default 1350 min 1350 max 2850")]
    public void Classifies_engine_lines(string line, EngineLineKind kind, string value) =>
        Assert.Equal(new EngineLine(kind, value), EngineLineParser.Parse(line));

    /// <summary>
    /// The text is cut at the first line break or NUL, so one call yields at most one command. Null
    /// becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("isready", "isready")]
    [InlineData("  go depth 1  ", "go depth 1")]
    [InlineData("isready\ngo infinite", "isready")]
    [InlineData("position startpos\r\nquit", "position startpos")]
    [InlineData("d\0flip", "d")]
    [InlineData(null, "")]
    public void Keeps_one_command_line(string? command, string expected) =>
        Assert.Equal(expected, CommandText.SingleLine(command));

    [Theory]
    [InlineData("setoption name UCI_Elo value 1350", "setoption")]
    [InlineData("go", "go")]
    [InlineData("", "")]
    public void Finds_the_first_word(string command, string expected) =>
        Assert.Equal(expected, CommandText.FirstWord(command));

    /// <summary>
    /// The name runs from "name" to "value" or to the end of the command, so it may contain spaces.
    /// A missing or empty name gives null.
    /// </summary>
    [Theory]
    [InlineData("setoption name UCI_Elo value 1350", "UCI_Elo")]
    [InlineData("setoption name Skill Level value 3", "Skill Level")]
    [InlineData("setoption name Clear Hash", "Clear Hash")]
    [InlineData("setoption value 3", null)]
    [InlineData("setoption name value 3", null)]
    [InlineData("isready", null)]
    public void Reads_option_names(string command, string? expected) =>
        Assert.Equal(expected, CommandText.OptionName(command));

    /// <summary>
    /// A movetime is the budget itself. With clocks it is the larger clock plus the increment: 1000
    /// and 2000 with winc 500 give 2000 + 500 = 2500. Null means no time bound, as for a
    /// depth-only, infinite or ponder search, or a number that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("go movetime 3000", 3000.0)]
    [InlineData("go depth 1 movetime 1", 1.0)]
    [InlineData("go wtime 60000 btime 30000", 60000.0)]
    [InlineData("go wtime 1000 btime 2000 winc 500", 2500.0)]
    [InlineData("go depth 20", null)]
    [InlineData("go infinite", null)]
    [InlineData("go ponder movetime 100", null)]
    [InlineData("go movetime x", null)]
    [InlineData("go", null)]
    public void Bounds_searches_in_time(string command, double? milliseconds) =>
        Assert.Equal(milliseconds is null ? null : TimeSpan.FromMilliseconds(milliseconds.Value), SearchLimits.TimeBudget(command));
}
