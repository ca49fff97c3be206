/*
 * Runs practice sessions on simulated dates and checks the schedules they leave behind. A
 * PracticeSession takes the exercises due on its date, Answer updates them, and session.Exercises
 * carries the new schedules into the next session. The other tests build schedules by hand to
 * check the progress figures, and pass schedule tags through TryParse and TagText.
 */
using Chess.Core.Model;

namespace Chess.Core.Tests.Exercises;

// The spaced repetition over simulated days: each practice takes what is due on its day.
public class ExerciseScheduleTests
{
    private static readonly DateOnly day0 = new(2027, 1, 4);

    /// <summary>
    /// A new schedule is due on the day it is made, so these exercises can be practised on day0
    /// itself.
    /// </summary>
    private static Exercise Make(string fen, string played, string solution) =>
        new(new MistakeFacts(fen, played, []), [solution], ExerciseSchedule.New(day0), new PgnTags(), 1);

    // Knight hangs: best is to defend it; and the scholar's mate missed.
    private static readonly Exercise hanging = Make("rnb1kb1r/ppppqp1p/5n2/6B1/8/8/PPPPPPPP/RN1QKBNR b KQkq - 0 1", "e7b4", "e7e6");
    private static readonly Exercise mate = Make("r1bqkb1r/pppp1ppp/2n2n2/4p2Q/2B1P3/8/PPPP1PPP/RNB1K1NR w KQkq - 4 4", "h5h3", "h5f7");

    [Fact]
    public void Solved_every_time_an_exercise_comes_back_after_1_3_7_and_then_21_days()
    {
        var all = new List<Exercise> { mate };
        var practised = new List<int>();
        for (int day = 0; day <= 60; day++)
        {
            var session = new PracticeSession(all, day0.AddDays(day));
            // No current exercise means nothing is due that day.
            if (session.Current is null) continue;
            practised.Add(day);
            Assert.True(session.Answer("h5f7"));
            Assert.Null(session.Current);
            // The next day has to start from the updated schedules, or the exercise would stay
            // due.
            all = [.. session.Exercises];
        }
        // The gaps are 1, 3, 7, 21 and again 21 days: 0, 1, 4, 11, 32, 53. The sixth solve, on day
        // 53, sets the next date to 53 + 21 = 74.
        Assert.Equal([0, 1, 4, 11, 32, 53], practised);
        var schedule = Assert.Single(all).Schedule;
        Assert.Equal(6, schedule.Streak);
        Assert.True(schedule.SolvedFirstTry);
        Assert.Equal(day0.AddDays(74), schedule.Due);
    }

    [Fact]
    public void A_failed_exercise_comes_back_later_in_the_practice_then_the_next_day_and_starts_its_intervals_again()
    {
        // A session takes a repeated exercise once, so each copy gets its own Played text ("e7b41"
        // to "e7b44") to count separately. The first copy is replaced by the mate exercise.
        var exercises = Enumerable.Range(0, 5).Select(i => hanging with { Facts = hanging.Facts with { Played = i == 0 ? "e7b4" : "e7b4" + i } }).ToList();
        exercises[0] = mate;
        var session = new PracticeSession(exercises, day0);
        Assert.Equal(5, session.Left);

        Assert.False(session.Answer("h5h3"));
        // Three others, then the failed one again; solving it now leaves its schedule at tomorrow.
        var order = new List<string>();
        while (session.Current is { } current)
        {
            order.Add(current.Key);
            session.Answer(current.Solutions[0]);
        }
        Assert.Equal(mate.Key, order[PracticeSession.RETRY_GAP]);
        // Four other exercises and one retry.
        Assert.Equal(5, order.Count);
        var failed = session.Exercises.Single(e => e.Key == mate.Key).Schedule;
        Assert.Equal(day0.AddDays(1), failed.Due);
        // The retry on the same day adds neither a try nor a streak, so only the failed answer is
        // counted.
        Assert.Equal((0, 1, false), (failed.Streak, failed.Tries, failed.SolvedFirstTry));

        var again = session.Exercises.Single(e => e.Key == mate.Key);
        Assert.Null(new PracticeSession([again], day0).Current);
        var nextDay = new PracticeSession([again], day0.AddDays(1));
        Assert.Equal(mate.Key, nextDay.Current!.Key);
        Assert.True(nextDay.Answer("h5f7"));
        var solved = nextDay.Exercises.Single().Schedule;
        // Solved on day 1 with a streak of 1, it is due one day later, on day 2. SolvedFirstTry
        // stays false because the first answer was wrong.
        Assert.Equal((day0.AddDays(2), 1, false), (solved.Due, solved.Streak, solved.SolvedFirstTry));
    }

    [Fact]
    public void Progress_counts_due_first_try_solves_and_the_streak_of_days()
    {
        var today = day0.AddDays(3);
        var solvedDays = new ExerciseSchedule(today.AddDays(1), 3, 3, true, [day0.AddDays(1), day0.AddDays(2), today]);
        var failedOnce = new ExerciseSchedule(today, 0, 2, false, [day0]);
        var all = new[] { mate with { Schedule = solvedDays }, hanging with { Schedule = failedOnce } };

        var progress = ExerciseProgress.Of(all, today, days: 5);

        // The day streak joins the solves of all exercises: day0 comes from the failed one, the
        // next three days from the other, which makes 4.
        Assert.Equal((2, 1, 1, 4), (progress.Total, progress.DueToday, progress.SolvedFirstTry, progress.DayStreak));
        // Oldest day first: the five days run from the day before day0, which has no solve, up to
        // today.
        Assert.Equal([0, 1, 1, 1, 1], progress.SolvedPerDay);
        // A day without a solve breaks the streak; today's not yet practised does not.
        Assert.Equal(4, ExerciseProgress.Of(all, today.AddDays(1)).DayStreak);
        Assert.Equal(0, ExerciseProgress.Of(all, today.AddDays(2)).DayStreak);
    }

    [Theory]
    [InlineData("due=2027-01-05 streak=2 tries=3 first=1 solved=2027-01-02,2027-01-04", true)]
    [InlineData("due=2027-01-05", true)]
    [InlineData("streak=2", false)]
    [InlineData("due=2027-13-05", false)]
    [InlineData("due=2027-01-05 streak=-1", false)]
    [InlineData("due=2027-01-05 first=2", false)]
    [InlineData("due=2027-01-05 solved=yesterday", false)]
    [InlineData("due 2027-01-05", false)]
    public void The_schedule_tag_reads_back_what_it_wrote_and_refuses_anything_else(string text, bool readable)
    {
        Assert.Equal(readable, ExerciseSchedule.TryParse(text, out var schedule));
        // The bare "due=2027-01-05" has 14 characters and is written back with the default fields
        // added; the longer readable row must come back unchanged.
        if (readable) Assert.Equal(text.Length > 15 ? text : text + " streak=0 tries=0 first=0 solved=", schedule.TagText());
    }
}
