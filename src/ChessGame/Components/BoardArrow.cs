using System.Numerics;
using ChessGame.Art;
using Platform;

/// <summary>An arrow over the board from one square to another, drawn above the pieces.</summary>
public sealed class BoardArrow : Component
{
    public const int SORTING_ORDER = PieceBehavior.SORTING_ORDER_TOP + 10;
    public const float OPACITY = 0.8f;

    public BoardManager Board = null!;

    /// <summary>The arrow's colour; null is the accent.</summary>
    public Color? Color;

    private SpriteRenderer sprite = null!;

    /// <summary>The move shown, in coordinate notation; null while hidden.</summary>
    public string? Move { get; private set; }

    protected override void Awake()
    {
        sprite = GameObject.GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = SORTING_ORDER;
        sprite.Enabled = false;
    }

    public void Show(string move)
    {
        var from = Board.GetSquarePosition(move[..2]);
        var to = Board.GetSquarePosition(move[2..4]);
        int dx = move[2] - move[0], dy = move[3] - move[1];
        var picture = ArrowArt.Arrow(dx, dy, Color);
        var direction = Vector3.Normalize(to - from);
        // The picture runs from the tail (a little off the piece's centre) to the tip on the target's centre.
        var tail = from + direction * (ArrowArt.TAIL_GAP * ArtMetrics.SQUARE_WIDTH);
        sprite.Picture = picture;
        sprite.Size = null;
        sprite.Alpha = OPACITY;
        Transform.Position = (tail + to) / 2 + new Vector3(0, 0, Transform.Position.Z);
        Transform.Rotation = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        sprite.Enabled = true;
        Move = move;
    }

    public void Hide()
    {
        sprite.Enabled = false;
        Move = null;
    }
}
