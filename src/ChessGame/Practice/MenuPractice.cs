using System.Globalization;
using Chess.Core.Model;
using Platform;

/// <summary>What the menu's practice entry says: how many exercises are due today, or that none have come yet.</summary>
public sealed record MenuPractice(int Exercises, int DueToday)
{
    public bool HasExercises => Exercises > 0;

    public string Caption => !HasExercises ? Localization.GetText("practice_title")
        : DueToday == 0 ? Localization.GetText("menu_practice_none_due")
        : string.Format(CultureInfo.InvariantCulture, Localization.GetText("menu_practice_due"), DueToday);

    public static MenuPractice Of(IReadOnlyCollection<Exercise> exercises, DateOnly today)
    {
        var progress = ExerciseProgress.Of(exercises, today, days: 1);
        return new MenuPractice(progress.Total, progress.DueToday);
    }

    /// <summary>The player's exercises as the data folder keeps them, counted today.</summary>
    public static MenuPractice Read()
    {
        var practice = Of(ExerciseStore.ForCurrentHost().Load(), DateOnly.FromDateTime(DateTime.Now));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"MenuManager: practice entry, {practice.DueToday} due of {practice.Exercises} exercises"));
        return practice;
    }
}
