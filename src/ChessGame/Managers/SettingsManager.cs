using KeloCommon;
using Platform;

// The settings panel: the time limit, the computer level and the sound switch. Every change is
// stored at once; showing the stored values when the panel opens writes nothing.
public class SettingsManager : Component
{
    public const string LOG_TAG = "SettingsManager";

    public const string SETTING_TIME_LIMIT = "TimeLimit";
    public const int DEFAULT_TIME_LIMIT_VALUE = 2;
    public const int TIME_LIMIT_OPTIONS = 4;
    public const string SETTING_COMPUTER_STRENGTH = "ComputerStrength";
    public const int DEFAULT_COMPUTER_STRENGTH = 0;
    public const string SETTING_SOUND = "Sound";
    public const int DEFAULT_SOUND_VALUE = 1;

    public static readonly string[] AI_LEVEL_TERMS = ["ai_level_1", "ai_level_2", "ai_level_3", "ai_level_4", "ai_level_5", "ai_level_6"];

    public Dropdown? TimeLimitDropdown;
    public Dropdown? AiLevelDropdown;
    public Toggle? SoundToggle;

    private bool initialLoad;

    protected override void Awake() => initComponents();

    protected override void Start()
    {
        initialLoad = true;
        Load();
        initialLoad = false;
    }

    private void initComponents()
    {
        Audio.Paused = ReadSetting(SETTING_SOUND, DEFAULT_SOUND_VALUE) == 0;
        AiLevelDropdown?.AddOptions(AI_LEVEL_TERMS.Select(Localization.GetText));
    }

    // A stored value the lists cannot show (a hand-edited file) shows the default, which the match uses too.
    private void Load()
    {
        if (TimeLimitDropdown != null)
        {
            TimeLimitDropdown.Value = ReadTimeLimit();
        }
        if (AiLevelDropdown != null)
            AiLevelDropdown.Value = ReadComputerStrength();
        if (SoundToggle != null)
            SoundToggle.IsOn = ReadSetting(SETTING_SOUND, DEFAULT_SOUND_VALUE) != 0;
    }

    public void OnTimeLimitChanged(int value)
    {
        if (initialLoad) return;
        Preferences.SetInt(SETTING_TIME_LIMIT, value);
        Preferences.Save();
    }

    public void OnAILevelChanged(int value)
    {
        if (initialLoad) return;
        Preferences.SetInt(SETTING_COMPUTER_STRENGTH, value);
        Preferences.Save();
    }

    public void OnSoundChanged(bool value)
    {
        Audio.Paused = !value;
        if (initialLoad) return;
        Preferences.SetInt(SETTING_SOUND, value ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>
    /// A stored setting, or its default when there is none. A value that is not a number, or one outside
    /// min..max (a hand-edited file), gives the default too, with a warning; the stored value is left as it is.
    /// </summary>
    public static int ReadSetting(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        if (PrefStoreUtils.HoldsOtherThanInteger(key))
        {
            Log.Warning($"{LOG_TAG}: stored {key} is not a number, {defaultValue} applies");
            return defaultValue;
        }
        int value = Preferences.GetInt(key, defaultValue);
        if (value < min || value > max)
        {
            Log.Warning($"{LOG_TAG}: stored {key} {value} is not one of {min} to {max}, {defaultValue} applies");
            return defaultValue;
        }
        return value;
    }

    public static int ReadTimeLimit() => ReadSetting(SETTING_TIME_LIMIT, DEFAULT_TIME_LIMIT_VALUE, 0, TIME_LIMIT_OPTIONS - 1);

    public static int ReadComputerStrength() =>
        ReadSetting(SETTING_COMPUTER_STRENGTH, DEFAULT_COMPUTER_STRENGTH, 0, AI_LEVEL_TERMS.Length - 1);
}
