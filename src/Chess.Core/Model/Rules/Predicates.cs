namespace Chess.Core.Model;

// Building blocks of the rule tables. Each is created once when a kind's table is built.
internal static class Predicates
{
    public static MovementPredicate Dx(int dx) => (in Movement m, Piece _) => m.EndX - m.StartX == dx;

    public static MovementPredicate Dy(int dy) => (in Movement m, Piece _) => m.EndY - m.StartY == dy;

    public static MovementPredicate Capture(bool withCapture) => (in Movement m, Piece _) => m.WithCaputure == withCapture;

    public static MovementPredicate OwnColor(char letter) => (in Movement _, Piece owner) => owner.Color == letter;

    public static MovementPredicate StartY(int row) => (in Movement m, Piece _) => m.StartY == row;

    // Two predicates per rule, one on each axis: the knight's and king's tables.
    public static Rule[] Offsets(params (int Dx, int Dy)[] offsets)
    {
        return offsets.Select(o => new Rule(Dx(o.Dx), Dy(o.Dy))).ToArray();
    }
}
