using System.Numerics;
using Chess.Core.Model;
using Platform;

// What the player may do with the pointer on the board right now.
public enum BoardInputMode
{
    None,        // the game is over or not set up
    Move,        // the side to move is a player: select and play
    SelectOnly,  // the computer is thinking: the player may pick a piece and see its targets
    Hold,        // a move is under way: presses wait until the player may move again
}

/// <summary>What the board's pointer input asks of the screen it serves (the match, the practice).</summary>
public interface IBoardInputOwner
{
    BoardInputMode InputMode { get; }
    PieceColor SelectableColor(BoardInputMode mode);
    PieceBehavior? SelectedPiece { get; }
    void HandlePlayerTouch(Square square);
    void HandleTouchInComputersTurn(Square square);
    bool PlayerDrop(Square from, Square to);
    void SetPremove(Square from, Square to);
    bool CancelPremove();
}

// The pointer over the board: click a piece, then its target; or press, drag and release. A lifted
// piece follows the pointer over the others, a little larger and with a shadow, its own square showing
// it faded and the legal target under the pointer framed. A release on a target plays the move where
// the piece already stands; anywhere else puts it back and keeps it selected. No press is dropped: one
// made while a move is under way is held and handled as soon as the player may move again.
public class BoardInput : Component
{
    // A press that wanders less than this (world units) is a click, not a drag.
    public const float DRAG_START_DISTANCE = 0.15f;
    public const float LIFT_SCALE = 1.08f;
    public const float RETURN_TIME_SEC = 0.12f;
    public const float GHOST_ALPHA = 0.35f;
    private const int MAX_HELD_PRESSES = 4;
    private static readonly Vector3 ShadowOffset = new(0.08f, -0.16f, 0);

    // Whoever decides what a press does: the match, or the practice.
    public IBoardInputOwner gameManager = null!;
    public BoardManager boardManager = null!;
    // While it is open, the board's presses are the analysis board's.
    public AnalysisBoard? analysis;
    public SpriteRenderer dragShadow = null!;
    public SpriteRenderer originGhost = null!;
    public SpriteRenderer targetMark = null!;

    private readonly List<(Square square, Vector2 world)> heldPresses = new();
    private PieceBehavior? pressed;
    private Square pressSquare;
    private Vector2 pressWorld;
    private bool deselectOnRelease;
    private bool lifted;

    public PieceBehavior? LiftedPiece => lifted ? pressed : null;
    public int HeldPressCount => heldPresses.Count;

    protected override void Update()
    {
        if (pressed != null && pressed.GameObject.IsDestroyed) Forget();
        ReplayHeldPresses();
        if (Input.SecondaryPressed) gameManager.CancelPremove();
        if (Input.PointerPressed) OnPointerPressed();
        if (pressed != null && Input.PointerDown) OnPointerHeld();
        if (Input.PointerReleased) OnPointerReleased();
    }

    private void OnPointerPressed()
    {
        // A press taken by a popup or any other interface element never reaches the board.
        if (Interface.IsPointerBlocked || !PointOnBoard(out var world, out var square)) return;
        var mode = Mode;
        if (mode == BoardInputMode.None) return;
        if (mode == BoardInputMode.Hold)
        {
            if (heldPresses.Count < MAX_HELD_PRESSES) heldPresses.Add((square, world));
            return;
        }
        Press(square, world, mode, Input.PointerDown);
    }

    // Held presses in order, each in the mode it finds: a selection and its target make a move, and
    // what comes after that move waits again.
    private void ReplayHeldPresses()
    {
        while (heldPresses.Count > 0)
        {
            var mode = Mode;
            if (mode == BoardInputMode.None) { heldPresses.Clear(); return; }
            if (mode == BoardInputMode.Hold || Interface.IsPointerBlocked) return;
            var (square, world) = heldPresses[0];
            heldPresses.RemoveAt(0);
            // Only the last press can still be held down, and become a drag.
            Press(square, world, mode, heldPresses.Count == 0 && Input.PointerDown);
        }
    }

    private void Press(Square square, Vector2 world, BoardInputMode mode, bool stillDown)
    {
        if (square == Square.UNKNOWN) return;
        var piece = boardManager.GetPiece(square);
        bool own = piece != null && piece.Color == (Analysing ? analysis!.SideToMove : gameManager.SelectableColor(mode));
        // Pressing the selected piece may start a drag; only a release without one deselects it.
        if (own && stillDown && piece == SelectedPiece) deselectOnRelease = true;
        else Touch(square, mode);
        if (!own || !stillDown || SelectedPiece != piece) return;
        pressed = piece;
        pressSquare = square;
        pressWorld = world;
    }

    private bool Analysing => analysis is { IsOpen: true };

    private BoardInputMode Mode => Analysing ? analysis!.InputMode : gameManager.InputMode;

    private PieceBehavior? SelectedPiece => Analysing ? analysis!.Selected : gameManager.SelectedPiece;

    private void Touch(Square square, BoardInputMode mode)
    {
        if (Analysing) analysis!.Touch(square);
        else if (mode == BoardInputMode.Move) gameManager.HandlePlayerTouch(square);
        else gameManager.HandleTouchInComputersTurn(square);
    }

    private void OnPointerHeld()
    {
        var world = PointerWorld();
        if (!lifted)
        {
            if (Vector2.Distance(world, pressWorld) < DRAG_START_DISTANCE) return;
            Lift();
        }
        Follow(world);
    }

    private void Lift()
    {
        var piece = pressed!;
        lifted = true;
        deselectOnRelease = false;
        piece.LiftedSortingOrder();
        piece.Transform.LocalScale = new Vector3(LIFT_SCALE, LIFT_SCALE, 1);
        originGhost.Picture = piece.Sprite.Picture;
        originGhost.Pivot = piece.Sprite.Pivot;
        originGhost.Transform.Position = boardManager.GetPiecePosition(pressSquare);
        originGhost.Alpha = GHOST_ALPHA;
        originGhost.Enabled = true;
        dragShadow.Enabled = true;
    }

    // The piece's picture centred under the pointer; the target under it framed when it is legal.
    private void Follow(Vector2 world)
    {
        var point = new Vector3(world, 0);
        var pictureOffset = boardManager.GetSquarePosition(pressSquare.Notation()) - boardManager.GetPiecePosition(pressSquare);
        pressed!.Transform.Position = point - pictureOffset;
        dragShadow.Transform.Position = point + ShadowOffset;
        var over = boardManager.GetSquare(point);
        bool target = over != Square.UNKNOWN && boardManager.IsMoveTarget(over);
        targetMark.Enabled = target;
        if (target) targetMark.Transform.Position = boardManager.GetSquarePosition(over.Notation());
    }

    private void OnPointerReleased()
    {
        if (pressed == null) return;
        var piece = pressed;
        var from = pressSquare;
        var mode = Mode;
        if (lifted)
        {
            EndLift(piece);
            var over = !Interface.IsPointerBlocked && PointOnBoard(out _, out var square) ? square : Square.UNKNOWN;
            bool played = mode == BoardInputMode.Move && over != Square.UNKNOWN && over != from
                && (Analysing ? analysis!.Drop(from, over) : gameManager.PlayerDrop(from, over));
            // While the computer thinks a drop is the move to play after its reply; the piece waits at home.
            if (!Analysing && mode == BoardInputMode.SelectOnly && over != Square.UNKNOWN && over != from) gameManager.SetPremove(from, over);
            if (!played) PutBack(piece, from);
        }
        else if (deselectOnRelease && mode is BoardInputMode.Move or BoardInputMode.SelectOnly) Touch(from, mode);
        pressed = null;
        lifted = false;
        deselectOnRelease = false;
    }

    private void EndLift(PieceBehavior piece)
    {
        piece.Transform.LocalScale = Vector3.One;
        originGhost.Enabled = false;
        dragShadow.Enabled = false;
        targetMark.Enabled = false;
    }

    // A short return to the piece's own square; it keeps its selection.
    private void PutBack(PieceBehavior piece, Square from)
    {
        Tweens.Move(piece.Transform, boardManager.GetPiecePosition(from), RETURN_TIME_SEC).SetEase(Ease.OutQuad)
            .OnComplete(() => { if (!piece.GameObject.IsDestroyed) piece.SetSquare(piece.Square, boardManager.Flipped); });
    }

    // The pressed piece is gone (taken, or a new game): nothing is lifted any more.
    private void Forget()
    {
        if (lifted) EndLift(pressed!);
        pressed = null;
        lifted = false;
        deselectOnRelease = false;
    }

    private Vector2 PointerWorld()
    {
        var world = Camera.Main!.ScreenToWorld(Input.PointerPosition);
        return new Vector2(world.X, world.Y);
    }

    // The pointer on the board's collider, and the square under it (unknown outside the 8x8 grid).
    private bool PointOnBoard(out Vector2 world, out Square square)
    {
        world = PointerWorld();
        square = Square.UNKNOWN;
        var hit = Physics2D.OverlapPoint(world);
        if (hit == null || hit.GameObject != boardManager.GameObject) return false;
        square = boardManager.GetSquare(new Vector3(world, 0));
        return true;
    }
}
