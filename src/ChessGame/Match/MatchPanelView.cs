/*
 * Answers the side panel's questions about the match by passing each one on to the part that holds
 * the answer, so a move, a takeback or a review step needs no update here. Only the version is
 * worked out in this class, from the shared panel version and the length of the game record.
 */
using Chess.Core.Model;
using Data;

/// <summary>What the side panel shows of the match: players, moves, the position shown, the result and notes.</summary>
public sealed class MatchPanelView(BoardManager board, PanelVersion panel, MatchReview review, MatchEnding ending,
    OpenedGameView opened, Takeback takeback, DeskActions desk, AnalysisEntry analysis, Func<PieceColor, string> playerName,
    Func<PieceColor> bottomColor) : IMatchView
{
    private readonly SanList san = new();

    /// <summary>
    /// The factor 1024 keeps the two numbers apart while the record has fewer than 1024 half-moves:
    /// a panel value of 3 with 40 moves gives 3112, one more move gives 3113, and a value of 4 with
    /// no moves gives 4096.
    /// </summary>
    public int Version => panel.Value * 1024 + board.Record.Moves.Count;
    public PieceColor BottomColor => bottomColor();
    public string PlayerName(PieceColor color) => playerName(color);
    public IReadOnlyList<string> MovesSan => san.Of(board.Record);
    public int FirstMoveNumber => StartNumbers.Of(board.Record).Number;
    public PieceColor FirstMover => StartNumbers.Of(board.Record).Side;
    public int ShownPly => review.ShownPly;
    public bool Reviewing => review.Reviewing;
    public string? Result => ending.Result;
    public Board ShownBoard => analysis.ShownBoard;
    public bool CanTakeBack => takeback.Possible;
    public bool CanResign => desk.CanResign;
    public string? Opening => OpeningNames.PanelLine(board.Record);
    public bool HasNotes => opened.HasNotes;
    public IReadOnlyList<string> CommentsShown => opened.CommentsShown;
    public IReadOnlyList<string> VariationsShown => opened.VariationsShown;
    public string NagGlyph(int ply) => opened.NagGlyph(ply);
    public bool Analysing => analysis.IsOpen;
    public bool CanOpenAnalysis => analysis.CanOpen;
}
