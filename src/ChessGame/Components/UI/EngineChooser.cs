using System.Collections;
using Chess.Stockfish.Glue;
using Chess.Stockfish.Glue.Process;
using Platform;

// The settings' engine row: the engines found on this machine (looked for once a run, off the frame
// loop), each by its own name with its protocol and how its levels are played; the choice is kept
// in the preferences and plays from the next match on.
public class EngineChooser : Component
{
    private static readonly TimeSpan probeTimeout = TimeSpan.FromSeconds(3);
    private static Task<IReadOnlyList<FoundEngine>>? search;

    public Dropdown Dropdown = null!;

    // The row under the sound switch, wider and lower than the others: the list itself, its shown text
    // the engine's name.
    public const float WIDTH = 760, HEIGHT = 84, FONT_SIZE = 34;

    public static EngineChooser Build(Dropdown dropdown)
    {
        dropdown.GameObject.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(WIDTH, HEIGHT);
        dropdown.FontSize = FONT_SIZE;
        dropdown.ItemHeight = HEIGHT;
        if (dropdown.Caption != null) dropdown.Caption.FontSize = FONT_SIZE;
        var chooser = dropdown.GameObject.AddComponent<EngineChooser>();
        chooser.Dropdown = dropdown;
        return chooser;
    }

    private IReadOnlyList<FoundEngine> shown = [];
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
        var named = new[] { OpponentEngine.FromCommandLine, OpponentEngine.Chosen }.OfType<EngineStart>().ToList();
        search ??= Task.Run(() => EngineCatalogue.Find(named, (level, message) => log.Write(LogLevel.Info, message), probeTimeout));
        waiting = StartCoroutine(ShowWhenFound(search));
    }

    private IEnumerator ShowWhenFound(Task<IReadOnlyList<FoundEngine>> found)
    {
        var host = GameObject.Host;
        // Woken by the search's end; the menu does not poll for it.
        found.ContinueWith(_ => host.Wake(waiting), TaskScheduler.Default);
        var wait = new WaitForRealSeconds(float.PositiveInfinity);
        while (!found.IsCompleted) yield return wait;
        shown = found.IsCompletedSuccessfully ? found.Result : [];
        Dropdown.ClearOptions();
        if (shown.Count == 0)
        {
            Dropdown.AddOptions([Localization.GetText("engine_none_found")]);
            yield break;
        }
        Dropdown.AddOptions(shown.Select(e => e.Describe(LevelsBy(e))));
        Dropdown.SetValueWithoutNotify(ChosenIndex());
        Dropdown.RefreshShownValue();
        Log.Info("Engines found: " + string.Join("; ", shown.Select(e => e.Describe(LevelsBy(e)) + " (" + e.Start + ")")));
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
        if (index < 0 || index >= shown.Count) return;
        OpponentEngine.Choose(shown[index].Start, shown[index].Profile.Name);
    }
}
