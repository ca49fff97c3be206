/*
 * Tests the text handling between the game and a chess engine, one table of cases to a method. One
 * side is what the engine says: its lines are sorted into kinds, and its best moves are checked
 * against the rules. The other is what the game sends: commands are cut to a single line, read for
 * their first word, option name and time limit, and positions are replayed before they go out. The
 * methods under test are static and are given all their input in the call, so the cases share no
 * state and can run in any order.
 */
using Chess.Stockfish.Glue.Parsing;

namespace Chess.Stockfish.Tests.Parsing;

public class ParsingTests
{
    /// <summary>
    /// A best move keeps only the move and drops the ponder part, and the id lines lose their
    /// prefix. Other kinds keep the whole line, without a trailing space or carriage return.
    /// "(none)" still counts as a best move, but "bestmove" with nothing after it does not.
    /// </summary>
    [Theory]
    [InlineData("bestmove e2e4 ponder e7e5", EngineLineKind.BestMove, "e2e4")]
    [InlineData("bestmove e7e8q", EngineLineKind.BestMove, "e7e8q")]
    [InlineData("bestmove (none)", EngineLineKind.BestMove, "(none)")]
    [InlineData("Fen: rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", EngineLineKind.Other, "Fen: rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1")]
    [InlineData("uciok", EngineLineKind.UciOk, "uciok")]
    [InlineData("readyok\r", EngineLineKind.ReadyOk, "readyok")]
    [InlineData("id name Stockfish 15.1", EngineLineKind.IdName, "Stockfish 15.1")]
    [InlineData("id author the Stockfish developers (see AUTHORS file)", EngineLineKind.IdAuthor, "the Stockfish developers (see AUTHORS file)")]
    [InlineData("info depth 1 seldepth 1 multipv 1 score cp 35 nodes 20 pv e2e4", EngineLineKind.Info, "info depth 1 seldepth 1 multipv 1 score cp 35 nodes 20 pv e2e4")]
    [InlineData("Checkers: ", EngineLineKind.Other, "Checkers:")]
    [InlineData("Key: B46022469E3DD31B", EngineLineKind.Other, "Key: B46022469E3DD31B")]
    [InlineData("bestmove", EngineLineKind.Other, "bestmove")]
    [InlineData("", EngineLineKind.Other, "")]
    [InlineData("option name UCI_Elo type spin default 1350 min 1350 max 2850", EngineLineKind.Option, "option name UCI_Elo type spin default 1350 min 1350 max 2850")]
    public void Classifies_engine_lines(string line, EngineLineKind kind, string value) =>
        Assert.Equal(new EngineLine(kind, value), EngineLineParser.Parse(line));

    /// <summary>
    /// Command given, command sent on, resulting position, and the move refused, if any. The en
    /// passant field stays "-" after e2e4, where no black pawn could capture. In the promotion case
    /// the half-move clock ends at 1: the pawn's move resets it to 0 and the king's move adds one.
    /// </summary>
    [Theory]
    // The engine is sent the start and every move that can be played, startpos for the initial position.
    [InlineData("position startpos", "position startpos", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", null)]
    [InlineData("position startpos moves e2e4 e7e5", "position startpos moves e2e4 e7e5", "rnbqkbnr/pppp1ppp/8/4p3/4P3/8/PPPP1PPP/RNBQKBNR w KQkq - 0 2", null)]
    [InlineData("position fen rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 moves g1f3", "position startpos moves g1f3", "rnbqkbnr/pppppppp/8/8/8/5N2/PPPPPPPP/RNBQKB1R b KQkq - 1 1", null)]
    [InlineData("position fen k7/4P3/8/8/8/8/8/4K3 w - - 0 1 moves e7e8q a8b7", "position fen k7/4P3/8/8/8/8/8/4K3 w - - 0 1 moves e7e8q a8b7", "4Q3/1k6/8/8/8/8/8/4K3 w - - 1 2", null)]
    // Moves stop at the first that cannot be played: what follows it is not sent either.
    [InlineData("position startpos moves e2e4 e2e4 d7d5", "position startpos moves e2e4", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", "e2e4")]
    [InlineData("position startpos moves e2e4q", "position startpos", "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "e2e4q")]
    [InlineData("position fen k7/4P3/8/8/8/8/8/4K3 w - - 0 1 moves e7e8", "position fen k7/4P3/8/8/8/8/8/4K3 w - - 0 1", "k7/4P3/8/8/8/8/8/4K3 w - - 0 1", "e7e8")]
    public void Sets_up_a_position_by_the_games_rules(string command, string sent, string fen, string? refused)
    {
        var setUp = PositionSetUp.Read(command, out var error);
        Assert.NotNull(setUp);
        // A refused move is not an error: the position up to that move is still set up, and the
        // refusal is told apart in Refused, as the move followed by a reason in brackets.
        Assert.Equal("", error);
        Assert.Equal((sent, fen), (setUp.UciCommand, setUp.Fen));
        if (refused is null)
        {
            Assert.Null(setUp.Refused);
        }
        else
        {
            Assert.StartsWith(refused + " (", setUp.Refused);
        }
    }

    /// <summary>
    /// Here the start itself cannot be read, so there is nothing to fall back on: the result is
    /// null and the error says why.
    /// </summary>
    [Theory]
    [InlineData("position e2e4")]
    [InlineData("position")]
    [InlineData("position fen 9/x/8 w KQkq - 0 1 moves e2e4")]
    // Two white kings: no game reaches it.
    [InlineData("position fen 4k3/8/8/8/8/8/8/KK6 w - - 0 1")]
    public void Refuses_a_position_it_cannot_set_up(string command)
    {
        Assert.Null(PositionSetUp.Read(command, out var error));
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// A pawn reaching the last rank must name its new piece, and castling is written as the king's
    /// own move, e8c8. "(none)" is right only where the side to move has no legal move, as in the
    /// mate shown here. Nf3 is refused for its notation, though the knight could go there.
    /// </summary>
    [Theory]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", "e7e5", true)]
    [InlineData("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1", "e2e4", false)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "e2e4q", false)]
    [InlineData("k7/4P3/8/8/8/8/8/4K3 w - - 0 1", "e7e8", false)]
    [InlineData("k7/4P3/8/8/8/8/8/4K3 w - - 0 1", "e7e8n", true)]
    [InlineData("r3k3/8/8/8/8/8/8/4K3 b q - 0 1", "e8c8", true)]
    [InlineData("rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w KQkq - 1 3", "(none)", true)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "(none)", false)]
    [InlineData("rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1", "Nf3", false)]
    public void Checks_best_moves_by_the_record(string fen, string move, bool legal)
    {
        Assert.Equal(legal, BestMoveCheck.IsLegal(fen, move, out var reason));
        // The reason is empty exactly when the move is legal.
        Assert.Equal(legal, reason.Length == 0);
    }

    /// <summary>
    /// An engine reads one command per line, so text after a line break would act as a second
    /// command, such as the "quit" here. The cut comes at the first line feed, carriage return or
    /// null character, and null input gives an empty string.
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
    /// The name is what stands between "name" and "value", or runs to the end when there is no
    /// value, so it may hold spaces. A missing or empty name gives null.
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
    /// Null means the search has no bound in time. A move time is taken as it stands; otherwise the
    /// larger clock counts, plus the increment: 2000 and 500 give 2500. Pondering has no bound even
    /// with a move time, and neither has a number that cannot be read.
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
