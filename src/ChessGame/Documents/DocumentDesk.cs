using System.Globalization;
using Chess.Core.Model;
using Platform;

// The match's documents: open a PGN file (the desktop's chooser or our own), pick one of its games, paste a
// PGN or a FEN, save the game to a file the player chooses, copy the FEN. Every way in ends at OpenFile or
// Show, so a file handed over by the desktop opens as one chosen here does.
public sealed class DocumentDesk : Component, IDisposable
{
    public const string LAST_FOLDER_KEY = "documents_last_folder";

    // The match, when the desk is in one; in the menu there is no game to replace or to save.
    public GameManager? Game;

    private PgnDocument? reading;
    private Task? indexing;
    private CancellationTokenSource? cancelIndexing;
    private bool gamesListed;
    // The file being read is one of puzzles: offered for practice once it is read, not listed meanwhile.
    private bool puzzles;
    private Task<string?>? desktopChoice;
    private Action<string>? onDesktopChoice;
    // Where this match's game was last saved: Save writes there again.
    private string? savedPath;

    private static readonly HostLocal<DocumentDesk> current = new();

    /// <summary>The match's documents desk, or null outside a match.</summary>
    public static DocumentDesk? Current => current.Value is { } desk && !desk.GameObject.IsDestroyed ? desk : null;

    // A file whose games are listed once the scene has started (a file of several on the command line).
    public string? ListOnStart;

    protected override void Awake() => current.Value = this;

    protected override void Start()
    {
        if (ListOnStart is { } path) OpenFile(path);
        ListOnStart = null;
    }

    protected override void Update()
    {
        FollowIndexing();
        if (desktopChoice is { IsCompleted: true } done)
        {
            desktopChoice = null;
            if (done.Result is { } path) onDesktopChoice?.Invoke(path);
        }
        if (indexing != null || desktopChoice != null) Host.RequireCurrent().WakeIn(0.1);
    }

    protected override void OnDestroy()
    {
        if (current.Value == this) current.Value = null;
        Dispose();
    }

    public void Dispose() => StopReading();

    // --- opening ------------------------------------------------------------------------------------

    /// <summary>Asks for a PGN file to open: the desktop's chooser where there is one, else ours.</summary>
    public void ChooseFileToOpen()
    {
        if (ListPicker.Open != null || desktopChoice != null) return;
        string folder = LastFolder();
        if (DesktopChooser.Available)
        {
            AskDesktop(saving: false, folder, null, OpenFile);
            return;
        }
        ShowFolder(folder, saving: false);
    }

    /// <summary>Opens a PGN file: one game at once, several as a list to pick from. The one way files come in.</summary>
    public void OpenFile(string path)
    {
        ListPicker.Open?.Close();
        StopReading();
        if (!PgnDocument.TryOpen(path, out var document, out var error))
        {
            Refuse(error);
            return;
        }
        RememberFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
        Log.Info("Opening " + path);
        reading = document;
        gamesListed = false;
        puzzles = PuzzleFile.FirstGameIsPuzzle(path);
        cancelIndexing = new CancellationTokenSource();
        var cancel = cancelIndexing.Token;
        // A thread of its own: a long read must not wait behind (or hold up) the pool's short work.
        indexing = Task.Factory.StartNew(() => document.Index(cancel), cancel, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Opens a game for review, after asking when a game in progress would be replaced.</summary>
    public void Show(PgnGame game, string? fileName = null)
    {
        void Replace()
        {
            ListPicker.Open?.Close();
            StopReading();
            Log.Info($"Game opened: {game.Tags[PgnTags.WHITE] ?? "?"} - {game.Tags[PgnTags.BLACK] ?? "?"}, {game.Record.Moves.Count} half-moves");
            DocumentOpening.Ask(game, fileName);
            Scenes.Load(GameSceneBuilder.SCENE_NAME);
        }
        if (Game != null) Game.ReplaceGameAfterAsking(Replace, fromFile: fileName != null);
        else Replace();
    }

    // The index grows on a worker: a single game opens when the file is read; with more, the list shows
    // from its first games on and fills as the reading goes on.
    private void FollowIndexing()
    {
        if (reading == null || indexing == null) return;
        if (indexing.IsFaulted)
        {
            var fault = indexing.Exception?.GetBaseException().Message ?? "";
            Refuse($"{reading.Path}: cannot be read ({fault}).");
            StopReading();
            return;
        }
        int count = reading.Games.Count;
        bool complete = reading.Games.IsComplete;
        if (!gamesListed && !puzzles && count > 1) ListGames(reading);
        if (!complete) return;
        var document = reading;
        indexing = null;
        Log.Info($"Indexed {document.Path}: {count} games");
        if (puzzles) OfferPuzzles(document);
        else if (!gamesListed && count <= 1) OpenGame(document, 1);
    }

    // "Practise them" or "Open as games"; Esc leaves the file closed.
    private void OfferPuzzles(PgnDocument document)
    {
        var found = PuzzleFile.Read(document, DateOnly.FromDateTime(DateTime.Now));
        string fileName = Path.GetFileName(document.Path);
        Log.Info($"Puzzles: {fileName} holds {found.Count}");
        bool chosen = false;
        var offer = new PuzzleFile.Offer(Localization.GetText("btn_practise_puzzles"), Localization.GetText("btn_open_as_games"), Localization.GetText("puzzles_offer_status"));
        var picker = ListPicker.Show(offer, string.Format(CultureInfo.InvariantCulture, Localization.GetText("puzzles_offer"), fileName, found.Count), "");
        picker.OnPicked += index =>
        {
            chosen = true;
            if (index == PuzzleFile.Offer.PRACTISE && found.Count > 0) PractisePuzzles(found, fileName);
            else if (document.Games.Count > 1) ListGames(document);
            else OpenGame(document, 1);
        };
        picker.OnClosed += () =>
        {
            if (!chosen && reading == document) StopReading();
        };
    }

    private void PractisePuzzles(IReadOnlyList<Exercise> found, string fileName)
    {
        void Replace()
        {
            ListPicker.Open?.Close();
            StopReading();
            Log.Info($"Puzzles: practising {found.Count} of {fileName}");
            PracticeScene.AskPuzzles(found, fileName);
            Scenes.Load(PracticeScene.SCENE_NAME);
        }
        if (Game != null) Game.ReplaceGameAfterAsking(Replace, fromFile: true);
        else Replace();
    }

    private void ListGames(PgnDocument document)
    {
        gamesListed = true;
        var picker = ListPicker.Show(new GameListSource(document),
            string.Format(CultureInfo.InvariantCulture, Localization.GetText("picker_games_title"), Path.GetFileName(document.Path)),
            Localization.GetText("picker_search"));
        picker.OnPicked += index => OpenGame(document, index + 1);
        picker.OnClosed += () =>
        {
            if (reading == document) StopReading();
        };
    }

    private void OpenGame(PgnDocument document, int number)
    {
        if (!document.TryReadGame(number, out var game, out var error))
        {
            Refuse(error);
            if (!gamesListed) StopReading();
            return;
        }
        Show(game, Path.GetFileName(document.Path));
    }

    private void StopReading()
    {
        cancelIndexing?.Cancel();
        cancelIndexing?.Dispose();
        var document = reading;
        var task = indexing;
        reading = null;
        indexing = null;
        cancelIndexing = null;
        // The file closes once the worker has let it go.
        if (document != null)
        {
            if (task == null || task.IsCompleted) document.Dispose();
            else task.ContinueWith(_ => document.Dispose(), TaskScheduler.Default);
        }
    }

    // --- the clipboard ------------------------------------------------------------------------------

    /// <summary>Opens the clipboard's PGN (its first game) or FEN.</summary>
    public void Paste()
    {
        string? text = Clipboard.GetText()?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            Notice(Localization.GetText("notice_nothing_to_paste"));
            return;
        }
        bool looksLikeFen = !text.Contains('\n') && text.Count(c => c == '/') == 7;
        if (looksLikeFen)
        {
            if (!GameRecord.TryFromFen(text, out _, out var fenError))
            {
                Refuse(fenError);
                return;
            }
            text = "[SetUp \"1\"]\n[FEN \"" + text + "\"]\n\n*\n";
        }
        var games = Pgn.Read(text);
        if (games.Count == 0 || (games[0].Record.Moves.Count == 0 && games[0].Tags.Count == 0 && games[0].Error != null))
        {
            Notice(Localization.GetText("notice_nothing_to_paste"));
            return;
        }
        if (games[0].Error is { } fault)
        {
            Refuse(fault.ToString());
            return;
        }
        Log.Info("Pasted: " + (looksLikeFen ? "a FEN" : games.Count + " game(s) of PGN"));
        Show(games[0]);
    }

    /// <summary>The FEN of the position the board shows, on the clipboard.</summary>
    public void CopyFen()
    {
        if (Game == null) return;
        string fen = Game.ShownFen;
        bool copied = Clipboard.SetText(fen);
        Notice(Localization.GetText(copied ? "notice_fen_copied" : "notice_no_clipboard"));
        Log.Info(copied ? "FEN copied: " + fen : "No clipboard for the FEN");
    }

    // --- saving -------------------------------------------------------------------------------------

    /// <summary>Saves where this game was last saved; the first time, asks where.</summary>
    public void Save()
    {
        if (savedPath != null) WriteTo(savedPath);
        else SaveAs();
    }

    /// <summary>Asks for a file and saves the game there.</summary>
    public void SaveAs()
    {
        if (ListPicker.Open != null || desktopChoice != null) return;
        string name = "game-" + DateTime.Now.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture) + ".pgn";
        string folder = savedPath != null ? Path.GetDirectoryName(savedPath)! : LastFolder();
        if (DesktopChooser.Available)
        {
            AskDesktop(saving: true, folder, name, WriteTo);
            return;
        }
        ShowFolder(folder, saving: true, name);
    }

    private void WriteTo(string path)
    {
        if (!path.EndsWith(".pgn", StringComparison.OrdinalIgnoreCase)) path += ".pgn";
        try
        {
            if (Game == null) return;
            SafeFile.WriteAtomically(path, Game.GamePgn());
            savedPath = path;
            RememberFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
            Log.Info("PGN saved: " + path);
            Notice(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_pgn_saved"), Path.GetFileName(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("PGN not saved: " + e.Message);
            Notice(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_pgn_not_saved"), e.Message));
        }
    }

    // --- choosers -----------------------------------------------------------------------------------

    private void AskDesktop(bool saving, string folder, string? name, Action<string> then)
    {
        onDesktopChoice = then;
        desktopChoice = DesktopChooser.Ask(saving, folder, name,
            Localization.GetText(saving ? "picker_save_title" : "picker_open_title"));
    }

    // Our own chooser: a folder's sub-folders and PGN files; a folder opens, a file is taken.
    private void ShowFolder(string folder, bool saving, string typed = "")
    {
        var source = new FolderSource(folder, saving);
        var picker = ListPicker.Show(source, Localization.GetText(saving ? "picker_save_title" : "picker_open_title"),
            Localization.GetText(saving ? "picker_name" : "picker_search"), typed);
        picker.OnPicked += item =>
        {
            var (_, path, isFolder) = source[item];
            if (isFolder) ShowFolder(path, saving, saving ? picker.Typed : "");
            else if (saving) Finish(picker, () => WriteTo(path));
            else OpenFile(path);
        };
        if (saving)
        {
            picker.OnTypedEnter += typedName =>
            {
                if (typedName.Trim().Length == 0 || typedName.Contains('/')) return;
                Finish(picker, () => WriteTo(Path.Combine(folder, typedName.Trim())));
            };
        }
    }

    private static void Finish(ListPicker picker, Action then)
    {
        picker.Close();
        then();
    }

    // In the match's notice line; in the menu, the log alone.
    private void Notice(string text)
    {
        LastNotice = text;
        Game?.ShowNotice(text);
        if (Game == null) Log.Info("Notice: " + text);
    }

    /// <summary>The last notice the desk gave.</summary>
    public string LastNotice { get; private set; } = "";

    private void Refuse(string reason)
    {
        Log.Warning("Not opened: " + reason);
        Notice(string.Format(CultureInfo.InvariantCulture, Localization.GetText("notice_not_opened"), reason));
    }

    // The folder the chooser last showed, else the home folder.
    private static string LastFolder()
    {
        string kept = Preferences.GetString(LAST_FOLDER_KEY);
        if (kept.Length > 0 && Directory.Exists(kept)) return kept;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : Directory.GetCurrentDirectory();
    }

    private static void RememberFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        Preferences.SetString(LAST_FOLDER_KEY, folder);
        Preferences.Save();
    }
}
