using System.Collections;
using Chess.Core.Model;
using Platform;

// The view of one piece: its picture (normal or highlighted), square, colour and drawing order.
public class PieceBehavior : Component
{
    public const int SORTING_ORDER_TOP = 11;
    // A piece lifted by the pointer is drawn over every other, row 0's pieces too.
    public const int SORTING_ORDER_LIFTED = 12;

    private const float FADE_DELAY_SEC = 0.15f;
    private const float FADE_TIME_SEC = 0.36f;

    private SpriteRenderer spriteView = null!;
    private Square square;
    public PieceColor color;
    public Picture[] pieceSprite = new Picture[2];

    public Square Square => square;
    public PieceColor Color => color;
    public int SortingOrder => spriteView.SortingOrder;
    public bool IsHighlighted => spriteView.Picture == pieceSprite[1];
    public SpriteRenderer Sprite => spriteView;

    protected override void Awake()
    {
        spriteView = GetComponent<SpriteRenderer>()!;
    }

    public void SetHighlight(bool highlight)
    {
        spriteView.Picture = pieceSprite[highlight ? 1 : 0];
    }

    /// <param name="flipped">The board is turned, so rank 8 is the lowest row on screen.</param>
    public void SetSquare(Square square, bool flipped = false)
    {
        this.square = square;
        // Lower rows are nearer the player and cover the piece behind them.
        SetSortingOrder(SORTING_ORDER_TOP - (flipped ? 7 - square.row : square.row));
    }

    public void TopSortingOrder() => SetSortingOrder(SORTING_ORDER_TOP);

    public void LiftedSortingOrder() => SetSortingOrder(SORTING_ORDER_LIFTED);

    private void SetSortingOrder(int order) => spriteView.SortingOrder = order;

    // The fade-out of a captured piece; it ends by destroying the view.
    public IEnumerator FadeOutRoutine()
    {
        yield return new WaitForSeconds(FADE_DELAY_SEC);
        float t = 0f;
        SetOpacity(t);
        yield return null;
        t += Time.DeltaTime;
        while (t <= FADE_TIME_SEC)
        {
            SetOpacity(t);
            yield return null;
            t += Time.DeltaTime;
        }
        spriteView.Alpha = 1f;
        Destroy(GameObject);
    }

    private void SetOpacity(float t)
    {
        float u = t / FADE_TIME_SEC;
        spriteView.Alpha = 1f - (3 * u * u - 2 * u * u * u);
    }
}
