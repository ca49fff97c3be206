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

    // Beside the six levels the list offers a rating of the player's choosing and the player's own
    // rating; which of the three is kept apart, so "ComputerStrength" stays the level it always was.
    public const string SETTING_OPPONENT = "Opponent";
    public const int OPPONENT_LEVEL = 0, OPPONENT_CUSTOM = 1, OPPONENT_MATCH = 2;
    public const string SETTING_CUSTOM_RATING = "CustomRating";
    public const int DEFAULT_CUSTOM_RATING = 1500;
    public static readonly string[] OPPONENT_TERMS = ["ai_level_custom", "ai_level_match"];

    public Dropdown? TimeLimitDropdown;
    public Dropdown? AiLevelDropdown;
    public Toggle? SoundToggle;
    public OpponentRatingRow? RatingRow;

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
        ApplySoundSetting();
        AiLevelDropdown?.AddOptions(AI_LEVEL_TERMS.Concat(OPPONENT_TERMS).Select(Localization.GetText));
        if (RatingRow != null) RatingRow.OnStep += OnCustomRatingStep;
    }

    // A stored value the lists cannot show (a hand-edited file) shows the default, which the match uses too.
    private void Load()
    {
        if (TimeLimitDropdown != null)
        {
            TimeLimitDropdown.Value = ReadTimeLimit();
        }
        if (AiLevelDropdown != null)
            AiLevelDropdown.Value = ReadOpponent() == OPPONENT_LEVEL ? ReadComputerStrength() : AI_LEVEL_TERMS.Length - 1 + ReadOpponent();
        ShowRatingRow();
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
        if (value < AI_LEVEL_TERMS.Length)
        {
            Preferences.SetInt(SETTING_COMPUTER_STRENGTH, value);
            Preferences.SetInt(SETTING_OPPONENT, OPPONENT_LEVEL);
        }
        else Preferences.SetInt(SETTING_OPPONENT, value - AI_LEVEL_TERMS.Length + 1);
        Preferences.Save();
        ShowRatingRow();
    }

    // The custom rating's − and + buttons.
    public void OnCustomRatingStep(int steps)
    {
        var rating = Math.Clamp(ReadCustomRating() + steps * ComputerLevel.CUSTOM_STEP, ComputerLevel.CUSTOM_MIN, ComputerLevel.CUSTOM_MAX);
        Preferences.SetInt(SETTING_CUSTOM_RATING, rating);
        Preferences.Save();
        ShowRatingRow();
    }

    // The row under the list: the chosen rating with − and +, or the player's own; hidden for a level.
    private void ShowRatingRow()
    {
        if (RatingRow == null) return;
        switch (ReadOpponent())
        {
            case OPPONENT_CUSTOM:
                RatingRow.ShowCustom(ReadCustomRating());
                break;
            case OPPONENT_MATCH:
                RatingRow.ShowMatching(RatingStore.ForCurrentHost().Load().MatchingOpponent());
                break;
            default:
                RatingRow.Hide();
                break;
        }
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

    /// <summary>Pauses all audio when the sound setting is off, and says which it is: the common manager's
    /// "SoundEnabled" line speaks of its own flag, which this setting does not change.</summary>
    public static void ApplySoundSetting()
    {
        bool on = ReadSetting(SETTING_SOUND, DEFAULT_SOUND_VALUE) != 0;
        Audio.Paused = !on;
        Log.Info($"{LOG_TAG}: Sound setting: {(on ? "On" : "Off, all audio paused")}");
    }

    public static int ReadTimeLimit() => ReadSetting(SETTING_TIME_LIMIT, DEFAULT_TIME_LIMIT_VALUE, 0, TIME_LIMIT_OPTIONS - 1);

    public static int ReadComputerStrength() =>
        ReadSetting(SETTING_COMPUTER_STRENGTH, DEFAULT_COMPUTER_STRENGTH, 0, AI_LEVEL_TERMS.Length - 1);

    public static int ReadOpponent() => ReadSetting(SETTING_OPPONENT, OPPONENT_LEVEL, OPPONENT_LEVEL, OPPONENT_MATCH);

    /// <summary>The custom rating, on its steps (a hand-edited value between them is rounded).</summary>
    public static int ReadCustomRating()
    {
        var rating = ReadSetting(SETTING_CUSTOM_RATING, DEFAULT_CUSTOM_RATING, ComputerLevel.CUSTOM_MIN, ComputerLevel.CUSTOM_MAX);
        return (int)Math.Round((double)rating / ComputerLevel.CUSTOM_STEP) * ComputerLevel.CUSTOM_STEP;
    }

    /// <summary>The computer's rating for a new match: the custom one, the player's own, or null to play the level.</summary>
    public static int? ReadOpponentRating() => ReadOpponent() switch
    {
        OPPONENT_CUSTOM => ReadCustomRating(),
        OPPONENT_MATCH => RatingStore.ForCurrentHost().Load().MatchingOpponent(),
        _ => null,
    };
}
