using System.Collections;
using Chess.Stockfish.Glue;
using Data;
using Platform;

// The game scene's side of the engine conversation: keeps the game's position, sends moves and
// search requests, and hands the engine's messages (some from the engine's own thread) to the frame
// loop through a one-slot mailbox. Each notification goes to whoever uses it: the game controller
// takes the new game and the best move, the board controller the confirmed positions. Calls go to
// the engine worker, so the frame loop never waits for the engine.
public class EngineBehavior : Component, IUCIEngineCallback
{
    public event Action? OnNewGameListener;
    public event Action<string>? OnBestMoveFoundListener;
    public event Action<ConfirmedPosition>? OnMoveMadeListener;

    private Routine? stockfishListenerRoutine;

    // The mailbox; written by either thread, read by the listener routine.
    private readonly object mailboxLock = new();
    private string bestmove = "";
    private EngineMessage? stockfishMsg;
    private bool updateStockfishMsg;

    // The position the engine last confirmed (the start position after NewGame).
    public ConfirmedPosition Position { get; private set; } = ConfirmedPosition.Parse(FENUtils.StartPosFen(Chess.Core.Model.PieceColor.White));

    public string FEN => Position.Fen;

    // True while a message waits for the listener routine.
    public bool MailboxFull
    {
        get { lock (mailboxLock) return updateStockfishMsg; }
    }

    // An engine this long silent past an answer it owes counts as not answering.
    public const float SILENCE_SECONDS = 1f;

    // Where the engine's state comes from; tests give their own.
    public Func<EngineHealth> HealthSource = () => StockfishNative.EngineHealth;

    protected override void Awake()
    {
        GameEngines.Install();
        StockfishNative.RegisterCallback(this);
        EngineWorker.Post(StockfishNative.StartEngine);
        EngineWorker.Post(EngineIdentity.Read);
        stockfishListenerRoutine = StartCoroutine(StockfishListenerRoutine());
    }

    // What the player should be told about the engine now; None while it answers as it should.
    public EngineTroubleKind Trouble
    {
        get
        {
            var health = HealthSource();
            if (health.Status is EngineStatus.NotFound or EngineStatus.Failed) return EngineTroubleKind.Unavailable;
            return health.Trouble switch
            {
                EngineTrouble.GaveUp => EngineTroubleKind.GaveUp,
                EngineTrouble.IllegalMove => EngineTroubleKind.IllegalMove,
                EngineTrouble.Retrying => EngineTroubleKind.Retrying,
                _ => health.Silence.TotalSeconds >= SILENCE_SECONDS ? EngineTroubleKind.Silent : EngineTroubleKind.None,
            };
        }
    }

    public EngineHealth Health => HealthSource();

    public void SetComputerLevel(ComputerLevel level) =>
        EngineWorker.Post(() => StockfishNative.SetComputerLevel(level));

    // Runs again what the engine glue gave up on.
    public void RetryEngine() => EngineWorker.Post(StockfishNative.RetryEngine);

    // When the program quits: the engine is asked to stop, briefly waited for; what is left is killed
    // with the process.
    public static void StopEngineOnQuit()
    {
        EngineWorker.Post(StockfishNative.StopEngine);
        EngineWorker.WaitIdle(TimeSpan.FromSeconds(1.5));
    }

    protected override void OnDestroy()
    {
        StopCoroutine(stockfishListenerRoutine);
        stockfishListenerRoutine = null;
        // The binding keeps this callback until the next scene registers its own; late messages land
        // in this mailbox, which nothing reads any more.
    }

    public void NewGame(string fen)
    {
        Position = ConfirmedPosition.Parse(fen);
        Ask(() => StockfishNative.NewGame(fen));
    }

    public void MakeMove(string move)
    {
        var command = UCICommandBuilder.position(move, FEN);
        Ask(() => StockfishNative.UCICommand(command));
    }

    /// <summary>The search for the current position, as <see cref="ComputerLevel"/> decides it.</summary>
    public void FindBestMove(ComputerStrength computerStrength) => FindBestMove(ComputerLevel.Of(computerStrength));

    public void FindBestMove(ComputerLevel level)
    {
        var command = level.SearchCommand(FEN, Random.Shared);
        Ask(() => StockfishNative.UCICommand(command));
    }

    // When the last command that the engine answers was sent, and when its last message came (fine
    // time stamps: a reply can come within the millisecond of its command).
    private long askedAt, heardAt;

    // True from a command the engine answers until its next message: the engine owes something, so
    // its silence is watched even on a still screen.
    public bool AwaitingAnswer
    {
        get { lock (mailboxLock) return askedAt > heardAt; }
    }

    private void Ask(Action command)
    {
        lock (mailboxLock) askedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        EngineWorker.Post(command);
    }

    public void OnBestMoveFound(EngineMessage.BestMove bestMove)
    {
        lock (mailboxLock)
        {
            bestmove = bestMove.Move;
            Post(bestMove);
        }
    }

    public void OnMoveMade(EngineMessage.PositionConfirmed result)
    {
        lock (mailboxLock)
        {
            Position = result.Position;
            Post(result);
        }
    }

    public void OnEngineMessage(EngineMessage.State message)
    {
        lock (mailboxLock) Post(message);
    }

    private void Post(EngineMessage message)
    {
        stockfishMsg = message;
        updateStockfishMsg = true;
        heardAt = System.Diagnostics.Stopwatch.GetTimestamp();
        // The listener reads it in the next frame, not at its next look.
        GameObject.Host.Wake(stockfishListenerRoutine);
    }

    private IEnumerator StockfishListenerRoutine()
    {
        // No look at a fixed rate: a post ends this wait, so a still match does not wake for nothing.
        // A wait on game time, so a paused game keeps its message in the mailbox.
        var wait = new WaitForSeconds(float.PositiveInfinity);
        while (true)
        {
            EngineMessage? msg = null;
            string move = "";
            ConfirmedPosition position = Position;
            lock (mailboxLock)
            {
                if (updateStockfishMsg)
                {
                    msg = stockfishMsg;
                    move = bestmove;
                    position = Position;
                    updateStockfishMsg = false;
                }
            }
            if (msg != null) Dispatch(msg, move, position);
            yield return wait;
        }
    }

    private void Dispatch(EngineMessage msg, string move, ConfirmedPosition position)
    {
        Log.Info("Received Stockfish msg: " + msg.Text);
        switch (msg)
        {
            case EngineMessage.State { Kind: EngineState.NewGame }:
                OnNewGameListener?.Invoke();
                break;
            case EngineMessage.PositionConfirmed:
                OnMoveMadeListener?.Invoke(position);
                break;
            case EngineMessage.BestMove:
                OnBestMoveFoundListener?.Invoke(move);
                break;
        }
    }
}

// What the engine notice says; anything but None also holds the clocks.
public enum EngineTroubleKind
{
    None,
    // An answer is more than a second overdue: the engine is slow, hung or being restarted.
    Silent,
    // A command failed and is tried again after a pause.
    Retrying,
    // The engine keeps giving the same illegal move.
    IllegalMove,
    // The engine kept failing: the player may retry or leave.
    GaveUp,
    // No engine could be found or started.
    Unavailable,
}
