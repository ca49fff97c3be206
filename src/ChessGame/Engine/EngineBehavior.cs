using System.Collections;
using Data;
using Platform;

// The game scene's side of the engine conversation: keeps the game's position, sends moves and
// search requests, and hands the engine's messages (some from the engine's own thread) to the frame
// loop through a one-slot mailbox. Each notification goes to whoever uses it: the game controller
// takes the new game and the best move, the board controller the confirmed positions.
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

    protected override void Awake()
    {
        StockfishNative.RegisterCallback(this);
        StockfishNative.StartEngine();
        stockfishListenerRoutine = StartCoroutine(StockfishListenerRoutine());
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
        StockfishNative.NewGame(fen);
    }

    public void MakeMove(string move)
    {
        StockfishNative.UCICommand(UCICommandBuilder.position(move, FEN));
    }

    /// <summary>The search for the current position, as <see cref="ComputerLevel"/> decides it.</summary>
    public void FindBestMove(ComputerStrength computerStrength)
    {
        StockfishNative.UCICommand(ComputerLevel.Of(computerStrength).SearchCommand(FEN, Random.Shared));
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
        // The listener reads it in the next frame, not at its next look.
        GameObject.Host.Wake(stockfishListenerRoutine);
    }

    private IEnumerator StockfishListenerRoutine()
    {
        var wait = new WaitForSeconds(0.25f);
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
