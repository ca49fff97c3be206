using Chess.Core.Model;
using Platform;

// The menu's library of the player's games (games.pgn): a list to search and filter; a game picked opens
// in a match for review, analysis or playing on.
public sealed class LibraryDesk : Component, IDisposable
{
    private PgnDocument? library;
    private Task? indexing;
    private CancellationTokenSource? cancelNaming;

    protected override void Update()
    {
        if (indexing != null) Host.RequireCurrent().WakeIn(0.1);
        if (indexing is { IsCompleted: true }) indexing = null;
        if (ListPicker.HasKeys) return;
        // The menu's keys for documents: L the library, Ctrl+O a file, Ctrl+V the clipboard's game.
        if (Input.Control && Input.KeyPressed(Platform.Backend.Key.O)) DocumentDesk.Current?.ChooseFileToOpen();
        else if (Input.Control && Input.KeyPressed(Platform.Backend.Key.V)) DocumentDesk.Current?.Paste();
        else if (Input.Control && Input.KeyPressed(Platform.Backend.Key.E)) PositionEditor.Show(FENUtils.StartPosFen(Chess.Core.Model.PieceColor.White));
        else if (Input.KeyPressed(Platform.Backend.Key.L)) Show();
    }

    protected override void OnDestroy() => Close();

    public void Dispose() => Close();

    /// <summary>Lists games.pgn, newest first; a folder without it lists nothing.</summary>
    public void Show()
    {
        if (ListPicker.Open != null) return;
        Close();
        string path = GameSaveStore.ForCurrentHost().GamesPath;
        if (!File.Exists(path) || !PgnDocument.TryOpen(path, out var document, out var error))
        {
            Log.Info("Library: no games yet (" + path + ")");
            document = null;
        }
        library = document;
        var games = document != null ? new LibrarySource(document) : null;
        if (document != null)
        {
            var cancel = (cancelNaming = new CancellationTokenSource()).Token;
            indexing = Task.Run(() =>
            {
                document.Index(cancel);
                // Games without opening tags (those saved before the game wrote them) are named by the
                // classification data the match uses, where it is installed.
                if (OpeningNames.Wait() is { } catalog) games!.NameOpenings(catalog, cancel);
            }, cancel);
        }
        IPickerSource source = games != null ? games : new EmptySource();
        var picker = ListPicker.Show(source, Localization.GetText("library_title"), Localization.GetText("library_filter"));
        picker.OnPicked += item =>
        {
            if (library == null) return;
            if (!library.TryReadGame(item + 1, out var game, out var reason))
            {
                Log.Warning("Library: " + reason);
                return;
            }
            picker.Close();
            Log.Info($"Library: game {item + 1} opened");
            DocumentOpening.Ask(game, GameSaveStore.GAMES_FILE);
            Scenes.Load(GameSceneBuilder.SCENE_NAME);
        };
        picker.OnClosed += Close;
    }

    private void Close()
    {
        cancelNaming?.Cancel();
        cancelNaming?.Dispose();
        cancelNaming = null;
        var document = library;
        var task = indexing;
        library = null;
        indexing = null;
        if (document == null) return;
        if (task == null || task.IsCompleted) document.Dispose();
        else task.ContinueWith(_ => document.Dispose(), TaskScheduler.Default);
    }

    private sealed class EmptySource : IPickerSource
    {
        public IReadOnlyList<int> Matching(string typed) => [];
        public string RowText(int item) => "";
        public string Status => Localization.GetText("library_empty");
        public int Version => 0;
    }
}
