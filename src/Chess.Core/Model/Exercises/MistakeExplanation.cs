namespace Chess.Core.Model;

/// <summary>What kind of fault a move was, as the refutation line and the rules show it.</summary>
public enum MistakeKind
{
    MateAllowed,
    MateMissed,
    PromotionAllowed,
    Fork,
    Pin,
    Skewer,
    Hanging,
    LosingTrade,
    MaterialLost,
    EvaluationLost,
}

/// <summary>
/// One mistake put into facts: its kind, the piece and square it concerns, a second piece (the one
/// taken in a trade), a count (mate in N, pawns of material) and a move (the mate missed, in SAN).
/// Evaluations are White's pawns before and after, seen from the mover by <see cref="MistakeWords"/>.
/// </summary>
public sealed record MistakeExplanation(
    MistakeKind Kind,
    PieceKind Piece = PieceKind.None,
    string Square = "",
    PieceKind Other = PieceKind.None,
    int Count = 0,
    string Move = "",
    double PawnsBefore = 0,
    double PawnsAfter = 0)
{
    public string Sentence(string language) => MistakeWords.Sentence(this, language);
}
