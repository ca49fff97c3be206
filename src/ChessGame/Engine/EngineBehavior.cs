using System.Collections;
using Chess.Core.Model;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Parsing;
using Data;
using Platform;

// The game scene's side of the engine conversation: sends the game (its start and every move) with
// each search request, and hands the engine's messages (some from the engine's own thread) to the
// frame loop through a queue, in the order they came. Each notification goes to whoever uses it: the
// game controller takes the new game and the best move, the board controller the confirmed
// positions, which the game record confirms itself. Calls go to the engine worker, so the frame loop
// never waits for the engine; a match of two players never starts it.
public class EngineBehavior : Component, IUCIEngineCallback
{
    public event Action? OnNewGameListener;
    public event Action<string>? OnBestMoveFoundListener;
    public event Action<ConfirmedPosition>? OnMoveMadeListener;

    private Routine? stockfishListenerRoutine;

    // Written by either thread, read by the listener routine; nothing is dropped.
    private readonly object queueLock = new();
    private readonly Queue<EngineMessage> messages = new();

    private readonly GameRecord noGame = GameRecord.NewGame();

    public EngineBehavior() => Game = () => noGame;

    // The game the engine plays in: the board's record (the scene sets it).
    public Func<GameRecord> Game;

    // Whether a computer plays in this match: only then is the engine started.
    public bool Opponent { get; set; } = true;

    // The game's position now.
    public ConfirmedPosition Position => ConfirmedPosition.Of(Game());

    public string FEN => Game().Fen;

    // How many messages wait for the listener routine.
    public int MessagesWaiting
    {
        get { lock (queueLock) return messages.Count; }
    }

    // An engine this long silent past an answer it owes counts as not answering.
    public const float SILENCE_SECONDS = 1f;

    // Where the engine's state comes from; tests give their own.
    public Func<EngineHealth> HealthSource = () => StockfishNative.EngineHealth;

    protected override void Awake()
    {
        GameEngines.Install();
        StockfishNative.RegisterCallback(this);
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

    public void SetComputerStrength(ComputerStrength strength) => SetComputerLevel(ComputerLevel.Of(strength));

    // The level's options, sent once the engine runs (started here: a computer game needs it).
    public void SetComputerLevel(ComputerLevel level)
    {
        if (!Opponent) return;
        EngineWorker.Post(() =>
        {
            StockfishNative.StartEngine();
            StockfishNative.SetComputerLevel(level);
        });
    }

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
        // in this queue, which nothing reads any more.
    }

    // Two players need no engine: their new game is set up at once.
    public void NewGame(string fen)
    {
        if (!Opponent)
        {
            // One warmed up at the menu is ended: two players need none.
            EngineWorker.Post(() =>
            {
                if (NativeGlue.Instance.ProcessId != null) NativeGlue.stopEngine();
            });
            Post(EngineMessage.NewGameSetUp);
            return;
        }
        Ask(() =>
        {
            StockfishNative.StartEngine();
            StockfishNative.NewGame(fen);
        });
    }

    // The record holds the move already and confirms it: the engine hears of it with the next search,
    // which sends the whole game.
    public void MakeMove(string move) => Post(new EngineMessage.PositionConfirmed(Position));

    // The opening book in front of the engine; tests give their own.
    public Func<LevelBook?> Book = () => LevelBook.Installed;

    public void FindBestMove(ComputerStrength computerStrength) => FindBestMove(ComputerLevel.Of(computerStrength));

    /// <summary>
    /// The level's book move where it has one (nothing is searched; the move comes back as the engine's
    /// would), else the game so far and the search for its position, as <see cref="ComputerLevel"/> decides it.
    /// </summary>
    public void FindBestMove(ComputerLevel level)
    {
        var game = Game();
        if (Book()?.MoveFor(game, level.Strength, Random.Shared) is { } bookMove)
        {
            Log.Info("Book move: " + bookMove);
            Post(new EngineMessage.BestMove(bookMove));
            return;
        }
        var position = PositionSetUp.Of(game).UciCommand;
        var fen = game.Fen;
        Ask(() =>
        {
            StockfishNative.UCICommand(position);
            // The level as this engine plays it, known once it has started.
            StockfishNative.UCICommand(EngineLevels.SearchCommand(NativeGlue.Instance.Profile, level, fen, Random.Shared));
        });
    }

    // When the last command that the engine answers was sent, and when its last message came (fine
    // time stamps: a reply can come within the millisecond of its command).
    private long askedAt, heardAt;

    // True from a command the engine answers until its next message: the engine owes something, so
    // its silence is watched even on a still screen.
    public bool AwaitingAnswer
    {
        get { lock (queueLock) return askedAt > heardAt; }
    }

    private void Ask(Action command)
    {
        lock (queueLock) askedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        EngineWorker.Post(command);
    }

    public void OnBestMoveFound(EngineMessage.BestMove bestMove) => Post(bestMove);

    // The glue's answer to the position sent with a search: the record has confirmed it already.
    public void OnMoveMade(EngineMessage.PositionConfirmed result)
    {
    }

    public void OnEngineMessage(EngineMessage.State message) => Post(message);

    private void Post(EngineMessage message)
    {
        lock (queueLock)
        {
            messages.Enqueue(message);
            heardAt = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        // The listener reads it in the next frame, not at its next look.
        GameObject.Host.Wake(stockfishListenerRoutine);
    }

    private IEnumerator StockfishListenerRoutine()
    {
        // No look at a fixed rate: a post ends this wait, so a still match does not wake for nothing.
        // A wait on game time, so a paused game keeps its messages waiting.
        var wait = new WaitForSeconds(float.PositiveInfinity);
        while (true)
        {
            while (!GameObject.IsDestroyed && Next() is { } message) Dispatch(message);
            yield return wait;
        }
    }

    private EngineMessage? Next()
    {
        lock (queueLock) return messages.Count > 0 ? messages.Dequeue() : null;
    }

    private void Dispatch(EngineMessage msg)
    {
        Log.Info("Received Stockfish msg: " + msg.Text);
        switch (msg)
        {
            case EngineMessage.State { Kind: EngineState.NewGame }:
                OnNewGameListener?.Invoke();
                break;
            case EngineMessage.PositionConfirmed confirmed:
                OnMoveMadeListener?.Invoke(confirmed.Position);
                break;
            case EngineMessage.BestMove best:
                OnBestMoveFoundListener?.Invoke(best.Move);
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
