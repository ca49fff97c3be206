using Chess.Core.Model;
using Platform;

// The two squares of a premove, marked on the board where they are drawn now (a turned board too).
public class PremoveMarks : Component
{
    public BoardManager boardManager = null!;
    public SpriteRenderer from = null!;
    public SpriteRenderer to = null!;

    private (Square From, Square To)? shown;

    public void Show((Square From, Square To)? premove)
    {
        shown = premove;
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        from.Enabled = to.Enabled = shown != null;
        if (shown is not { } squares) return;
        from.Transform.Position = boardManager.GetSquarePosition(squares.From.Notation());
        to.Transform.Position = boardManager.GetSquarePosition(squares.To.Notation());
    }
}
