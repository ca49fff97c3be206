using System.Diagnostics;
using System.Globalization;
using Platform;

/// <summary>
/// The analysis board's live engine: a full-strength engine of its own searches the position shown
/// while the board is open, starting again on each new position, and ends (its process gone) when the
/// board is left or the scene goes. Its lines show in the lines panel and the evaluation bar; a line
/// clicked is played on the board as the player's moves.
/// </summary>
public sealed class AnalysisLines : Component
{
    public AnalysisBoard Board = null!;
    public BoardManager BoardView = null!;
    public EngineLinesPanel Panel = null!;
    public EvalBar Bar = null!;

    /// <summary>Makes the engine; a test or a preview may give one of its own.</summary>
    public Func<AnalysisEngine> NewEngine = AnalysisEngine.ForCurrentGame;

    private AnalysisEngine? engine;
    private string fen = "";
    private IReadOnlyList<string> moves = [];
    private readonly Stopwatch sinceStart = new();
    private bool firstLineLogged;

    public AnalysisEngine? Engine => engine;

    protected override void Start()
    {
        Board.OnPositionShown += Analyse;
        Board.OnClosed += End;
        Panel.LineClicked += line => Board.PlayLine(line.UciMoves);
        Panel.LineCountChanged += count => engine?.Start(fen, moves, count);
        Show(false);
    }

    protected override void Update()
    {
        if (engine == null) return;
        Bar.Flipped = BoardView.Flipped;
        // The last position's lines stay until the new one's come: only those of the position shown count.
        var now = engine.Snapshot;
        if (!firstLineLogged && now.Lines.Count > 0 && now.Fen == Board.ShownRecord.Fen)
        {
            firstLineLogged = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Analysis lines: the first after {sinceStart.ElapsedMilliseconds} ms"));
        }
    }

    protected override void OnDestroy() => End();

    // The window closed while the board is open: the search ends first, then the game.
    protected override void OnApplicationQuit() => End();

    // The position shown changed: the search goes on from there (the old one stops first).
    private void Analyse(string startFen, IReadOnlyList<string> uciMoves)
    {
        fen = startFen;
        moves = uciMoves;
        if (engine == null)
        {
            engine = NewEngine();
            Panel.Engine = engine;
            Bar.Engine = engine;
            Show(true);
            Log.Info("Analysis engine started: " + engine.EngineName);
        }
        firstLineLogged = false;
        sinceStart.Restart();
        engine.Start(fen, moves, Panel.LineCount);
    }

    // The board was left: no search and no process stays.
    private void End()
    {
        if (engine == null) return;
        var gone = engine;
        engine = null;
        if (!Panel.GameObject.IsDestroyed) Panel.Engine = null;
        if (!Bar.GameObject.IsDestroyed) Bar.Engine = null;
        int? pid = gone.ProcessId;
        gone.Dispose();
        Log.Info("Analysis engine ended" + (pid is { } id ? " (process " + id.ToString(CultureInfo.InvariantCulture) + ")" : ""));
        if (!GameObject.IsDestroyed) Show(false);
    }

    private void Show(bool shown)
    {
        if (!Panel.GameObject.IsDestroyed) Panel.GameObject.SetActive(shown);
        if (!Bar.GameObject.IsDestroyed) Bar.GameObject.SetActive(shown);
    }
}
