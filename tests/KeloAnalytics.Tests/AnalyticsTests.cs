/*
 * Tests how analytics events go from a call or a component to the log echo and to a line in the
 * events file. A FirebaseTestGame supplies the settings, the data folder, the Infos log lines and
 * the recorded Events; settings and folder are put in place before StartWith starts the game.
 * Events pass through BaseEventAnalytics or a behaviour component, and the settings decide
 * separately on echo and sending. Missing settings or a folder that cannot be written must never
 * stop the caller, and each is reported as an error once.
 */
using System.Text.Json;
using KeloAnalytics;
using Platform;

namespace KeloAnalytics.Tests;

public class AnalyticsTests
{
    /// <summary>An events-file line as "name: p1=v1, p2=v2".</summary>
    private static string Parse(string line)
    {
        // The document is disposed on return, so the text is built completely before that.
        using var doc = JsonDocument.Parse(line);
        // Parameters are stored as an array of name and value pairs, which keeps their order
        // testable. With no parameters the join gives nothing, and the result is the name followed
        // by a colon and a space.
        return doc.RootElement.GetProperty("name").GetString() + ": " + string.Join(", ",
            doc.RootElement.GetProperty("params").EnumerateArray()
                .Select(p => p.GetProperty("name").GetString() + "=" + p.GetProperty("value").GetString()));
    }

    /// <summary>
    /// The ranges get wider as the count grows: steps of 25 up to 100, of 50 up to 200 and of 100
    /// above. The lower end belongs to the range, so 25 gives 25_50. The step changes only after
    /// the limit: 100 still gives 100_125, while 101 gives 100_150.
    /// </summary>
    [Theory]
    [InlineData(1, "0_25")]
    [InlineData(25, "25_50")]
    [InlineData(100, "100_125")]
    [InlineData(101, "100_150")]
    [InlineData(199, "150_200")]
    [InlineData(200, "200_250")]
    [InlineData(201, "200_300")]
    [InlineData(1234, "1200_1300")]
    public void The_launch_count_is_sent_as_its_range(int count, string range)
    {
        using var t = new FirebaseTestGame();
        t.Game.StartWith(() => new GameObject("Invoker").AddComponent<EventAnalyticsInvoker>().LogEventAppLaunch(count));
        // The whole list is compared, so the manager must be created just once and no other info
        // line may appear.
        Assert.Equal(new[] { "EventAnalyticsManager CreateInstance", $"EventAnalytics: LogEvent [app_launch] [launch_count: {range}]" },
            t.Infos);
        var sent = Assert.Single(t.Events);
        Assert.Equal("app_launch: launch_count=" + range, Parse(sent));
    }

    [Fact]
    public void A_map_is_echoed_and_sent_in_its_order_and_an_empty_one_alone()
    {
        using var t = new FirebaseTestGame();
        t.Game.StartWith(() => { });
        // An OrderedDictionary keeps the order of insertion, which the echo and the file must both
        // follow.
        var map = new OrderedDictionary<string, string> { ["opponent"] = "Com_Expert", ["time_limit"] = "10:00" };
        BaseEventAnalytics.LogEvent("game_start", map);
        BaseEventAnalytics.LogEvent("empty", new Dictionary<string, string>());
        BaseEventAnalytics.EventIosAppTrackingDenied();
        Assert.Contains("EventAnalytics: LogEvent [game_start] [opponent: Com_Expert] [time_limit: 10:00]", t.Infos);
        Assert.Contains("EventAnalytics: LogEvent [empty]", t.Infos);
        Assert.Contains("EventAnalytics: LogEvent [ios_app_tracking] [consent: denied]", t.Infos);
        Assert.Equal("game_start: opponent=Com_Expert, time_limit=10:00", Parse(t.Events[0]));
        // The event with no parameters is still recorded, and its parameter list is present but
        // empty.
        Assert.Equal("empty: ", Parse(t.Events[1]));
        Assert.Equal("ios_app_tracking: consent=denied", Parse(t.Events[2]));
    }

    [Theory]
    [InlineData(false, true, false, false, false)]   // analytics off: no echo, nothing sent
    [InlineData(true, false, false, false, true)]    // sent without an echo
    [InlineData(true, true, true, false, false)]     // phones only, on a desktop: echoed, not sent
    [InlineData(true, true, true, true, true)]       // phones only, on a phone: sent
    public void The_settings_switch_echo_and_sending(bool enabled, bool echo, bool mobileOnly, bool onPhone, bool sent)
    {
        using var t = new FirebaseTestGame();
        t.WriteSettings(new EventAnalyticSettings { AnalyticsEnabled = enabled, ShowLogEventOnConsole = echo, TriggerOnMobileOnly = mobileOnly });
        // The platform check is replaced by a delegate, so a desktop test run can take the phone
        // branch.
        AnalyticsEnvironment.IsMobilePlatform = () => onPhone;
        t.Game.StartWith(() => new GameObject("E").AddComponent<FirebaseEventBehavior>().EventName = "menu_open");
        GameObject.Find("E")!.GetComponent<FirebaseEventBehavior>()!.LogEvent();
        // Echo depends on the two settings alone. The third case shows this: the event is echoed
        // although the platform keeps it from being sent.
        Assert.Equal(enabled && echo, t.Infos.Contains("EventAnalytics: LogEvent [menu_open]"));
        Assert.Equal(sent ? 1 : 0, t.Events.Length);
        Assert.DoesNotContain(t.Game.Log, l => l.Level == LogLevel.Error);
    }

    // A data folder that cannot be written fails every event: its reason is said once, without a
    // stack; each later event gets a short line; the caller goes on; a folder that heals is said too.
    [Fact]
    public void A_failed_send_says_its_reason_once_and_the_caller_goes_on()
    {
        // The Guid makes the path unique, so that runs side by side or leftovers of an earlier one
        // do not collide.
        var blocker = Path.Combine(Path.GetTempPath(), "kelo-firebase-file-" + Guid.NewGuid());
        File.WriteAllText(blocker, "");   // a file where the analytics folder should be
        try
        {
            using var t = new FirebaseTestGame();
            // The path names a file, so no analytics folder can be created below it and every
            // write fails.
            t.Runtime.DataFolder = blocker;
            t.Game.StartWith(() => { });
            var behavior = new GameObject("P").AddComponent<FirebaseEventWithParamBehavior>();
            behavior.EventName = "level";
            behavior.ParamName = "name";
            // Three events follow by three different routes: a component with a parameter, a plain
            // name and a map. The first takes the full error and the other two the short warning,
            // so the memory of the failure is shared between the routes.
            behavior.LogEventWithParam("Expert");
            BaseEventAnalytics.LogEvent("plain");
            BaseEventAnalytics.LogEvent("map", new Dictionary<string, string> { ["a"] = "1" });
            Assert.Contains("EventAnalytics: LogEvent [level] [name: Expert]", t.Infos);

            var error = Assert.Single(t.Game.Log, l => l.Level == LogLevel.Error).Message;
            Assert.StartsWith("EventAnalytics: LogEvent [level] not recorded in " + Path.Combine(blocker, "analytics", "events.jsonl") + ": ", error);
            Assert.DoesNotContain("\n", error);   // the reason, not a stack trace
            Assert.DoesNotContain(" at ", error);
            var later = t.Game.Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
            // Comparing the full list also rules out any further warning from the run.
            Assert.Equal(new[]
            {
                "EventAnalytics: LogEvent [plain] not recorded (the same reason)",
                "EventAnalytics: LogEvent [map] not recorded (the same reason)",
            }, later);

            // The folder comes back: the next event is recorded and the log says so once.
            File.Delete(blocker);
            // The same path now becomes a real folder. Its analytics subfolder is not made here,
            // so the recorder has to create it with the next event.
            Directory.CreateDirectory(blocker);
            BaseEventAnalytics.LogEvent("healed");
            BaseEventAnalytics.LogEvent("again");
            Assert.Single(t.Infos, m => m == "EventAnalytics: events are recorded again");
            // Two lines stand for healed and again. The three events that failed earlier are lost
            // and not written later.
            Assert.Equal(2, File.ReadAllLines(Path.Combine(blocker, "analytics", "events.jsonl")).Length);
            Assert.Single(t.Game.Log, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // The path is a file or a folder depending on how far the test got, so cleanup has to
            // handle both. The game is declared inside the try block and is therefore disposed
            // before this deletion.
            if (Directory.Exists(blocker)) Directory.Delete(blocker, recursive: true);
            else File.Delete(blocker);
        }
    }

    [Fact]
    public void Without_its_settings_analytics_stay_off_with_one_error_line()
    {
        using var t = new FirebaseTestGame();
        // Null stands for having no settings at all, as opposed to settings that switch analytics
        // off, which log no error.
        t.WriteSettings(null);
        t.Game.StartWith(() => { });
        BaseEventAnalytics.LogEvent("one");
        BaseEventAnalytics.LogEvent("two");
        // Two events are sent but one line is expected, so the failed load must not be reported
        // again for each event.
        Assert.Single(t.Game.Log, l => l.Message == "EventAnalyticsManager: EventAnalyticSettings could not be loaded; analytics are off.");
        Assert.Empty(t.Events);
    }
}
