using System.Globalization;
using Data;
using KeloCommon;
using Platform;

// The settings panel: the time control (a common one or the custom one), the computer level, the sound
// and the board's turning between two players. Every change is stored at once; showing the stored values
// when the panel opens writes nothing. "TimeLimit" keeps its four controls (none, 30, 20, 10 minutes);
// "TimeControl" holds the control chosen ("3+2", "-" for none, "custom"), which applies when present.
public class SettingsManager : Component
{
    public const string LOG_TAG = "SettingsManager";

    public const string SETTING_TIME_LIMIT = "TimeLimit";
    public const int DEFAULT_TIME_LIMIT_VALUE = 2;
    public const int TIME_LIMIT_OPTIONS = 4;
    public const string SETTING_TIME_CONTROL = "TimeControl";
    public const string TIME_CONTROL_CUSTOM = "custom";
    public const string SETTING_CUSTOM_MINUTES = "CustomTimeMinutes";
    public const string SETTING_CUSTOM_INCREMENT = "CustomTimeIncrement";
    public const string SETTING_CUSTOM_DELAY = "CustomTimeDelay";
    public const string SETTING_AUTO_FLIP = "AutoFlip";
    public const string SETTING_BOARD_THEME = "BoardTheme";
    public const string SETTING_PIECE_SET = "PieceSet";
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

    // The custom control's choices: minutes, increment and delay in seconds.
    public static readonly int[] CUSTOM_MINUTES = [1, 2, 3, 5, 7, 10, 15, 20, 30, 45, 60, 90];
    public static readonly int[] CUSTOM_INCREMENTS = [0, 1, 2, 3, 5, 10, 15, 20, 30, 60];
    public static readonly int[] CUSTOM_DELAYS = [0, 1, 2, 3, 5, 10, 15, 30];
    private static readonly TimeControl DEFAULT_CUSTOM = TimeControl.Minutes(10, 5);

    // The common controls, then "Custom".
    public Dropdown? TimeLimitDropdown;
    public Dropdown? CustomMinutesDropdown;
    public Dropdown? CustomIncrementDropdown;
    public Dropdown? CustomDelayDropdown;
    public Dropdown? AiLevelDropdown;
    public Toggle? SoundToggle;
    public Toggle? AutoFlipToggle;
    // One small preview button per board theme and per piece set; the chosen one is framed.
    // The panel's sections and the marks under their tabs; the first shows when the panel opens.
    public GameObject[] Sections = [];
    public Image[] SectionTabs = [];
    public Button[] ThemeButtons = [];
    public Button[] SetButtons = [];
    public Image[] ThemeFrames = [];
    public Image[] SetFrames = [];
    public OpponentRatingRow? RatingRow;

    private bool initialLoad;

    protected override void Awake() => initComponents();

    protected override void Start()
    {
        initialLoad = true;
        Load();
        initialLoad = false;
        ShowSection(0);
    }

    private void initComponents()
    {
        ApplySoundSetting();
        AiLevelDropdown?.AddOptions(AI_LEVEL_TERMS.Concat(OPPONENT_TERMS).Select(Localization.GetText));
        if (RatingRow != null) RatingRow.OnStep += OnCustomRatingStep;
        TimeLimitDropdown?.AddOptions(TimeControl.Common.Select(Describe).Append(Localization.GetText("time_custom")));
        CustomMinutesDropdown?.AddOptions(CUSTOM_MINUTES.Select(m => Format("time_custom_minutes", m)));
        CustomIncrementDropdown?.AddOptions(CUSTOM_INCREMENTS.Select(i => Format("time_custom_increment", i)));
        CustomDelayDropdown?.AddOptions(CUSTOM_DELAYS.Select(d => Format("time_custom_delay", d)));
    }

    private static string Format(string term, int value) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(term), value);

    /// <summary>A control as the settings and the panel name it: "10 min", "3 min + 2 s", "No limit".</summary>
    public static string Describe(TimeControl control)
    {
        if (!control.Limited) return Localization.GetText("time_no_limit");
        int minutes = control.BaseSeconds / 60;
        var text = control.IncrementSeconds > 0
            ? string.Format(CultureInfo.InvariantCulture, Localization.GetText("time_minutes_increment"), minutes, control.IncrementSeconds)
            : Format("time_minutes", minutes);
        return control.DelaySeconds > 0 ? text + " · " + Format("time_custom_delay", control.DelaySeconds) : text;
    }

    // A stored value the lists cannot show (a hand-edited file) shows the default, which the match uses too.
    private void Load()
    {
        if (TimeLimitDropdown != null)
        {
            var (control, custom) = ReadTimeChoice();
            int common = Array.IndexOf(TimeControl.Common, control);
            TimeLimitDropdown.Value = custom || common < 0 ? TimeControl.Common.Length : common;
            ShowCustom(ReadCustom());
        }
        if (AiLevelDropdown != null)
            AiLevelDropdown.Value = ReadOpponent() == OPPONENT_LEVEL ? ReadComputerStrength() : AI_LEVEL_TERMS.Length - 1 + ReadOpponent();
        ShowRatingRow();
        if (SoundToggle != null)
            SoundToggle.IsOn = ReadSetting(SETTING_SOUND, DEFAULT_SOUND_VALUE) != 0;
        if (AutoFlipToggle != null)
            AutoFlipToggle.IsOn = ReadAutoFlip();
        ShowChosen(ThemeFrames, ReadBoardTheme());
        ShowChosen(SetFrames, ReadPieceSet());
    }

    public void OnTimeLimitChanged(int value)
    {
        if (initialLoad) return;
        if (value >= TimeControl.Common.Length)
        {
            Preferences.SetString(SETTING_TIME_CONTROL, TIME_CONTROL_CUSTOM);
        }
        else
        {
            var control = TimeControl.Common[value];
            Preferences.SetString(SETTING_TIME_CONTROL, control.ToString());
            // The four controls "TimeLimit" always named keep it up to date.
            for (int option = 0; option < TIME_LIMIT_OPTIONS; option++)
                if (new TimeControl(GameUtils.SettingValueOfTimeLimit(option)) == control) Preferences.SetInt(SETTING_TIME_LIMIT, option);
        }
        Preferences.Save();
    }

    // A custom part changed: it is stored and the custom control is chosen.
    public void OnCustomTimeChanged(int _)
    {
        if (initialLoad) return;
        Preferences.SetInt(SETTING_CUSTOM_MINUTES, CUSTOM_MINUTES[CustomMinutesDropdown!.Value]);
        Preferences.SetInt(SETTING_CUSTOM_INCREMENT, CUSTOM_INCREMENTS[CustomIncrementDropdown!.Value]);
        Preferences.SetInt(SETTING_CUSTOM_DELAY, CUSTOM_DELAYS[CustomDelayDropdown!.Value]);
        if (TimeLimitDropdown != null && TimeLimitDropdown.Value != TimeControl.Common.Length) TimeLimitDropdown.Value = TimeControl.Common.Length;
        else
        {
            Preferences.SetString(SETTING_TIME_CONTROL, TIME_CONTROL_CUSTOM);
            Preferences.Save();
        }
    }

    public void ShowSection(int index)
    {
        for (int i = 0; i < Sections.Length; i++)
        {
            Sections[i].SetActive(i == index);
            SectionTabs[i].Enabled = i == index;
        }
    }

    public void OnBoardThemeChosen(int theme) => Choose(SETTING_BOARD_THEME, theme, ThemeFrames);

    public void OnPieceSetChosen(int set) => Choose(SETTING_PIECE_SET, set, SetFrames);

    private static void Choose(string key, int value, Image[] frames)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
        ShowChosen(frames, value);
    }

    private static void ShowChosen(Image[] frames, int chosen)
    {
        for (int i = 0; i < frames.Length; i++) frames[i].Enabled = i == chosen;
    }

    public void OnAutoFlipChanged(bool value)
    {
        if (initialLoad) return;
        Preferences.SetInt(SETTING_AUTO_FLIP, value ? 1 : 0);
        Preferences.Save();
    }

    private void ShowCustom(TimeControl custom)
    {
        static int Nearest(int[] choices, int value) => Array.IndexOf(choices, choices.MinBy(c => Math.Abs(c - value)));
        CustomMinutesDropdown?.SetValueWithoutNotify(Nearest(CUSTOM_MINUTES, custom.BaseSeconds / 60));
        CustomIncrementDropdown?.SetValueWithoutNotify(Nearest(CUSTOM_INCREMENTS, custom.IncrementSeconds));
        CustomDelayDropdown?.SetValueWithoutNotify(Nearest(CUSTOM_DELAYS, custom.DelaySeconds));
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

    /// <summary>The time control a new match plays with.</summary>
    public static TimeControl ReadTimeControl() => ReadTimeChoice().Control;

    // The control stored, and whether it is the custom one; a "TimeControl" that cannot be read gives
    // "TimeLimit"'s, with a warning.
    private static (TimeControl Control, bool Custom) ReadTimeChoice()
    {
        var fallback = new TimeControl(GameUtils.SettingValueOfTimeLimit(ReadTimeLimit()));
        if (!Preferences.HasKey(SETTING_TIME_CONTROL)) return (fallback, false);
        var text = Preferences.GetString(SETTING_TIME_CONTROL);
        if (text == TIME_CONTROL_CUSTOM) return (ReadCustom(), true);
        if (text == "-") return (TimeControl.None, false);
        if (TimeControl.TryParseMinutes(text, out var control)) return (control, false);
        Log.Warning($"{LOG_TAG}: stored {SETTING_TIME_CONTROL} \"{text}\" is not a time control, {fallback} applies");
        return (fallback, false);
    }

    private static TimeControl ReadCustom() => TimeControl.Minutes(
        ReadSetting(SETTING_CUSTOM_MINUTES, DEFAULT_CUSTOM.BaseSeconds / 60, 1, TimeControl.MAX_MINUTES),
        ReadSetting(SETTING_CUSTOM_INCREMENT, DEFAULT_CUSTOM.IncrementSeconds, 0, TimeControl.MAX_INCREMENT),
        ReadSetting(SETTING_CUSTOM_DELAY, DEFAULT_CUSTOM.DelaySeconds, 0, TimeControl.MAX_DELAY));

    public static int ReadBoardTheme() => ReadSetting(SETTING_BOARD_THEME, 0, 0, ChessGame.Art.BoardLooks.Themes.Length - 1);

    public static int ReadPieceSet() => ReadSetting(SETTING_PIECE_SET, 0, 0, ChessGame.Art.BoardLooks.Sets.Length - 1);

    /// <summary>Whether the board turns to the side to move between two players.</summary>
    public static bool ReadAutoFlip() => ReadSetting(SETTING_AUTO_FLIP, 0, 0, 1) != 0;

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
