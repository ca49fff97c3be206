/*
 * Pins down the ordering rules of ServiceLoop, the queue behind deferred callbacks. Post stores a
 * callback with a delay, and Pump, given the absolute time and not a step, runs those that are
 * due.
 */
namespace Services.Tests;

public class ServiceLoopTests
{
    [Fact]
    public void Runs_due_callbacks_in_due_order_and_posting_order_on_ties()
    {
        var loop = new ServiceLoop();
        var ran = new List<string>();
        loop.Post(0.5, () => ran.Add("late"));
        loop.Post(0.1, () => ran.Add("early-1"));
        loop.Post(0.1, () => ran.Add("early-2"));
        loop.Post(0, () => ran.Add("now"));

        Assert.Empty(ran);                       // nothing runs inside Post
        loop.Pump(0.2);
        Assert.Equal(new[] { "now", "early-1", "early-2" }, ran);
        // At 0.49 the callback due at 0.5 stays queued. The next pump, at exactly 0.5, runs it, so
        // the due time is inclusive.
        loop.Pump(0.49);
        Assert.Equal(3, ran.Count);
        loop.Pump(0.5);
        Assert.Equal("late", ran[^1]);
        Assert.Equal(0, loop.PendingCount);
    }

    [Fact]
    public void A_result_posted_while_pumping_waits_for_the_next_pump()
    {
        var loop = new ServiceLoop();
        var ran = new List<string>();
        // The inner callback is due at once, yet runs only in the second pump, though that pump
        // has the same time. A callback that keeps posting itself therefore cannot trap a pump
        // forever.
        loop.Post(0, () =>
        {
            ran.Add("first");
            loop.Post(0, () => ran.Add("chained"));
        });
        loop.Pump(1);
        Assert.Equal(new[] { "first" }, ran);
        loop.Pump(1);
        Assert.Equal(new[] { "first", "chained" }, ran);
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_the_others_and_is_thrown_on()
    {
        var loop = new ServiceLoop();
        var ran = new List<int>();
        loop.Post(0, () => ran.Add(1));
        loop.Post(0, () => throw new InvalidOperationException("boom"));
        loop.Post(0, () => ran.Add(3));
        // The exception leaves Pump after the third callback has run, wrapped so that the original
        // is the InnerException.
        var e = Assert.Throws<ServiceCallbackException>(() => loop.Pump(0));
        Assert.Equal("boom", e.InnerException!.Message);
        Assert.Equal(new[] { 1, 3 }, ran);
    }

    [Fact]
    public void Delays_count_from_the_last_pump_and_posting_from_other_threads_is_safe()
    {
        var loop = new ServiceLoop();
        // Moves the loop to time 10, so a delay of 1 posted afterwards is due at 11, not at 1.
        loop.Pump(10);
        int ran = 0;
        // Posts 200 callbacks from several threads. One lost in the queue would leave the final
        // count below 200.
        Parallel.For(0, 200, _ => loop.Post(1, () => Interlocked.Increment(ref ran)));
        loop.Pump(10.9);
        Assert.Equal(0, ran);
        loop.Pump(11);
        Assert.Equal(200, ran);
    }
}
