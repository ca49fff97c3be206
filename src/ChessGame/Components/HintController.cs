using Data;
using Platform;
using Platform.Backend;

/// <summary>
/// The hint: during the player's turn the hint button or H asks the full-strength engine for a
/// move in the current position and shows it as an arrow until the next move.
/// </summary>
public sealed class HintController : Component, IDisposable
{
    /// <summary>The engine's answer comes this long after the ask (its start on first use included), so the arrow shows within a second.</summary>
    public static readonly TimeSpan ANSWER_TIME = TimeSpan.FromMilliseconds(800);

    public GameManager Game = null!;
    public BoardManager Board = null!;
    public BoardArrow Arrow = null!;
    // The position the engine last confirmed: a hint is asked in it, and dropped once it moves on.
    public EngineBehavior Engine = null!;

    /// <summary>The engine asked; replaceable in tests.</summary>
    public Func<string, CancellationToken, Task<string?>> AskEngine =
        (fen, cancel) => FullStrengthEngine.Shared.BestMoveAsync(fen, ANSWER_TIME, cancel);

    private Task<string?>? answer;
    private string askedFen = "";
    private CancellationTokenSource? cancel;

    /// <summary>Raised with the move when a hint is shown.</summary>
    public event Action<string>? HintShown;

    /// <summary>How many hints have been shown in this scene.</summary>
    public int HintsShown { get; private set; }

    public bool Asking => answer is not null;

    /// <summary>The player is to move in a game under way, and nothing pauses it.</summary>
    public bool PlayersTurn =>
        Game.GameState == GameStateEnum.SELECT_MOVE
        && Game.GetPlayerType(Board.ActiveColor) == PlayerType.Human
        && Time.TimeScale > 0f && !Game.Analysing;

    public void RequestHint()
    {
        if (!PlayersTurn || Asking || Arrow.Move is not null)
        {
            return;
        }
        askedFen = Engine.FEN;
        StopAsking();
        cancel = new CancellationTokenSource();
        answer = AskEngine(askedFen, cancel.Token);
        // The answer comes on another thread: a still window wakes for it.
        var host = GameObject.Host;
        answer.ContinueWith(_ => host.Wake(), TaskScheduler.Default);
        Log.Info("Hint asked for " + askedFen);
    }

    protected override void Update()
    {
        if (Input.KeyPressed(Key.H))
        {
            RequestHint();
        }
        var positionMoved = Engine.FEN != askedFen || Game.GameState is GameStateEnum.MOVE_PIECE or GameStateEnum.FINISHED || Game.Analysing;
        if (positionMoved && (Asking || Arrow.Move is not null))
        {
            Drop();
            return;
        }
        if (answer is { IsCompleted: true } done)
        {
            answer = null;
            var move = done.IsCompletedSuccessfully ? done.Result : null;
            if (move is null)
            {
                Log.Warning("No hint: the engine gave no move");
                return;
            }
            Arrow.Show(move);
            HintsShown++;
            Log.Info("Hint: " + move);
            RecordHint(move);
            HintShown?.Invoke(move);
        }
    }

    protected override void OnDestroy() => Drop();

    /// <summary>Stops an ask under way.</summary>
    public void Dispose() => StopAsking();

    /// <summary>The comment a hint leaves in the game's record, before the move it was asked for.</summary>
    public static string HintComment(string san) => "Hint: " + san;

    // Kept in the record as a comment on the position it was asked in, so the PGN shows where help was taken.
    private void RecordHint(string move)
    {
        var record = Board.Record;
        var index = record.LegalMoves().ToList().IndexOf(move);
        var san = index >= 0 ? record.LegalMovesSan()[index] : move;
        record.AddComment(record.Moves.Count, HintComment(san));
    }

    private void Drop()
    {
        StopAsking();
        Arrow.Hide();
    }

    private void StopAsking()
    {
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
        answer = null;
    }
}
