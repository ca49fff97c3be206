using System.Collections;
using Data;
using Platform;

// The game scene's side of the engine conversation: keeps the game's FEN, sends moves and search
// requests, and hands the engine's messages (some from the engine's own thread) to the frame loop
// through a one-slot mailbox; a message wakes the listener for the next frame.
public class EngineBehavior : Component, IUCIEngineCallback
{
    public IStockfishBehaviorListener? StockfishBehaviorListener;

    private Routine? stockfishListenerRoutine;

    // The mailbox; written by either thread, read by the listener routine.
    private readonly object mailboxLock = new();
    private string bestmove = "";
    private string stockfishMsg = "";
    private bool updateStockfishMsg;

    public string FEN { get; private set; } = "";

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
        FEN = fen;
        StockfishNative.NewGame(fen);
    }

    public void MakeMove(string move)
    {
        StockfishNative.UCICommand(UCICommandBuilder.position(move, FEN));
    }

    public void FindBestMove(ComputerStrength computerStrength)
    {
        StockfishNative.UCICommand(SearchCommand(computerStrength));
    }

    public static string SearchCommand(ComputerStrength computerStrength) => computerStrength switch
    {
        ComputerStrength.Good => UCICommandBuilder.go(1, 5),
        ComputerStrength.Hard => UCICommandBuilder.go(5, 100),
        ComputerStrength.Expert => UCICommandBuilder.go(10, 500),
        ComputerStrength.Master => UCICommandBuilder.go(20, 2000),
        ComputerStrength.Grandmaster => UCICommandBuilder.go(3000),
        _ => UCICommandBuilder.go(1, 1),
    };

    public void OnBestMoveFound(string bestMove)
    {
        lock (mailboxLock)
        {
            bestmove = bestMove;
            stockfishMsg = "bestmove " + bestMove;
            updateStockfishMsg = true;
        }
        GameObject.Host.Wake(stockfishListenerRoutine);
    }

    public void OnMoveMade(string resultFen)
    {
        lock (mailboxLock)
        {
            FEN = resultFen;
            stockfishMsg = "fen " + resultFen;
            updateStockfishMsg = true;
        }
        GameObject.Host.Wake(stockfishListenerRoutine);
    }

    public void OnEngineMessage(string message)
    {
        lock (mailboxLock)
        {
            stockfishMsg = message;
            updateStockfishMsg = true;
        }
        GameObject.Host.Wake(stockfishListenerRoutine);
    }

    private IEnumerator StockfishListenerRoutine()
    {
        var wait = new WaitForSeconds(0.25f);
        while (true)
        {
            string? msg = null, move = null, fen = null;
            lock (mailboxLock)
            {
                if (updateStockfishMsg)
                {
                    msg = stockfishMsg;
                    move = bestmove;
                    fen = FEN;
                    updateStockfishMsg = false;
                }
            }
            if (msg != null) Dispatch(msg, move!, fen!);
            yield return wait;
        }
    }

    private void Dispatch(string msg, string move, string fen)
    {
        Log.Info("Received Stockfish msg: " + msg);
        var listener = StockfishBehaviorListener;
        if (msg.Contains("New game")) listener?.OnNewGame();
        else if (msg.Contains("fen")) listener?.OnMoveMade(fen);
        else if (msg.Contains("bestmove")) listener?.OnBestMoveFound(move);
    }
}
