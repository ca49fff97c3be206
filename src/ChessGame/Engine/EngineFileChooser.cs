using System.Globalization;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Platform;

// The settings' "Other engine…": a program picked with a file chooser (the desktop's, else the game's
// own list of a folder's programs), then its arguments typed (none for most engines), then the program
// asked what it is, off the frame loop. Only what answers a protocol and plays a legal move is handed on.
public sealed class EngineFileChooser : Component
{
    public const string FOLDER_KEY = "engine_last_folder";
    private static readonly TimeSpan examineTimeout = TimeSpan.FromSeconds(3);

    private Task<string?>? desktopChoice;
    private Task<EngineExamination>? examining;
    private EngineStart? examined;
    private Action<EngineStart, EngineExamination>? onExamined;
    private Action<string>? onAsking;

    public bool Busy => desktopChoice != null || examining != null || ListPicker.Open != null;

    /// <summary>Starts the choice; onAsking says which program is being asked, onExamined ends it (never on a cancel).</summary>
    public void Ask(Action<string> onAsking, Action<EngineStart, EngineExamination> onExamined)
    {
        if (Busy) return;
        this.onAsking = onAsking;
        this.onExamined = onExamined;
        var title = Localization.GetText("engine_choose_title");
        if (DesktopChooser.Available)
        {
            desktopChoice = DesktopChooser.Ask(saving: false, StartFolder(), null, title, ["* | *"]);
            return;
        }
        ShowFolder(StartFolder());
    }

    protected override void Update()
    {
        if (desktopChoice is { IsCompleted: true } chosen)
        {
            desktopChoice = null;
            if (chosen.Result is { } path) AskArguments(path);
        }
        if (examining is { IsCompleted: true } done)
        {
            examining = null;
            var result = done.IsCompletedSuccessfully ? done.Result : new EngineExamination(null, done.Exception?.GetBaseException().Message ?? "");
            onExamined?.Invoke(examined!, result);
        }
        if (desktopChoice != null || examining != null) Host.RequireCurrent().WakeIn(0.1);
    }

    // The game's own chooser: a folder's sub-folders and the programs in it.
    private void ShowFolder(string folder)
    {
        var source = new FolderSource(folder, saving: false, file => EngineCandidate.Unusable(file.FullName) == null);
        var picker = ListPicker.Show(source, Localization.GetText("engine_choose_title"), Localization.GetText("picker_search"));
        picker.OnPicked += item =>
        {
            var (_, path, isFolder) = source[item];
            if (isFolder) ShowFolder(path);
            else AskArguments(path);
        };
    }

    // The program's arguments, typed in a list of one row that shows the command line as it will run.
    private void AskArguments(string path)
    {
        Remember(Path.GetDirectoryName(path));
        var source = new ArgumentsSource(path);
        var picker = ListPicker.Show(source, string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_arguments_title"), Path.GetFileName(path)),
            Localization.GetText("engine_arguments_typed"));
        picker.SetHelp(Localization.GetText("engine_arguments_help"));
        picker.OnPicked += _ =>
        {
            var start = source.Start;
            picker.Close();
            if (start == null) return;
            Examine(start);
        };
    }

    private void Examine(EngineStart start)
    {
        examined = start;
        onAsking?.Invoke(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_asking"), Path.GetFileName(start.Path)));
        Log.Info("Asking " + start + " what engine it is");
        examining = Task.Run(() => EngineCandidate.Examine(start, examineTimeout));
    }

    // The folder last chosen from, else the games folder where engines are installed, else home.
    private static string StartFolder()
    {
        string kept = Preferences.GetString(FOLDER_KEY);
        if (kept.Length > 0 && Directory.Exists(kept)) return kept;
        if (Directory.Exists(EngineCatalogue.GAMES_FOLDER)) return EngineCatalogue.GAMES_FOLDER;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : Directory.GetCurrentDirectory();
    }

    private static void Remember(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        Preferences.SetString(FOLDER_KEY, folder);
        Preferences.Save();
    }

    // One row: the program with the arguments typed so far, as it will be started.
    private sealed class ArgumentsSource(string path) : IPickerSource
    {
        private string typed = "";

        // The arguments split as on a command line (quotes keep blanks); the path stays as chosen.
        public EngineStart? Start => EngineStart.Parse("program " + typed) is { } words ? new EngineStart(path, words.Arguments) : null;

        public IReadOnlyList<int> Matching(string typed)
        {
            this.typed = typed;
            return [0];
        }

        public string RowText(int item) =>
            "▸ " + string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_arguments_row"), Start?.ToString() ?? path + " " + typed);

        public string Status => Localization.GetText("engine_arguments_hint");

        public int Version => 0;
    }
}
