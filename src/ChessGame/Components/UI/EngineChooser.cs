using System.Collections;
using System.Globalization;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Platform;

// The settings' engine row: the engines found on this machine (looked for once a run, off the frame
// loop) and those the player added, each by its own name with its protocol and how its levels are
// played, and last "Other engine…", which adds one with a file chooser. The choice is kept in the
// preferences and plays from the next match on; what went wrong shows on the notice line under it.
public class EngineChooser : Component
{
    private static readonly TimeSpan probeTimeout = TimeSpan.FromSeconds(3);
    private static Task<IReadOnlyList<FoundEngine>>? search;
    // The engines added this run, after the search had ended.
    private static readonly List<FoundEngine> addedSince = [];

    public Dropdown Dropdown = null!;
    public Label? Notice;
    private EngineFileChooser files = null!;

    // The row under the sound switch, wider and lower than the others: the list itself, its shown text
    // the engine's name.
    public const float WIDTH = 760, HEIGHT = 84, FONT_SIZE = 34;

    public static EngineChooser Build(Dropdown dropdown, Label? notice = null)
    {
        dropdown.GameObject.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(WIDTH, HEIGHT);
        dropdown.FontSize = FONT_SIZE;
        dropdown.ItemHeight = HEIGHT;
        if (dropdown.Caption != null) dropdown.Caption.FontSize = FONT_SIZE;
        var chooser = dropdown.GameObject.AddComponent<EngineChooser>();
        chooser.Dropdown = dropdown;
        chooser.Notice = notice;
        chooser.files = dropdown.GameObject.AddComponent<EngineFileChooser>();
        return chooser;
    }

    private List<FoundEngine> shown = [];
    private Routine? waiting;

    // The engines found, once the search has ended (for tests and the log).
    public IReadOnlyList<FoundEngine> Shown => shown;

    protected override void Start()
    {
        Dropdown.ClearOptions();
        Dropdown.AddOptions([Localization.GetText("engine_searching")]);
        Dropdown.SetValueWithoutNotify(0);
        Dropdown.OnValueChanged += OnChosen;
        var log = GameObject.Host.Log;
        var named = new[] { OpponentEngine.FromCommandLine, OpponentEngine.Chosen }.OfType<EngineStart>().Concat(AddedEngines.All).ToList();
        search ??= Task.Run(() => EngineCatalogue.Find(named, (level, message) => log.Write(LogLevel.Info, message), probeTimeout));
        waiting = StartCoroutine(ShowWhenFound(search));
        if (AddedEngines.Notices.Count > 0) Say(string.Join("\n", AddedEngines.Notices));
    }

    private void Say(string text)
    {
        if (Notice != null) Notice.Text = text;
        Log.Info("Engine notice: " + text.Replace("\n", " / ", StringComparison.Ordinal));
    }

    private IEnumerator ShowWhenFound(Task<IReadOnlyList<FoundEngine>> found)
    {
        var host = GameObject.Host;
        // Woken by the search's end; the menu does not poll for it.
        found.ContinueWith(_ => host.Wake(waiting), TaskScheduler.Default);
        var wait = new WaitForRealSeconds(float.PositiveInfinity);
        while (!found.IsCompleted) yield return wait;
        var engines = found.IsCompletedSuccessfully ? found.Result : [];
        if (!toldNotAnswering)
        {
            // Once a run: an added engine that did not answer is not listed, and the notice says so.
            toldNotAnswering = true;
            int before = AddedEngines.Notices.Count;
            AddedEngines.SayNotAnswering(engines.Select(e => e.Start.ToString()).ToHashSet());
            if (AddedEngines.Notices.Count > before) Say(string.Join("\n", AddedEngines.Notices));
        }
        shown = engines.Concat(addedSince).DistinctBy(e => e.Start.ToString()).ToList();
        ShowOptions();
        Log.Info("Engines found: " + string.Join("; ", shown.Select(e => e.Describe(LevelsBy(e)) + " (" + e.Start + ")")));
    }

    private static bool toldNotAnswering;

    // The engines, then "Other engine…"; the chosen one shown.
    private void ShowOptions()
    {
        Dropdown.ClearOptions();
        if (shown.Count == 0) Dropdown.AddOptions([Localization.GetText("engine_none_found")]);
        else Dropdown.AddOptions(shown.Select(e => e.Describe(LevelsBy(e))));
        Dropdown.AddOptions([Localization.GetText("engine_other")]);
        Dropdown.SetValueWithoutNotify(shown.Count == 0 ? 0 : ChosenIndex());
        Dropdown.RefreshShownValue();
    }

    // The one chosen, else Stockfish, else the first.
    private int ChosenIndex()
    {
        var chosen = OpponentEngine.Chosen?.ToString();
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].Start.ToString() == chosen) return i;
        for (int i = 0; i < shown.Count && chosen == null; i++)
            if (EngineLevels.IsStockfish(shown[i].Profile)) return i;
        return 0;
    }

    private static string LevelsBy(FoundEngine engine)
    {
        return EngineLevels.Mechanism(engine.Profile) switch
        {
            "UCI_Elo" => Localization.GetText("engine_levels_elo"),
            "Skill Level" => Localization.GetText("engine_levels_skill"),
            _ => Localization.GetText("engine_levels_limits"),
        };
    }

    private void OnChosen(int index)
    {
        if (search is not { IsCompleted: true }) return;
        if (index == Dropdown.Options.Count - 1)
        {
            // The list goes back to the engine playing until one is added.
            Dropdown.SetValueWithoutNotify(shown.Count == 0 ? 0 : ChosenIndex());
            Dropdown.RefreshShownValue();
            files.Ask(Say, OnExamined);
            return;
        }
        if (index < 0 || index >= shown.Count) return;
        OpponentEngine.Choose(shown[index].Start, shown[index].Profile.Name);
    }

    // A program picked: added, listed and chosen when it is an engine; else only the notice says why.
    private void OnExamined(EngineStart start, EngineExamination result)
    {
        var file = System.IO.Path.GetFileName(start.Path);
        if (result.Engine is not { } engine)
        {
            Log.Warning("Not added as an engine: " + start + " (" + result.Refusal + ")");
            Say(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_refused"), file, result.Refusal));
            return;
        }
        AddedEngines.Add(start);
        addedSince.RemoveAll(e => e.Start.ToString() == start.ToString());
        addedSince.Add(engine);
        shown = shown.Where(e => e.Start.ToString() != start.ToString()).Append(engine).ToList();
        OpponentEngine.Choose(start, engine.Profile.Name);
        ShowOptions();
        Say(string.Format(CultureInfo.CurrentCulture, Localization.GetText("engine_added"), engine.Describe(LevelsBy(engine))));
        Log.Info("Engines found: " + string.Join("; ", shown.Select(e => e.Describe(LevelsBy(e)) + " (" + e.Start + ")")));
    }
}
