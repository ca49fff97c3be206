namespace Chess.Core.Model;

// A chessman of one colour. Its kind decides by geometry alone whether a displacement fits;
// the board decides everything that needs the board.
public abstract class Piece
{
    // 'W' or 'B', fixed at creation.
    public char Color { get; }

    public bool IsAlive { get; set; } = true;

    // Filled by the kind; the Rule objects themselves are shared by all pieces of the kind.
    protected List<Rule> Rules { get; } = new();

    protected Piece(PieceColor color)
    {
        Color = color == PieceColor.Black ? 'B' : 'W';
        // Last step of creation: the pawn's rules read Color.
        InitializeRules();
    }

    public abstract string Letter { get; }

    // The kind's name as used in refusal texts ("Pawn", "Knight", ...).
    public string KindName => GetType().Name;

    internal IReadOnlyList<Rule> RuleList => Rules;

    public override string ToString()
    {
        return Color + Letter;
    }

    // Indices are 0-based, row before column in each pair.
    public bool IsValidMovement(bool withCaputure, int startRow, int startColumn, int endRow, int endColumn)
    {
        var move = new Movement(withCaputure, startColumn, startRow, endColumn, endRow);
        var rules = Rules;
        for (int i = 0; i < rules.Count; i++)
        {
            if (rules[i].Validate(in move, this))
            {
                return true;
            }
        }
        return false;
    }

    public abstract void InitializeRules();
}
