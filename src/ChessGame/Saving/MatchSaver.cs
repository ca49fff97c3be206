using System.Numerics;
using Chess.Core.Model;
using Data;
using Platform;

// Keeps the match in progress in the save file: after every completed move, at pause, when the match
// is left or the window closed, before a crash report, and every few seconds of a running clock. A
// game that ends goes to games.pgn and its save is removed. A new match leaves an earlier save alone
// until its own first move, which replaces it (the earlier game is kept in games.pgn as abandoned).
// When the folder cannot be written the match plays on with a notice that games are not being saved.
public class MatchSaver : Component
{
    public GameManager Manager = null!;
    // The canvas the notice stands on, and the layout that says where: under the board in portrait,
    // above the side panel in landscape, where it covers nothing.
    public Transform? NoticeParent;
    public MatchLayout? Layout;

    private GameSaveStore store = null!;
    private Host? host;
    private Label? notice;
    private Vector2 noticeArrangedFor = new(-1, -1);
    private float noticeArrangedBanner;

    // An earlier game in progress this match replaces once it has made its first move.
    private bool replacesEarlierSave;

    // The game has gone to games.pgn: nothing more to save until the next game.
    private bool gameStored;

    // The day the game began.
    private string date = MatchPgn.Today();

    // The last save's text: what a crash on another thread can still write; the moves it holds (-1: none).
    private volatile string? lastSave;
    private int savedMoves = -1;

    // The moves the game had when it was set up.
    private int movesAtStart;

    // The save this game was resumed from (null for a new game): the engines that played it before.
    private SavedMatch? resumedWith;
    private int resumedAtPly;

    // A running clock is written again after this many seconds, so a kill in a long think gives the
    // side to move no more than that back.
    public const int CLOCK_SAVE_SECONDS = 10;
    private const string CLOCK = "clock";

    // Each side's time left in the last save, and whether that write failed (then only moves try again).
    private int savedWhiteSeconds = -1, savedBlackSeconds = -1;
    private bool lastWriteFailed;

    // The saver of the match on screen, for an exception no frame caught.
    private static volatile MatchSaver? live;
    private int frameThread;

    public GameSaveStore Store => store;
    public bool NoticeShowing => notice != null && notice.GameObject.ActiveSelf;

    protected override void Awake()
    {
        store = GameSaveStore.ForCurrentHost();
        host = GameObject.Host;
        host.ExceptionCaught += OnExceptionCaught;
        notice = BuildNotice();
        live = this;
        frameThread = Environment.CurrentManagedThreadId;
    }

    protected override void Start()
    {
        if (!store.CanWrite()) ShowNotice(store.LastProblem);
    }

    protected override void Update()
    {
        FollowTakeBack();
        FollowClock();
        ArrangeNotice();
    }

    private void FollowClock()
    {
        if (gameStored || savedMoves < 0 || lastWriteFailed || Manager.Clocks.Running is not { } side) return;
        int left = Manager.TimeCounters[(int)side].GetTimeSeconds();
        int saved = side == PieceColor.White ? savedWhiteSeconds : savedBlackSeconds;
        if (left >= 0 && saved - left >= CLOCK_SAVE_SECONDS) Save(CLOCK);
    }

    // A move taken back after the last save: the save follows (a game taken back to its start has none).
    private void FollowTakeBack()
    {
        if (gameStored || savedMoves < 0) return;
        int moves = Manager.boardManager.Record.Moves.Count;
        if (moves >= savedMoves) return;
        if (moves > 0)
        {
            Save("take-back");
            return;
        }
        store.RemoveSave();
        savedMoves = -1;
        lastSave = null;
    }

    private void ArrangeNotice()
    {
        if (notice == null || !notice.GameObject.ActiveSelf) return;
        var screen = Host.RequireCurrent().ScreenSize;
        float banner = KeloAdmob.AdsManager.BannerAdHeightInPixels(screen);
        if (screen == noticeArrangedFor && banner == noticeArrangedBanner) return;
        noticeArrangedFor = screen;
        noticeArrangedBanner = banner;
        var rect = notice.GameObject.GetComponent<RectTransform>()!;
        if (Layout != null && MatchGeometry.IsLandscape(screen))
        {
            // Above the panel, and above a banner's place too.
            var g = MatchGeometry.For(screen, banner);
            float bottom = MathF.Min(g.Panel.Y, g.Banner?.Y ?? g.Panel.Y);
            var strip = g.ToCanvas(new RectF(g.Panel.X, 0, g.Panel.Width, bottom));
            rect.SetAnchors(Vector2.Zero);
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(strip.X, strip.Y);
            rect.SizeDelta = new Vector2(strip.Width, strip.Height);
            notice.FontSize = 0.26f * g.CanvasSquare;
        }
        else
        {
            rect.SetAnchors(new Vector2(0.5f, 0f));
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = new Vector2(0, 24);
            rect.SizeDelta = new Vector2(1000, 56);
            notice.FontSize = 34;
        }
    }

    protected override void OnDestroy()
    {
        if (host != null) host.ExceptionCaught -= OnExceptionCaught;
        if (live == this) live = null;
    }

    /// <summary>For an exception nobody caught (any thread), before its crash report: the last save again.</summary>
    public static void SaveBeforeUnhandledCrash() => _ = SaveBeforeTheEnd("before the crash report");

    /// <summary>
    /// The process is about to end (a crash, the window system gone), from any thread: on the frame loop the
    /// game as it stands now, elsewhere the last save again (the frame loop may be changing the game).
    /// False when no match was on screen.
    /// </summary>
    public static bool SaveBeforeTheEnd(string why)
    {
        var saver = live;
        if (saver == null) return false;
        if (Environment.CurrentManagedThreadId == saver.frameThread) saver.SaveOrLast(why);
        else saver.SaveLast();
        return true;
    }

    // The window's close button (and any other quit) during a match.
    protected override void OnApplicationQuit() => Save("quit");

    /// <summary>A game has been set up: a resumed one continues its save, a new one waits for its first move.</summary>
    public void OnGameStarted(SavedMatch? resumed)
    {
        gameStored = false;
        savedMoves = resumed?.Record.Moves.Count ?? -1;
        (savedWhiteSeconds, savedBlackSeconds) = resumed != null ? (resumed.WhiteSeconds, resumed.BlackSeconds) : (-1, -1);
        lastWriteFailed = false;
        replacesEarlierSave = resumed == null && store.HasSave;
        movesAtStart = Manager.boardManager.Record.Moves.Count;
        date = resumed?.Date ?? MatchPgn.Today();
        // The engines that played the resumed game so far; a new game is one engine's.
        resumedWith = resumed;
        resumedAtPly = resumed?.Record.Moves.Count ?? 0;
        if (resumed != null) Log.Info($"Game in progress resumed at move {resumed.MoveNumber}: {resumed.Record.Fen}");
    }

    /// <summary>Writes the game in progress (nothing before its first move); false when it could not be written.</summary>
    public bool Save(string why)
    {
        if (gameStored || !HasMoves || Manager.ViewingOpenedGame) return true;
        if (replacesEarlierSave)
        {
            if (!MovedInThisGame) return true;
            replacesEarlierSave = false;
            KeepEarlierSaveAsAbandoned();
        }
        var snapshot = Snapshot();
        var text = MatchSaveFile.Encode(snapshot);
        lastSave = text;
        savedMoves = Manager.boardManager.Record.Moves.Count;
        (savedWhiteSeconds, savedBlackSeconds) = (snapshot.WhiteSeconds, snapshot.BlackSeconds);
        bool written = store.WriteSave(text);
        lastWriteFailed = !written;
        // The clock's own saves come every few seconds: the log would only repeat itself.
        if (written && why != CLOCK) Log.Info($"Game in progress saved ({why})");
        if (written) HideNotice();
        else ShowNotice(store.LastProblem);
        return written;
    }

    /// <summary>The game has ended: it joins games.pgn and its save goes.</summary>
    public void OnGameEnded(EndGameType type, PieceColor of) => StoreFinished(new MatchEnd(type, of));

    /// <summary>A game left unfinished for a new one in the same match (restart) is kept as abandoned.</summary>
    public void OnGameAbandoned()
    {
        if (!gameStored && HasMoves) StoreFinished(null);
    }

    // True once the game has a move: a game without one is not worth a save.
    private bool HasMoves => Manager.boardManager.Record.Moves.Count > 0;

    // A move made since the game was set up (a game opened from a file starts with its moves): only
    // such a move lets a new game replace an earlier save.
    public bool MovedInThisGame => Manager.boardManager.Record.Moves.Count > movesAtStart;

    private void StoreFinished(MatchEnd? end)
    {
        if (gameStored) return;
        gameStored = true;
        lastSave = null;
        // A game only looked at is someone else's: it is not the player's to keep.
        if (!HasMoves || Manager.ViewingOpenedGame) return;
        bool keepsEarlierSave = replacesEarlierSave && !MovedInThisGame;
        if (replacesEarlierSave && !keepsEarlierSave)
        {
            replacesEarlierSave = false;
            KeepEarlierSaveAsAbandoned();
        }
        // A game games.pgn cannot take now waits in the pending file, safe: only one kept in memory alone
        // is not being saved.
        if (store.AppendGame(MatchSaveFile.EncodeFinished(Snapshot(), end)) || store.PendingGames == 0) HideNotice();
        else ShowNotice(store.LastProblem);
        if (!keepsEarlierSave) store.RemoveSave();
    }

    // Hints and evaluations are the record's only comments.
    private static bool HasComments(Chess.Core.Model.GameRecord record)
    {
        for (int ply = 0; ply <= record.Moves.Count; ply++)
            if (record.CommentsAfter(ply).Count > 0) return true;
        return false;
    }

    /// <summary>The match as it stands: settings, clocks, the game count and the game's record.</summary>
    public SavedMatch Snapshot()
    {
        var clocks = Manager.TimeCounters;
        var data = Manager.GameData;
        bool limited = data.TimeLimitSeconds > 0;
        var running = limited ? Manager.Clocks.Running : null;
        return new SavedMatch
        {
            WhitePlayer = Manager.WhitePlayer,
            BlackPlayer = Manager.BlackPlayer,
            Level = data.ComputerStrength,
            OpponentRating = data.OpponentRating,
            Engine = OpponentEngine.Playing?.ToString() ?? "",
            EngineName = OpponentEngine.Name,
            EngineParts = EnginePartsNow(),
            Annotator = HasComments(Manager.boardManager.Record) ? GameEngines.Current.FullStrengthIfMade?.AnnotatorName : null,
            TimeLimitSeconds = limited ? data.TimeLimitSeconds : -1,
            IncrementSeconds = limited ? data.IncrementSeconds : 0,
            DelaySeconds = limited ? data.DelaySeconds : 0,
            WhiteSeconds = limited ? clocks[0].GetTimeSeconds() : -1,
            BlackSeconds = limited ? clocks[1].GetTimeSeconds() : -1,
            RunningClock = running,
            GameCount = Math.Max(1, Manager.GameCount),
            Record = Manager.boardManager.Record,
            Date = date,
        };
    }

    // The saved engine's part and, when it was gone and another took over, the one playing now.
    private List<EnginePart> EnginePartsNow()
    {
        if (resumedWith == null) return [];
        return resumedWith.EngineReplaced ? resumedWith.PartsWith(OpponentEngine.Name, resumedAtPly) : resumedWith.EngineParts;
    }

    private void KeepEarlierSaveAsAbandoned()
    {
        var text = store.ReadSave();
        if (text == null) return;
        if (MatchSaveFile.TryDecode(text, out var earlier, out var reason))
            store.AppendGame(MatchSaveFile.EncodeFinished(earlier!, null));
        else
            store.SetAside(reason);
    }

    // Before the crash report: the state as it is now, or as last saved when it cannot be read.
    private void OnExceptionCaught(Exception? exception, string where) => SaveOrLast("before the crash report");

    private void SaveOrLast(string why)
    {
        try
        {
            if (Save(why)) return;
        }
        catch (Exception e)
        {
            Log.Error($"Game in progress could not be saved ({why}): " + e.Message);
        }
        SaveLast();
    }

    // Safe from any thread: the text was made on the frame loop.
    private void SaveLast()
    {
        if (lastSave is { } text) store.WriteSave(text);
    }

    // The notice names what failed; a later write that works takes it away.
    private void ShowNotice(string? cause)
    {
        cause ??= Path.GetFileName(store.Folder) + " cannot be written";
        if (notice == null || (notice.GameObject.ActiveSelf && cause == noticeCause)) return;
        noticeCause = cause;
        Log.Warning("Games are not being saved: " + cause);
        notice.Text = Localization.GetText("save_unavailable").Replace("{0}", cause, StringComparison.Ordinal);
        notice.GameObject.SetActive(true);
    }

    private void HideNotice()
    {
        if (notice == null || !notice.GameObject.ActiveSelf) return;
        Log.Info("Games are saved again");
        noticeCause = null;
        notice.GameObject.SetActive(false);
    }

    private string? noticeCause;

    private Label? BuildNotice()
    {
        if (NoticeParent == null) return null;
        var o = new GameObject("SaveNotice", NoticeParent);
        o.AddComponent<RectTransform>();
        var label = o.AddComponent<Label>();
        label.Text = "";
        label.Color = ChessGame.Art.Palette.LowTime;
        label.ShrinkToFit = true;
        o.SetActive(false);
        return label;
    }
}
