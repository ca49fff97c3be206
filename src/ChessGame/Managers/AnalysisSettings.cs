using System.Globalization;
using Platform;

/// <summary>
/// The settings' analysis section: how many threads and how much hash the analysis engine may use.
/// Both default to what suits the machine (EngineResources.ForMachine); the lists offer 1 thread up to
/// the cores and 16 MB up to a quarter of the memory. A stored value that is not a number, or one this
/// machine cannot give, falls back to the default with a warning (the stored value stays as it is).
/// </summary>
public sealed class AnalysisSettings : Component
{
    public const string SETTING_THREADS = "AnalysisThreads";
    public const string SETTING_HASH = "AnalysisHash";

    public Dropdown? ThreadsDropdown;
    public Dropdown? HashDropdown;

    private readonly int[] threadChoices = EngineResources.ThreadChoices(EngineResources.Cores);
    private readonly int[] hashChoices = EngineResources.HashChoices(EngineResources.MemoryMegabytes);

    protected override void Awake()
    {
        ThreadsDropdown?.AddOptions(threadChoices.Select(n => Format(n == 1 ? "setting_analysis_thread" : "setting_analysis_threads", n)));
        HashDropdown?.AddOptions(hashChoices.Select(mb => Format("setting_analysis_hash_mb", mb)));
        if (ThreadsDropdown != null) ThreadsDropdown.OnValueChanged += OnThreadsChanged;
        if (HashDropdown != null) HashDropdown.OnValueChanged += OnHashChanged;
    }

    // Showing the stored values writes nothing.
    protected override void Start()
    {
        var now = Read();
        ThreadsDropdown?.SetValueWithoutNotify(Nearest(threadChoices, now.Threads));
        HashDropdown?.SetValueWithoutNotify(Nearest(hashChoices, now.HashMegabytes));
    }

    public void OnThreadsChanged(int index) => Store(SETTING_THREADS, threadChoices[Math.Clamp(index, 0, threadChoices.Length - 1)]);

    public void OnHashChanged(int index) => Store(SETTING_HASH, hashChoices[Math.Clamp(index, 0, hashChoices.Length - 1)]);

    private static void Store(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
        Log.Info($"{SettingsManager.LOG_TAG}: {key} {value}");
    }

    /// <summary>Threads and hash for the analysis engine: the stored ones where this machine can give them, else its defaults.</summary>
    public static EngineResources Read() => Read(EngineResources.Cores, EngineResources.MemoryMegabytes);

    public static EngineResources Read(int cores, long memoryMegabytes)
    {
        var defaults = EngineResources.For(cores, memoryMegabytes);
        return new EngineResources(
            SettingsManager.ReadSetting(SETTING_THREADS, defaults.Threads, EngineResources.MIN_THREADS, EngineResources.ThreadChoices(cores)[^1]),
            SettingsManager.ReadSetting(SETTING_HASH, defaults.HashMegabytes, EngineResources.MIN_HASH, EngineResources.HashChoices(memoryMegabytes)[^1]));
    }

    private static int Nearest(int[] choices, int value) => Array.IndexOf(choices, choices.MinBy(c => Math.Abs(c - value)));

    private static string Format(string term, int value) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(term), value);
}
