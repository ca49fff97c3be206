namespace Chess.Core.Model;

/// <summary>
/// What the engine said about a move, all seen from its mover: the position before it, the move
/// played, the engine's reply line after it and its best move instead; a mate the mover had
/// (MateBefore &gt; 0) or allows (MateAfter &lt; 0), in moves; the evaluation in pawns before and after.
/// </summary>
public sealed record MistakeFacts(
    string Fen,
    string Played,
    IReadOnlyList<string> Refutation,
    string? Best = null,
    int? MateBefore = null,
    int? MateAfter = null,
    double PawnsBefore = 0,
    double PawnsAfter = 0);
