using Data;

namespace Chess.Core.Model;

// The record of one game: its start position, every move played and the position now.
//
//   var record = GameRecord.NewGame();            // or GameRecord.TryFromFen(fen, out record, out error)
//   var attempt = record.Apply("e2e4");           // UCI or SAN ("Nf3", "exd6", "O-O", "e8=Q+");
//   if (!attempt.IsLegal) log(attempt.Refusal);   // a refused move changes nothing
//   var verdict = record.Judge("e7e8");           // a move picked on the board, decided once:
//   verdict.MoveType / .CapturedSquare / .RookCastlingMove / .NeedsPromotion / .Description
//   record.Play(verdict, promotion: 'q');         // plays it as decided, the piece chosen meanwhile
//   // a whole move (an engine's) is legal when verdict.IsLegal && !verdict.NeedsPromotion
//   record.TargetsOf("g1", PieceColor.White), record.KingSquare(PieceColor.Black)
//   record.Apply("e5", clock: TimeSpan.FromMinutes(19.5));   // the mover's clock after the move
//   record.Moves[^1].San / .Uci / .Clock / .Captured / .PositionKey
//   record.TakeBack();                            // restores every FEN field and the history
//   record.Fen, record.LegalMoves(), record.IsCheck, record.IsCheckmate, record.IsStalemate,
//   record.IsInsufficientMaterial, record.RepetitionCount, record.Ending(), record.EndingOnTime(flagged)
//   Pgn.Write(record, tags) / Pgn.Read(text)      // the game as PGN, see Pgn
//
// Apply and TakeBack allocate nothing once the move list has grown to its length (SAN and UCI
// texts are shared), so replaying and searching through a game is cheap.
public sealed class GameRecord
{
    private readonly Position position;
    // Grown as moves come: a file of thousands of empty games must not cost a full list each.
    private readonly List<RecordedMove> moves = new();
    // Notes on the game by the number of half-moves they follow (0: before the first move).
    private readonly SortedDictionary<int, PlyNotes> notes = new();

    private GameRecord(Position start)
    {
        position = start;
        StartFen = start.Fen();
        StartKey = start.Key;
    }

    public string StartFen { get; }

    // The key of the start position, for repetition.
    public ulong StartKey { get; }

    public bool StartsFromInitialPosition => StartFen == FENUtils.StartPosFen(PieceColor.White);

    public IReadOnlyList<RecordedMove> Moves => moves;

    public string Fen => position.Fen();

    public PieceColor SideToMove => position.SideToMove;

    // The FEN castling field ("KQkq", a part of it, or "-").
    public string Castling => position.CastlingText();

    // The FEN en passant field's square, or null.
    public string? EnPassant => position.EnPassantSquare < 0 ? null : Position.SquareName(position.EnPassantSquare);

    public int HalfmoveClock => position.HalfmoveClock;

    public int FullmoveNumber => position.FullmoveNumber;

    // Same placement, side to move, castling rights and en passant capture possibility.
    public ulong PositionKey => position.Key;

    public bool IsCheck => position.InCheck;

    public bool IsCheckmate => position.InCheck && !position.HasAnyLegalMove();

    public bool IsStalemate => !position.InCheck && !position.HasAnyLegalMove();

    // Neither side has more than a king with one bishop, one knight or two knights.
    public bool IsInsufficientMaterial => position.IsInsufficientMaterial();

    // How often the current position has stood on the board, this time included. Only positions
    // since the last capture or pawn move can repeat it.
    public int RepetitionCount
    {
        get
        {
            ulong key = position.Key;
            int count = 1;
            int current = moves.Count;
            for (int back = 2; back <= position.HalfmoveClock && back <= current; back += 2)
            {
                if (KeyAfter(current - back) == key)
                {
                    count++;
                }
            }
            return count;
        }
    }

    public static GameRecord NewGame() => new(Position.Initial());

    // Refuses a malformed FEN or a position no game can reach, with the reason.
    public static bool TryFromFen(string fen, out GameRecord record, out string error)
    {
        if (PositionCheck.TryRead(fen, out var start, out error))
        {
            record = new GameRecord(start);
            return true;
        }
        record = NewGame();
        return false;
    }

    // The FEN letter of the piece on square ("e4"), or null when it is empty.
    public char? PieceAt(string square)
    {
        int index = Position.SquareIndex(square.ToLowerInvariant());
        return index >= 0 && position[index] != 0 ? Position.PieceLetter(position[index]) : null;
    }

    // Every legal move in UCI, squares a1..h8 by origin.
    public IReadOnlyList<string> LegalMoves()
    {
        Span<ChessMove> buffer = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(buffer);
        var list = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(San.Uci(buffer[i]));
        }
        return list;
    }

    // SAN of every legal move, in the order of LegalMoves.
    public IReadOnlyList<string> LegalMovesSan()
    {
        Span<ChessMove> buffer = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(buffer);
        var list = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(San.Write(position, buffer[i], buffer[..count]));
        }
        return list;
    }

    // Plays a move given in UCI ("e2e4", "e7e8q") or SAN. The clock is the mover's time left
    // after the move, when clocks run. A refused move leaves the record as it was.
    public MoveAttempt Apply(string move, TimeSpan? clock = null)
    {
        if (EndedByRule() is { } over)
        {
            return MoveAttempt.Refused($"The game is over ({over}): no move follows.");
        }
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = position.LegalMoves(legal);
        legal = legal[..count];
        var text = move.AsSpan().Trim();

        ChessMove chosen;
        if (TryParseUci(text, out int from, out int to, out var promotion))
        {
            int found = IndexOf(legal, from, to, promotion);
            if (found < 0)
            {
                return MoveAttempt.Refused(UciRefusal(text.ToString(), from, to, promotion, legal));
            }
            chosen = legal[found];
        }
        else if (!San.TryRead(position, text, legal, out chosen, out string error))
        {
            return MoveAttempt.Refused(error);
        }

        Make(chosen, legal, clock);
        return MoveAttempt.Legal;
    }

    // The verdict on a move of the side to move in coordinate notation ("e2e4", "e7e8q"), as a
    // board picks it: a pawn's step onto its last rank may leave its piece to be chosen (NeedsPromotion).
    public MoveVerdict Judge(string move)
    {
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        legal = legal[..position.LegalMoves(legal)];
        var text = move.AsSpan().Trim();
        if (!TryParseUci(text, out int from, out int to, out var promotion))
        {
            return MoveVerdict.Refused(text.ToString(), $"\"{text.ToString()}\" is not a move in coordinate notation.");
        }
        int found = IndexOf(legal, from, to, promotion);
        if (found >= 0)
        {
            return MoveVerdict.Legal(this, position, legal[found], needsPromotion: false);
        }
        int promoting = promotion == PieceKind.None ? IndexOf(legal, from, to, PieceKind.Queen) : -1;
        if (promoting >= 0)
        {
            return MoveVerdict.Legal(this, position, legal[promoting] with { Promotion = PieceKind.None }, needsPromotion: true);
        }
        string uci = text.ToString().ToLowerInvariant();
        if (promotion != PieceKind.None && IndexOf(legal, from, to, PieceKind.None) >= 0)
        {
            return MoveVerdict.Refused(uci, $"{uci}: only a pawn reaching the last rank is promoted.");
        }
        var (reason, forCheck) = RulesCoreReason(uci, from, to);
        return MoveVerdict.Refused(uci, reason, forCheck);
    }

    // Whether the verdict was given by this record in the position it stands in now.
    public bool IsCurrent(MoveVerdict verdict) => verdict.JudgedBy == this && verdict.JudgedIn == position.Key;

    // Plays a legal verdict of this position as it was decided; promotion names the piece ('q', 'r',
    // 'b', 'n') of a verdict that needs one. The clock is the mover's time left after the move.
    public MoveAttempt Play(MoveVerdict verdict, char? promotion = null, TimeSpan? clock = null)
    {
        if (!verdict.IsLegal)
        {
            return MoveAttempt.Refused(verdict.Description);
        }
        if (!IsCurrent(verdict))
        {
            return MoveAttempt.Refused($"{verdict.Uci} was decided in another position.");
        }
        var chosen = verdict.Move;
        if (verdict.NeedsPromotion)
        {
            var piece = PromotionKind(promotion);
            if (piece == PieceKind.None)
            {
                return MoveAttempt.Refused($"{verdict.Uci}: a pawn reaching the last rank must name its promotion piece (q, r, b or n).");
            }
            chosen = chosen with { Promotion = piece };
        }
        else if (promotion is not null)
        {
            return MoveAttempt.Refused($"{verdict.Uci}: only a pawn reaching the last rank is promoted.");
        }
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        legal = legal[..position.LegalMoves(legal)];
        Make(chosen, legal, clock);
        return MoveAttempt.Legal;
    }

    // The squares color's piece on square ("g1") may move to, a1 to h8; none when no piece of that
    // colour stands there. A piece of the side not to move gets the moves it would have on its turn
    // (castling as the rights stand, no en passant), so a player may look ahead in the opponent's turn.
    public IReadOnlyList<string> TargetsOf(string square, PieceColor color)
    {
        int from = Position.SquareIndex(square.ToLowerInvariant());
        int sign = color == PieceColor.White ? 1 : -1;
        if (from < 0 || position[from] * sign <= 0)
        {
            return Array.Empty<string>();
        }
        var mover = color == position.SideToMove ? position : position.OnTurnOf(color);
        Span<ChessMove> legal = stackalloc ChessMove[Position.MAX_MOVES];
        int count = mover.LegalMoves(legal);
        int enemyKing = mover.KingSquare(Position.Opponent(color));
        Span<bool> target = stackalloc bool[64];
        for (int i = 0; i < count; i++)
        {
            // A king is never taken: a move onto it (its side in check) is no target.
            if (legal[i].From == from && legal[i].To != enemyKing)
            {
                target[legal[i].To] = true;
            }
        }
        var targets = new List<string>();
        for (int to = 0; to < 64; to++)
        {
            if (target[to])
            {
                targets.Add(Position.SquareName(to));
            }
        }
        return targets;
    }

    // The square of color's king ("e1").
    public string KingSquare(PieceColor color) => Position.SquareName(position.KingSquare(color));

    // Takes back the last move; false when none has been played. The move's notes go with it.
    public bool TakeBack()
    {
        if (moves.Count == 0)
        {
            return false;
        }
        var last = moves[^1];
        moves.RemoveAt(moves.Count - 1);
        position.Unmake(last.Move, last.Undo);
        notes.Remove(moves.Count + 1);
        return true;
    }

    // The mover's clock after the last move, when it comes after the move (as PGN clock comments do).
    internal void SetClockOfLastMove(TimeSpan clock)
    {
        moves[^1] = moves[^1].WithClock(clock);
    }

    // A comment on the game after `ply` half-moves (0: before the first move), written in PGN braces.
    public void AddComment(int ply, string comment)
    {
        NotesAt(ply).Comments.Add(comment.Replace('}', ')').Replace('{', '('));
    }

    // The numeric annotation glyph of move `ply` (1: the first move), e.g. 2 for a mistake; 0 removes it.
    public void SetNag(int ply, int nag)
    {
        if (ply < 1 || ply > moves.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(ply), "no move " + ply);
        }
        NotesAt(ply).Nag = nag > 0 ? nag : null;
    }

    public IReadOnlyList<string> CommentsAfter(int ply) =>
        notes.TryGetValue(ply, out var found) ? found.Comments : Array.Empty<string>();

    public int? NagOf(int ply) => notes.TryGetValue(ply, out var found) ? found.Nag : null;

    private PlyNotes NotesAt(int ply)
    {
        if (ply < 0 || ply > moves.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(ply), "no position after " + ply + " half-moves");
        }
        if (!notes.TryGetValue(ply, out var found))
        {
            notes[ply] = found = new PlyNotes();
        }
        return found;
    }

    private sealed class PlyNotes
    {
        public readonly List<string> Comments = new();
        public int? Nag;
    }

    // The end of the game the position shows, or null while it goes on. Checkmate and stalemate
    // first, then insufficient material, the 75-move rule (150 half-moves) and threefold repetition.
    public EndGameType? Ending()
    {
        if (!position.HasAnyLegalMove())
        {
            return position.InCheck ? EndGameType.Checkmate : EndGameType.Stalemate;
        }
        if (position.IsInsufficientMaterial())
        {
            return EndGameType.InsufficientMaterial;
        }
        if (position.HalfmoveClock >= ChessConstants.RULE_75_MOVES_HALF_MOVES)
        {
            return EndGameType.Rule75Move;
        }
        if (RepetitionCount >= 3)
        {
            return EndGameType.ThreefoldRepetition;
        }
        return null;
    }

    // The ends no claim is needed for, after which no move is played: a dead position (no mate possible),
    // the 75-move rule and the fivefold repetition. A threefold repetition ends the game only when claimed
    // (this game claims it at once), so a record read from elsewhere may go on after one.
    // Mate and stalemate need no check here: they leave no legal move.
    public string? EndedByRule()
    {
        if (position.IsDeadPosition())
        {
            return "neither side can mate";
        }
        if (position.HalfmoveClock >= ChessConstants.RULE_75_MOVES_HALF_MOVES)
        {
            return "the 75-move rule";
        }
        return RepetitionCount >= FIVEFOLD ? "the same position a fifth time" : null;
    }

    private const int FIVEFOLD = 5;

    // A flag fall loses, unless the side with time left cannot mate: then it is a draw.
    public EndGameType EndingOnTime(PieceColor flagged)
    {
        return position.IsInsufficientMaterial(Position.Opponent(flagged)) ? EndGameType.TimeOverDraw : EndGameType.TimeOver;
    }

    // A copy that can be played on without touching this one.
    public GameRecord Clone()
    {
        var copy = new GameRecord(position.Clone(), StartFen, StartKey);
        copy.moves.AddRange(moves);
        foreach (var (ply, found) in notes)
        {
            var notesCopy = copy.NotesAt(ply);
            notesCopy.Comments.AddRange(found.Comments);
            notesCopy.Nag = found.Nag;
        }
        return copy;
    }

    private GameRecord(Position now, string startFen, ulong startKey)
    {
        position = now;
        StartFen = startFen;
        StartKey = startKey;
    }

    // Key after the first n moves (0: the start).
    private ulong KeyAfter(int n) => n == 0 ? StartKey : moves[n - 1].PositionKey;

    private static int IndexOf(ReadOnlySpan<ChessMove> legal, int from, int to, PieceKind promotion)
    {
        for (int i = 0; i < legal.Length; i++)
        {
            if (legal[i].SameAs(from, to, promotion))
            {
                return i;
            }
        }
        return -1;
    }

    // "e2e4" or "e7e8q", in either case.
    private static bool TryParseUci(ReadOnlySpan<char> text, out int from, out int to, out PieceKind promotion)
    {
        from = to = -1;
        promotion = PieceKind.None;
        if (text.Length is not (4 or 5))
        {
            return false;
        }
        Span<char> lower = stackalloc char[5];
        text.ToLowerInvariant(lower);
        from = Position.SquareIndex(lower[..2]);
        to = Position.SquareIndex(lower[2..4]);
        if (from < 0 || to < 0)
        {
            return false;
        }
        if (text.Length == 5)
        {
            promotion = lower[4] switch
            {
                'q' => PieceKind.Queen,
                'r' => PieceKind.Rook,
                'b' => PieceKind.Bishop,
                'n' => PieceKind.Knight,
                _ => PieceKind.Pawn,
            };
            return promotion != PieceKind.Pawn;
        }
        return true;
    }

    // The rules core's reason for a refused move; the record's own words for a promotion that is
    // missing or not allowed, which the rules core leaves to its caller.
    private string UciRefusal(string text, int from, int to, PieceKind promotion, ReadOnlySpan<ChessMove> legal)
    {
        if (IndexOf(legal, from, to, PieceKind.Queen) >= 0 && promotion == PieceKind.None)
        {
            return $"{text}: a pawn reaching the last rank must name its promotion piece (q, r, b or n).";
        }
        if (promotion != PieceKind.None && IndexOf(legal, from, to, PieceKind.None) >= 0)
        {
            return $"{text}: only a pawn reaching the last rank is promoted.";
        }
        return RulesCoreReason(text, from, to).Reason;
    }

    // The record has refused the move; the board model of the rules core words why.
    private (string Reason, bool ForCheck) RulesCoreReason(string text, int from, int to)
    {
        var board = BoardUtils.BoardFromFEN(position.Placement());
        var words = board.IsLegalMove(Position.SquareName(from), Position.SquareName(to), position.SideToMove, position.CastlingText(), EnPassant);
        return words.IsLegal ? ($"{text} is not a legal move here.", false) : (words.Description, words.RefusedForCheck);
    }

    private static PieceKind PromotionKind(char? letter) => letter switch
    {
        'q' => PieceKind.Queen,
        'r' => PieceKind.Rook,
        'b' => PieceKind.Bishop,
        'n' => PieceKind.Knight,
        _ => PieceKind.None,
    };

    // Makes a legal move and keeps it; legal holds the position's legal moves, for its SAN.
    private void Make(ChessMove chosen, ReadOnlySpan<ChessMove> legal, TimeSpan? clock)
    {
        string san = San.Write(position, chosen, legal);
        PieceColor mover = position.SideToMove;
        int moveNumber = position.FullmoveNumber;
        var undo = position.Make(chosen);
        moves.Add(new RecordedMove(chosen, undo, San.Uci(chosen), san, position.Key, clock, mover, moveNumber));
    }
}

// A move as the record keeps it.
public readonly struct RecordedMove
{
    internal RecordedMove(ChessMove move, Position.Undo undo, string uci, string san, ulong positionKey, TimeSpan? clock, PieceColor mover, int moveNumber)
    {
        Move = move;
        Undo = undo;
        Uci = uci;
        San = san;
        PositionKey = positionKey;
        Clock = clock;
        Mover = mover;
        MoveNumber = moveNumber;
    }

    public string Uci { get; }

    public string San { get; }

    // The key of the position after the move.
    public ulong PositionKey { get; }

    // The mover's clock time after the move, when known.
    public TimeSpan? Clock { get; }

    public PieceColor Mover { get; }

    // The fullmove number the move was played at ("12" for both 12. Nf3 and 12... Nf6).
    public int MoveNumber { get; }

    // The FEN letter of the piece taken ('p' for a black pawn), or null.
    public char? Captured => Undo.Captured == 0 ? null : Position.PieceLetter(Undo.Captured);

    public MoveType MoveType => Move.IsCastling ? MoveType.Castling : Move.IsEnPassant ? MoveType.EnPassant : MoveType.Normal;

    internal ChessMove Move { get; }

    internal Position.Undo Undo { get; }

    internal RecordedMove WithClock(TimeSpan clock) => new(Move, Undo, Uci, San, PositionKey, clock, Mover, MoveNumber);

    public override string ToString() => San;
}

// The answer to Apply: legal, or refused with the reason.
public readonly record struct MoveAttempt(bool IsLegal, string? Refusal)
{
    public static MoveAttempt Legal => new(true, null);

    public static MoveAttempt Refused(string reason) => new(false, reason);
}
