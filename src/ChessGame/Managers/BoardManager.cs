using System.Collections;
using System.Numerics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Data;
using Platform;
using Platform.Backend;

// Owns the board of the game scene: keeps the game record, the rules model and the piece views in
// step, shows the move and check highlights, carries out moves and decides, once the engine has
// confirmed a move, whether the game goes on. The record is the game's truth: each engine reply is
// compared with it, and without an engine the record confirms the moves itself.
public class BoardManager : Component
{
    public const int MID_SQUARE_INDEX = 4;
    public const float SQUARE_WIDTH = 1.02f;
    public const float PIECE_MOVE_TIME_SEC = 0.5f;

    public Transform pieceParent = null!;
    public Template[] whitePieceTemplates = new Template[6];
    public Template[] blackPieceTemplates = new Template[6];
    public Template MoveHighlightTemplate = null!;
    public SquareHighlight threatHighlight = null!;
    public AudioSource SoundSource = null!;
    public AudioClip ClipCapture = null!;

    // The last move's two squares and the selected piece's square, marked on the board.
    public SpriteRenderer[] lastMoveMarks = Array.Empty<SpriteRenderer>();
    public SpriteRenderer? selectedMark;

    public float SQUARE0_ORIGIN_X = -4.08f;
    public float SQUARE0_ORIGIN_Y = -4.08f;
    public float firstPiecePointX = -3.56f;
    public float firstPiecePointY = -4f;

    private PieceColor activeColor;
    private List<GameObject> moveHighlights = new();
    private Dictionary<Square, PieceBehavior?> pieceMap = new();

    public Board Board { get; private set; } = Board.NewEmpty();
    public GameRecord Record { get; private set; } = GameRecord.NewGame();
    public IBoardListener? BoardListener;

    private Square fromSquare;
    private Square toSquare;
    private MovementResult moveResult = new();

    public EngineBehavior engineBehavior = null!;

    // Another start position (a checked FEN); null starts from the initial one.
    public string? StartFen;

    // The time left of a side, when clocks run; kept with each move in the record.
    public Func<PieceColor, TimeSpan?>? ClockOf;

    // A move sent to the engine whose reply has not come yet.
    private bool awaitingConfirmation;

    public PieceColor ActiveColor => activeColor;

    // Whether an engine runs or may still start: a missing or failed one never answers.
    public static bool EngineCanAnswer => StockfishNative.EngineStatus is EngineStatus.Running or EngineStatus.NotStarted;

    protected override void Awake()
    {
        moveHighlights = new List<GameObject>();
        engineBehavior.OnMoveMadeListener += OnMoveMade;
    }

    protected override void OnDestroy()
    {
        engineBehavior.OnMoveMadeListener -= OnMoveMade;
    }

    // Geometry

    public Vector3 GetPiecePosition(Square square) =>
        new(square.column * SQUARE_WIDTH + firstPiecePointX, square.row * SQUARE_WIDTH + firstPiecePointY, 0);

    public Vector3 GetSquarePosition(string square)
    {
        int column = ANUtils.ColumnIndex(square[0]);
        int row = ANUtils.ANRow(square) - 1;
        return new Vector3(column * SQUARE_WIDTH + SQUARE0_ORIGIN_X + SQUARE_WIDTH / 2,
            SQUARE0_ORIGIN_Y + row * SQUARE_WIDTH + SQUARE_WIDTH / 2, 0);
    }

    public Square GetSquare(Vector3 position)
    {
        int row = (int)MathF.Floor(position.Y) + MID_SQUARE_INDEX;
        int column = (int)MathF.Floor(position.X) + MID_SQUARE_INDEX;
        return GetSquare(row, column);
    }

    public Square GetSquare(int row, int column)
    {
        if (row < 0 || row > 7 || column < 0 || column > 7) return Square.UNKNOWN;
        var square = new Square(row, column);
        return pieceMap.ContainsKey(square) ? square : Square.UNKNOWN;
    }

    public Square GetSquare(string cellNotation) =>
        GetSquare(ANUtils.RowIndex(cellNotation[1]), ANUtils.ColumnIndex(cellNotation[0]));

    public PieceBehavior? GetPiece(Square square) =>
        pieceMap.TryGetValue(square, out var piece) && piece != null && !piece.GameObject.IsDestroyed ? piece : null;

    // Game and pieces

    public void NewGame(PieceColor firstColor)
    {
        threatHighlight.Hide();
        HideMarks();
        pieceMap = new Dictionary<Square, PieceBehavior?>(64);
        awaitingConfirmation = false;
        Record = StartRecord(firstColor);
        Board = BoardUtils.BoardFromFEN(Record.Fen);
        var squares = Board.Squares();
        for (int row = 0; row < 8; row++)
        {
            for (int column = 0; column < 8; column++)
            {
                var piece = squares[row, column];
                var square = new Square(row, column);
                if (piece != null) NewPiece(square, GameUtils.GetColor(piece.Color), piece.Letter[0]);
                else pieceMap[square] = null;
            }
        }
        activeColor = Record.SideToMove;
        if (EngineCanAnswer) engineBehavior.NewGame(Record.Fen);
    }

    // The initial position with firstColor to move, or the given start position as it stands.
    private GameRecord StartRecord(PieceColor firstColor)
    {
        string fen = StartFen ?? FENUtils.StartPosFen(firstColor);
        if (GameRecord.TryFromFen(fen, out var record, out var error)) return record;
        Log.Error("Start position refused, the game starts from the initial one: " + error);
        return GameRecord.NewGame();
    }

    public Template GetPieceTemplate(PieceColor color, char pieceType)
    {
        int index = char.ToLowerInvariant(pieceType) switch
        {
            'r' => 0,
            'n' => 1,
            'b' => 2,
            'q' => 3,
            'k' => 4,
            'p' => 5,
            _ => 0,
        };
        return color == PieceColor.White ? whitePieceTemplates[index] : blackPieceTemplates[index];
    }

    public void NewPiece(Square square, PieceColor color, char pieceType)
    {
        var view = Instantiate(GetPieceTemplate(color, pieceType), pieceParent).GetComponent<PieceBehavior>()!;
        view.SetSquare(square);
        view.Transform.Position = GetPiecePosition(square);
        pieceMap[square] = view;
    }

    public void ClearPieces()
    {
        foreach (var child in pieceParent.Children.ToArray()) Destroy(child.GameObject);
        pieceMap.Clear();
        ClearMoveHighlights();
        HideMarks();
    }

    public void FindLegalMoves(string selectSquare)
    {
        ShowMoveHighlights(Board.LegalMoves(selectSquare, activeColor, Record.Castling, Record.EnPassant));
    }

    // The rules' verdict on a move of the side to move, in the position as it stands.
    public MovementResult CheckMove(Square from, Square to)
    {
        return Board.IsLegalMove(from.Notation(), to.Notation(), activeColor, Record.Castling, Record.EnPassant);
    }

    // A pawn of the side to move stepping onto its last rank.
    public bool IsPromotionMove(Square from, Square to)
    {
        int lastRow = activeColor == PieceColor.White ? 7 : 0;
        return to.row == lastRow && Board.Squares()[from.row, from.column] is Pawn pawn && GameUtils.GetColor(pawn.Color) == activeColor;
    }

    public void ShowMoveHighlights(IEnumerable<string> squares)
    {
        foreach (var square in squares)
        {
            var highlight = Instantiate(MoveHighlightTemplate, Transform);
            highlight.Transform.Position = GetSquarePosition(square);
            var marker = highlight.GetComponent<SquareHighlight>()!;
            marker.SetCapture(GetPiece(GetSquare(square)) != null);
            marker.FadeIn();
            moveHighlights.Add(highlight);
        }
    }

    public void ClearMoveHighlights()
    {
        foreach (var highlight in moveHighlights) Destroy(highlight);
        moveHighlights.Clear();
    }

    public int MoveHighlightCount => moveHighlights.Count;

    public void SetThreatSquare(string square)
    {
        threatHighlight.SetPosition(GetSquarePosition(square));
    }

    // Marks the selected piece's square; Square.UNKNOWN clears the mark.
    public void MarkSelected(Square square)
    {
        if (selectedMark == null) return;
        bool show = square != Square.UNKNOWN;
        selectedMark.Enabled = show;
        if (show) selectedMark.Transform.Position = GetSquarePosition(square.Notation());
    }

    private void MarkLastMove(Square from, Square to)
    {
        if (lastMoveMarks.Length < 2) return;
        lastMoveMarks[0].Transform.Position = GetSquarePosition(from.Notation());
        lastMoveMarks[1].Transform.Position = GetSquarePosition(to.Notation());
        lastMoveMarks[0].Enabled = lastMoveMarks[1].Enabled = true;
    }

    private void HideMarks()
    {
        foreach (var mark in lastMoveMarks) mark.Enabled = false;
        if (selectedMark != null) selectedMark.Enabled = false;
    }

    public IEnumerator Move(string move)
    {
        ClearMoveHighlights();
        MarkSelected(Square.UNKNOWN);
        if (threatHighlight.IsShowing()) threatHighlight.FadeOut();

        var squares = GameUtils.Split(move, 2).ToArray();
        fromSquare = GetSquare(squares[0]);
        toSquare = GetSquare(squares[1]);

        moveResult = Board.IsLegalMove(fromSquare.Notation(), toSquare.Notation(), activeColor, Record.Castling, Record.EnPassant);
        if (!moveResult.IsLegal)
        {
            BoardListener?.OnMoveFailed(moveResult.Description);
            yield break;
        }

        MarkLastMove(fromSquare, toSquare);
        if (moveResult.MoveType == MoveType.Castling)
        {
            Log.Info(string.Format("Castling {0}", toSquare.Notation()));
            var rook = GameUtils.Split(moveResult.RookCastlingMove!, 2).ToArray();
            StartCoroutine(MovePieceRoutine(GetSquare(rook[0]), GetSquare(rook[1]), null));
            yield return StartCoroutine(MovePieceRoutine(fromSquare, toSquare, null));
        }
        else
        {
            if (moveResult.MoveType == MoveType.EnPassant)
                Log.Info(string.Format("En Passant {0}", toSquare.Notation()));
            PieceBehavior? captured = moveResult.CapturedSquare != null ? GetPiece(GetSquare(moveResult.CapturedSquare)) : null;
            yield return StartCoroutine(MovePieceRoutine(fromSquare, toSquare, captured));
        }

        CompleteMove();
    }

    private IEnumerator MovePieceRoutine(Square from, Square to, PieceBehavior? capturedPiece)
    {
        var moving = pieceMap[from]!;
        var target = GetPiecePosition(to);
        if (capturedPiece != null && !capturedPiece.GameObject.IsDestroyed)
        {
            // The captured square counts as empty as soon as its view is gone.
            StartCoroutine(capturedPiece.FadeOutRoutine());
        }
        moving.TopSortingOrder();
        bool capture = capturedPiece != null;
        Tweens.Move(moving.Transform, target, PIECE_MOVE_TIME_SEC).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (capture) SoundSource.PlayOneShot(ClipCapture);
            else SoundSource.Play();
        });
        yield return DevConstants.WAIT_SECONDS_05;
        moving.Transform.Position = target;
        moving.SetSquare(to);
        // The captured view may still be fading out; its square is empty from here on.
        if (capturedPiece != null && pieceMap.TryGetValue(capturedPiece.Square, out var onCaptured) && onCaptured == capturedPiece)
            pieceMap[capturedPiece.Square] = null;
        pieceMap[to] = moving;
        pieceMap[from] = null;
    }

    private void CompleteMove()
    {
        Board.MakeMove(fromSquare.Notation(), toSquare.Notation(), moveResult);
        if (Board.IsPromotion(toSquare.ColumnNotation(), toSquare.row + 1, activeColor))
        {
            BoardListener?.OnRequestPromotion();
            return;
        }
        FinishMove(null);
    }

    public void PromotePawn(string atSquare, char pieceType)
    {
        var square = GetSquare(atSquare);
        var pawn = pieceMap[square];
        var color = pawn?.Color ?? activeColor;
        NewPiece(square, color, pieceType);
        if (pawn != null) Destroy(pawn.GameObject);

        char column = ANUtils.ANColumn(atSquare);
        int row = ANUtils.ANRow(atSquare);
        switch (pieceType)
        {
            case 'b': Board.PromotePawn<Bishop>(column, row, activeColor); break;
            case 'n': Board.PromotePawn<Knight>(column, row, activeColor); break;
            case 'r': Board.PromotePawn<Rook>(column, row, activeColor); break;
            default: Board.PromotePawn<Queen>(column, row, activeColor); break;
        }
        FinishMove(pieceType.ToString());
    }

    private void FinishMove(string? promotion)
    {
        var opponent = activeColor == PieceColor.White ? PieceColor.Black : PieceColor.White;
        if (Board.IsKingChecked(opponent))
        {
            SetThreatSquare(Board.GetKingSquare(opponent)!);
            threatHighlight.FadeIn();
        }
        string move = ANUtils.MoveString(fromSquare, toSquare, promotion);
        string before = Record.Fen;
        var attempt = Record.Apply(move, ClockOf?.Invoke(activeColor));
        if (!attempt.IsLegal) Log.Error($"The game record refused {move} in {before}: {attempt.Refusal}");

        if (!EngineCanAnswer)
        {
            ConfirmMove();
            return;
        }
        awaitingConfirmation = true;
        engineBehavior.MakeMove(move);
        StartCoroutine(ConfirmIfTheEngineStops());
    }

    // The engine's confirmation of a move: its position must be the record's.
    public void OnMoveMade(ConfirmedPosition position)
    {
        if (!awaitingConfirmation) return;
        awaitingConfirmation = false;
        if (position.Fen != Record.Fen)
            Log.Error($"The engine's position differs from the game record's: engine FEN {position.Fen}, record FEN {Record.Fen}");
        ConfirmMove();
    }

    // An engine that fails while a move waits for its reply would hold the game forever.
    private IEnumerator ConfirmIfTheEngineStops()
    {
        while (awaitingConfirmation)
        {
            if (!EngineCanAnswer)
            {
                awaitingConfirmation = false;
                Log.Warning("No engine to confirm the move; the game record confirms it.");
                ConfirmMove();
                yield break;
            }
            yield return null;
        }
    }

    // Whether the game goes on after the move, by the record.
    private void ConfirmMove()
    {
        activeColor = Record.SideToMove;
        if (Record.Ending() is { } end) BoardListener?.OnGameEnd(end, activeColor);
        else BoardListener?.OnMoveSuccess();
    }
}
