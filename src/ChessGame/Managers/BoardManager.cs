using System.Collections;
using System.Globalization;
using System.Numerics;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Data;
using Platform;
using Platform.Backend;

// Owns the board of the game scene: keeps the game record, the rules model and the piece views in
// step, shows the move and check highlights, carries out moves and decides, once the engine has
// confirmed a move, whether the game goes on. The record is the game's truth and its one judge: it
// decides every move, the targets and the check marks; each engine reply is compared with it, and
// without an engine the record confirms the moves itself.
public class BoardManager : Component
{
    public const int MID_SQUARE_INDEX = 4;
    public const float SQUARE_WIDTH = 1.02f;
    public const float PIECE_MOVE_TIME_SEC = 0.5f;
    // The rook of a castling whose king was dropped: a quick slide beside it.
    public const float DROP_ROOK_TIME_SEC = 0.15f;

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
    private readonly List<Square> moveTargets = new();
    private Dictionary<Square, PieceBehavior?> pieceMap = new();

    // The rules model of the position, built from the record's after every change; it decides nothing.
    public Board Board { get; private set; } = Board.NewEmpty();
    public IBoardListener? BoardListener;

    private Square fromSquare;
    private Square toSquare;
    // The record's verdict on the move being carried out (or last judged).
    private MoveVerdict moveResult = MoveVerdict.NONE;

    // The engine that confirms each move; a board without one (the practice's) has the record confirm them.
    public EngineBehavior? engineBehavior;

    private bool EngineConfirms => engineBehavior != null && EngineCanAnswer;

    // Another start position (a checked FEN); null starts from the initial one.
    public string? StartFen;

    // A game to open where it stands, once, as the first game (a PGN file's).
    public GameRecord? OpeningGame;

    // A move sent to the engine whose reply has not come yet.
    private bool awaitingConfirmation;

    public PieceColor ActiveColor => activeColor;

    // Whether an engine runs or may still start: a missing or failed one never answers.
    // A stopped one is started again by the scene's engine component, whose start may still be on its way.
    public static bool EngineCanAnswer => StockfishNative.EngineStatus is not (EngineStatus.NotFound or EngineStatus.Failed);

    // The game so far: its start, every move with its SAN and the mover's clock, the position now.
    public GameRecord Record { get; private set; } = GameRecord.NewGame();

    // The mover's clock time after a move, when clocks run (the game controller's clocks).
    public Func<PieceColor, TimeSpan?>? MoverClock;

    protected override void Awake()
    {
        moveHighlights = new List<GameObject>();
        if (engineBehavior != null) engineBehavior.OnMoveMadeListener += OnMoveMade;
    }

    protected override void OnDestroy()
    {
        if (engineBehavior != null) engineBehavior.OnMoveMadeListener -= OnMoveMade;
    }

    // Geometry

    // A turned board shows Black at the bottom: rows and columns count from the other corner on screen.
    public bool Flipped { get; private set; }

    private int ShownIndex(int index) => Flipped ? 7 - index : index;

    public Vector3 GetPiecePosition(Square square) =>
        new(ShownIndex(square.column) * SQUARE_WIDTH + firstPiecePointX, ShownIndex(square.row) * SQUARE_WIDTH + firstPiecePointY, 0);

    public Vector3 GetSquarePosition(string square)
    {
        int column = ShownIndex(ANUtils.ColumnIndex(square[0]));
        int row = ShownIndex(ANUtils.ANRow(square) - 1);
        return new Vector3(column * SQUARE_WIDTH + SQUARE0_ORIGIN_X + SQUARE_WIDTH / 2,
            SQUARE0_ORIGIN_Y + row * SQUARE_WIDTH + SQUARE_WIDTH / 2, 0);
    }

    // The square drawn under a world point: the drawn grid, SQUARE_WIDTH wide from the board's corner.
    public Square GetSquare(Vector3 position)
    {
        int row = (int)MathF.Floor((position.Y - SQUARE0_ORIGIN_Y) / SQUARE_WIDTH);
        int column = (int)MathF.Floor((position.X - SQUARE0_ORIGIN_X) / SQUARE_WIDTH);
        if (row < 0 || row > 7 || column < 0 || column > 7) return Square.UNKNOWN;
        return GetSquare(ShownIndex(row), ShownIndex(column));
    }

    /// <summary>Turns the board: every piece and mark moves to where its square now shows.</summary>
    public void SetFlipped(bool flipped)
    {
        if (Flipped == flipped) return;
        Flipped = flipped;
        foreach (var (square, view) in pieceMap)
        {
            if (view == null || view.GameObject.IsDestroyed) continue;
            view.SetSquare(square, Flipped);
            view.Transform.Position = GetPiecePosition(square);
        }
        foreach (var highlight in moveHighlights)
        {
            var marker = highlight.GetComponent<SquareHighlight>();
            if (marker != null) marker.SetPosition(Turned(highlight.Transform.Position));
        }
        foreach (var mark in lastMoveMarks) mark.Transform.Position = Turned(mark.Transform.Position);
        if (selectedMark != null) selectedMark.Transform.Position = Turned(selectedMark.Transform.Position);
        threatHighlight.SetPosition(Turned(threatHighlight.Transform.Position));
    }

    // A square centre seen from the other side: the board is centred on the origin.
    private static Vector3 Turned(Vector3 position) => new(-position.X, -position.Y, position.Z);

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
        if (OpeningGame is { } opening)
        {
            OpeningGame = null;
            ResumeGame(opening);
            return;
        }
        MoveUnderWay = false;
        awaitingConfirmation = false;
        threatHighlight.Hide();
        HideMarks();
        Record = StartRecord(firstColor);
        PlacePieces(BoardUtils.BoardFromFEN(Record.Fen));
        activeColor = Record.SideToMove;
        ShowCheck();
        if (EngineConfirms) engineBehavior!.NewGame(Record.Fen);
    }

    // The initial position with firstColor to move, or the given start position as it stands.
    private GameRecord StartRecord(PieceColor firstColor)
    {
        string fen = StartFen ?? FENUtils.StartPosFen(firstColor);
        if (GameRecord.TryFromFen(fen, out var record, out var error)) return record;
        Log.Error("Start position refused, the game starts from the initial one: " + error);
        return GameRecord.NewGame();
    }

    // A game brought back as it was: its position, the last move's marks, a check, the engine on it.
    public void ResumeGame(GameRecord record)
    {
        MoveUnderWay = false;
        awaitingConfirmation = false;
        Record = record;
        PlacePieces(BoardUtils.BoardFromFEN(record.Fen));
        activeColor = record.SideToMove;
        ShowMarks(record);
        if (EngineConfirms) engineBehavior!.NewGame(record.Fen);
    }

    /// <summary>
    /// Shows an earlier position of the game (a record taken back to it) without touching the game:
    /// its pieces, its last move's marks and a check. <see cref="ShowLive"/> brings the game back.
    /// </summary>
    public void ShowEarlier(GameRecord earlier)
    {
        ClearMoveHighlights();
        var board = BoardUtils.BoardFromFEN(earlier.Fen);
        PlaceViews(board);
        ShowMarks(earlier);
    }

    /// <summary>The game's own position again, after <see cref="ShowEarlier"/>.</summary>
    public void ShowLive()
    {
        PlaceViews(Board);
        ShowMarks(Record);
    }

    private void ShowMarks(GameRecord record)
    {
        threatHighlight.Hide();
        HideMarks();
        if (record.Moves.Count > 0)
        {
            var last = record.Moves[^1].Uci;
            MarkLastMove(GetSquare(last[..2]), GetSquare(last[2..4]));
        }
        if (record.IsCheck)
        {
            SetThreatSquare(record.KingSquare(record.SideToMove));
            threatHighlight.FadeIn();
        }
    }

    // Marks the king of the side to move when it stands in check.
    private void ShowCheck()
    {
        if (!Record.IsCheck) return;
        SetThreatSquare(Record.KingSquare(Record.SideToMove));
        threatHighlight.FadeIn();
    }

    private void PlacePieces(Board board)
    {
        Board = board;
        PlaceViews(board);
    }

    // New piece views for a position; the rules model is left as it is.
    private void PlaceViews(Board board)
    {
        foreach (var view in pieceMap.Values)
            if (view != null && !view.GameObject.IsDestroyed) Destroy(view.GameObject);
        pieceMap = new Dictionary<Square, PieceBehavior?>(64);
        var squares = board.Squares();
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
        view.SetSquare(square, Flipped);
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

    public void FindLegalMoves(string selectSquare) => FindLegalMoves(selectSquare, activeColor);

    // The targets of a piece of either side, by the record; the en passant square belongs to the side to move only.
    public void FindLegalMoves(string selectSquare, PieceColor color)
    {
        ShowMoveHighlights(Record.TargetsOf(selectSquare, color));
    }

    public bool IsMoveTarget(Square square) => moveTargets.Contains(square);

    // The record's verdict on a move of the side to move, in the position as it stands. It is kept:
    // the move routine carries out this verdict without asking again.
    public MoveVerdict CheckMove(Square from, Square to) => Judge(ANUtils.MoveString(from, to, null));

    private MoveVerdict Judge(string move)
    {
        moveResult = Record.Judge(move);
        return moveResult;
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
            moveTargets.Add(GetSquare(square));
        }
    }

    public void ClearMoveHighlights()
    {
        foreach (var highlight in moveHighlights) Destroy(highlight);
        moveHighlights.Clear();
        moveTargets.Clear();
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

    // From a move's start until the engine has confirmed it (or it was refused): the board is busy.
    public bool MoveUnderWay { get; private set; }
    public Square MoveTarget => toSquare;
    public MoveVerdict MoveResult => moveResult;

    /// <summary>Carries out a move; without a slide the piece is set on its target at once (it was dropped there).</summary>
    public IEnumerator Move(string move, bool slide = true)
    {
        MoveUnderWay = true;
        ClearMoveHighlights();
        MarkSelected(Square.UNKNOWN);

        var squares = GameUtils.Split(move, 2).ToArray();
        fromSquare = GetSquare(squares[0]);
        toSquare = GetSquare(squares[1]);

        // A move judged already in this position (the player's, at the click or the drop) is not judged again.
        bool judged = string.Equals(moveResult.Uci, move, StringComparison.OrdinalIgnoreCase) && Record.IsCurrent(moveResult);
        if (!judged) Judge(move);
        if (!moveResult.IsLegal)
        {
            MoveUnderWay = false;
            BoardListener?.OnMoveFailed(moveResult.Description);
            yield break;
        }

        // A refused move leaves a king in check marked; a move that is made answers the check.
        if (threatHighlight.IsShowing()) threatHighlight.FadeOut();
        MarkLastMove(fromSquare, toSquare);
        if (moveResult.MoveType == MoveType.Castling)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Castling {0}", toSquare.Notation()));
            var rook = GameUtils.Split(moveResult.RookCastlingMove!, 2).ToArray();
            var rookMove = StartCoroutine(MovePieceRoutine(GetSquare(rook[0]), GetSquare(rook[1]), null, slide ? PIECE_MOVE_TIME_SEC : DROP_ROOK_TIME_SEC));
            yield return StartCoroutine(MovePieceRoutine(fromSquare, toSquare, null, slide ? PIECE_MOVE_TIME_SEC : 0f));
            yield return rookMove;
        }
        else
        {
            if (moveResult.MoveType == MoveType.EnPassant)
                Log.Info(string.Format(CultureInfo.InvariantCulture, "En Passant {0}", toSquare.Notation()));
            PieceBehavior? captured = moveResult.CapturedSquare != null ? GetPiece(GetSquare(moveResult.CapturedSquare)) : null;
            yield return StartCoroutine(MovePieceRoutine(fromSquare, toSquare, captured, slide ? PIECE_MOVE_TIME_SEC : 0f));
        }

        CompleteMove();
    }

    private IEnumerator MovePieceRoutine(Square from, Square to, PieceBehavior? capturedPiece, float seconds)
    {
        var moving = pieceMap[from]!;
        var target = GetPiecePosition(to);
        bool capture = capturedPiece != null;
        if (capturedPiece != null && !capturedPiece.GameObject.IsDestroyed)
        {
            // The captured square counts as empty as soon as its view is gone; a piece set down at once
            // takes it at once.
            if (seconds > 0f) StartCoroutine(capturedPiece.FadeOutRoutine());
            else Destroy(capturedPiece.GameObject);
        }
        if (seconds > 0f)
        {
            moving.TopSortingOrder();
            Tweens.Move(moving.Transform, target, seconds).SetEase(Ease.InOutQuad).OnComplete(() => PlayMoveSound(capture));
            yield return seconds == PIECE_MOVE_TIME_SEC ? DevConstants.WAIT_SECONDS_05 : new WaitForSeconds(seconds);
        }
        else PlayMoveSound(capture);
        // The board may have been turned during the slide.
        moving.Transform.Position = GetPiecePosition(to);
        moving.SetSquare(to, Flipped);
        // The captured view may still be fading out; its square is empty from here on.
        if (capturedPiece != null && pieceMap.TryGetValue(capturedPiece.Square, out var onCaptured) && onCaptured == capturedPiece)
            pieceMap[capturedPiece.Square] = null;
        pieceMap[to] = moving;
        pieceMap[from] = null;
    }

    private void PlayMoveSound(bool capture)
    {
        if (capture) SoundSource.PlayOneShot(ClipCapture);
        else SoundSource.Play();
    }

    private void CompleteMove()
    {
        // A promotion whose piece the move names (the engine's e7e8q) is complete; otherwise it is chosen.
        if (moveResult.NeedsPromotion)
        {
            BoardListener?.OnRequestPromotion();
            return;
        }
        if (moveResult.Promotion is { } named) ReplacePawn(toSquare, named);
        FinishMove(null);
    }

    public void PromotePawn(string atSquare, char pieceType)
    {
        // A letter the board does not know promotes to a queen, on the board as in the record.
        char piece = pieceType is 'b' or 'n' or 'r' ? pieceType : 'q';
        ReplacePawn(GetSquare(atSquare), piece);
        FinishMove(piece);
    }

    private void ReplacePawn(Square square, char piece)
    {
        var pawn = pieceMap[square];
        var color = pawn?.Color ?? activeColor;
        NewPiece(square, color, piece);
        if (pawn != null) Destroy(pawn.GameObject);
    }

    private void FinishMove(char? promotion)
    {
        string before = Record.Fen;
        var kept = Record.Play(moveResult, promotion, MoverClock?.Invoke(activeColor));
        if (!kept.IsLegal)
        {
            // Only a position changed under the move can get here: the board shows the record's again.
            Log.Error($"The game record refused {moveResult.Uci} in {before}: {kept.Refusal}");
            MoveUnderWay = false;
            PlacePieces(BoardUtils.BoardFromFEN(Record.Fen));
            ShowMarks(Record);
            BoardListener?.OnMoveFailed(kept.Refusal!);
            return;
        }
        Board = BoardUtils.BoardFromFEN(Record.Fen);
        ShowCheck();
        var uci = Record.Moves[^1].Uci;
        Log.Info("Move played: " + uci);

        if (!EngineConfirms)
        {
            ConfirmMove();
            return;
        }
        awaitingConfirmation = true;
        engineBehavior!.MakeMove(uci);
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
        MoveUnderWay = false;
        activeColor = Record.SideToMove;
        if (Record.Ending() is { } end) BoardListener?.OnGameEnd(end, activeColor);
        else BoardListener?.OnMoveSuccess();
    }
}
