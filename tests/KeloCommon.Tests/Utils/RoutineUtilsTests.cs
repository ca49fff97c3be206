/*
 * Tests the delays and wait routines of RoutineUtils by running them as coroutines in a headless
 * game whose frames advance only on request. The constructor builds a scene with one component,
 * owner, and the tests start their coroutines on it. A test then runs frames or seconds, or sends
 * a pointer press, and checks whether the routine has ended. Time scale is static state, so a test
 * that freezes time also has to unfreeze it.
 */
using System.Collections;
using KeloCommon;
using Platform;
using Platform.Headless;

namespace KeloCommon.Tests.Utils;

public sealed class RoutineUtilsTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, one second is 20 frames, and a timed wait can only end on a
    /// multiple of 0.05.
    /// </summary>
    private readonly HeadlessGame game = new(frameTime: 0.05f);
    private Component owner = null!;

    public RoutineUtilsTests()
    {
        // owner is assigned inside the start callback, so it stays null until that callback has
        // run.
        game.StartWith(() => owner = new GameObject("Owner").AddComponent<Probe>());
        game.RunFrames(1);
    }

    public void Dispose() => game.Dispose();

    private sealed class Probe : Component;

    [Theory]
    [InlineData(RoutineUtils.RoutineDelay.Second_01, 0.1)]
    [InlineData(RoutineUtils.RoutineDelay.Second_03, 0.3)]
    [InlineData(RoutineUtils.RoutineDelay.Second_05, 0.5)]
    [InlineData(RoutineUtils.RoutineDelay.Second_1, 1)]
    [InlineData(RoutineUtils.RoutineDelay.Second_2, 2)]
    [InlineData(RoutineUtils.RoutineDelay.Second_3, 3)]
    [InlineData(RoutineUtils.RoutineDelay.Second_5, 5)]
    public void DelaysAreTheSharedWaitsOfTheirLength(RoutineUtils.RoutineDelay delay, double seconds)
    {
        var wait = RoutineUtils.YieldDelay(delay);
        Assert.NotNull(wait);
        // Repeated calls must return the same instance, unlike WaitSeconds, which is checked below
        // to make a new one.
        Assert.Same(wait, RoutineUtils.YieldDelay(delay));
        // Compared to five decimals because a float such as 0.1f differs slightly from the double
        // 0.1 once widened.
        Assert.Equal(seconds, wait.Seconds, 5);
    }

    /// <summary>
    /// The values 8 and -1 are cast in to reach the fallback for undefined delays; yielding null
    /// resumes a coroutine in the next frame.
    /// </summary>
    [Theory]
    [InlineData(RoutineUtils.RoutineDelay.Frame_1)]
    [InlineData((RoutineUtils.RoutineDelay)8)]
    [InlineData((RoutineUtils.RoutineDelay)(-1))]
    public void FrameAndUnknownDelaysResumeNextFrame(RoutineUtils.RoutineDelay delay)
    {
        Assert.Null(RoutineUtils.YieldDelay(delay));
    }

    [Fact]
    public void HalfSecondDelayWaitsGameTime()
    {
        double start = Time.GameTime;
        (double time, int frame)? resumed = null;
        owner.StartCoroutine(Body());
        game.RunSeconds(0.45);
        Assert.Null(resumed);
        game.RunSeconds(0.1);
        Assert.NotNull(resumed);
        // The lower bound is the delay itself and the upper adds one 0.05 frame, in case the tenth
        // frame falls just short of 0.5 through rounding; 1e-6 absorbs the float error.
        Assert.InRange(resumed.Value.time - start, 0.5 - 1e-6, 0.55 + 1e-6);

        IEnumerator Body()
        {
            yield return RoutineUtils.YieldDelay(RoutineUtils.RoutineDelay.Second_05);
            resumed = (Time.GameTime, Time.FrameCount);
        }
    }

    [Fact]
    public void FrozenTimeHoldsASharedWait()
    {
        bool resumed = false;
        owner.StartCoroutine(Body());
        TimeUtils.FreezeTime(true);
        Assert.Equal(0f, Time.TimeScale);
        game.RunSeconds(3);
        Assert.False(resumed);
        TimeUtils.FreezeTime(false);
        Assert.Equal(1f, Time.TimeScale);
        // The full second is still owed after the 3 frozen ones, so this runs 1 second plus one
        // frame of slack.
        game.RunSeconds(1.05);
        Assert.True(resumed);

        IEnumerator Body()
        {
            yield return RoutineUtils.WAIT_FOR_SECONDS_1;
            resumed = true;
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void WaitForFramesEndsAfterThatManyFrames(int frames, int expectedFrames)
    {
        int startFrame = Time.FrameCount;
        var routine = owner.StartCoroutine(RoutineUtils.WaitForFrames(frames));
        // For 0 and -3 the routine is already done when StartCoroutine returns, so the end frame
        // equals the start frame and the loop is skipped.
        int? endFrame = routine.IsDone ? startFrame : null;
        // Six rounds cover the longest case, 4; a routine that never ends leaves endFrame null and
        // fails the assertion instead of hanging.
        for (int i = 0; i < 6 && endFrame == null; i++)
        {
            game.RunFrames(1);
            if (routine.IsDone) endFrame = Time.FrameCount;
        }
        Assert.Equal(startFrame + expectedFrames, endFrame);
    }

    [Fact]
    public void WaitForTouchEndsInTheFrameOfThePress()
    {
        var routine = owner.StartCoroutine(RoutineUtils.WaitForTouch());
        game.RunFrames(3);
        Assert.False(routine.IsDone);
        game.PointerDown(new System.Numerics.Vector2(10, 10));
        Assert.True(routine.IsDone);
        Assert.False(routine.WasStopped);
    }

    private sealed class TouchStarter : Component
    {
        public Routine? Started;
        public bool DoneAtOnce;

        protected override void Update()
        {
            if (Input.PointerPressed && Started == null)
            {
                Started = StartCoroutine(RoutineUtils.WaitForTouch());
                // Read straight after the start, so true means the routine ended inside
                // StartCoroutine and not in a later frame.
                DoneAtOnce = Started.IsDone;
            }
        }
    }

    [Fact]
    public void WaitForTouchStartedInTheFrameOfAPressEndsAtOnce()
    {
        var starter = owner.GameObject.AddComponent<TouchStarter>();
        game.RunFrames(1);
        game.PointerDown(new System.Numerics.Vector2(10, 10));
        // No frames are run after the press: the check relies on PointerDown itself having run the
        // component's Update.
        Assert.NotNull(starter.Started);
        Assert.True(starter.DoneAtOnce);
    }

    [Fact]
    public void WaitSecondsMakesANewWaitEachTime()
    {
        var a = RoutineUtils.WaitSeconds(0.7f);
        Assert.NotSame(a, RoutineUtils.WaitSeconds(0.7f));
        Assert.Equal(0.7f, a.Seconds);
    }
}
