using System.Collections;
using Platform;

// One side's chess clock: whole seconds counting down while it runs, its text, the frame that marks
// the side to move and a warning tick for the last seconds.
public class TimeCounter : Component
{
    // Frame times add up with rounding: a second of 60 frames may sum to a hair under 1.
    private const double BEAT_TOLERANCE = 1e-4;
    private static readonly WaitForSeconds timeOutWait = new(1f);
    private static readonly Color TEXT_COLOR = Color.FromHex("#E8E6E3");
    private static readonly Color WARNING_COLOR = Color.FromHex("#FF6B5E");

    public int InitSeconds = 20;
    public event Action? OnTimeTick;
    public event Action? OnTimeOut;
    public TextRenderer txtTime = null!;
    public SpriteRenderer FrameHighlight = null!;
    public AudioSource SoundSource = null!;

    private Routine? timeTickRoutine;
    private Tween? highlightTween;
    private int seconds;
    private bool paused;
    // The time control's low-time mark and its delay, and what is left of this turn's delay.
    private int warningSeconds = 20;
    private int delaySeconds;
    private double delayLeft;

    public bool IsPaused => paused;
    public bool IsRunning => timeTickRoutine != null && !timeTickRoutine.IsDone;

    protected override void Awake()
    {
        SoundSource = GetComponent<AudioSource>()!;
    }

    public void Init(int initSeconds) => Init(new Data.TimeControl(initSeconds));

    public void Init(Data.TimeControl control)
    {
        InitSeconds = control.BaseSeconds;
        warningSeconds = control.WarningSeconds;
        delaySeconds = control.DelaySeconds;
        paused = true;
        UpdateTimeText();
    }

    public void Reset()
    {
        highlightTween?.Kill();
        highlightTween = null;
        FrameHighlight.Color = Color.White.WithAlpha(0f);
        paused = true;
        seconds = InitSeconds;
        StopCoroutine(timeTickRoutine);
        timeTickRoutine = null;
        UpdateTimeText();
        if (seconds > 0) timeTickRoutine = StartCoroutine(ElapseTimeRoutine());
    }

    public void Play()
    {
        if (!paused) return;
        paused = false;
        // A still window would sleep past the beat that was never asked for while the clock stood.
        GameObject.Host.Wake();
    }

    public void Pause() => paused = true;

    /// <summary>This side's turn begins: its delay passes before its clock runs.</summary>
    public void BeginTurn() => delayLeft = delaySeconds;

    /// <summary>The increment of a move made.</summary>
    public void AddSeconds(int added)
    {
        if (added <= 0 || seconds <= 0) return;
        seconds += added;
        UpdateTimeText();
    }

    public void Stop()
    {
        paused = true;
        StopCoroutine(timeTickRoutine);
        timeTickRoutine = null;
    }

    public void Highlight(bool highlight)
    {
        highlightTween = Tweens.Fade(FrameHighlight, highlight ? 1f : 0f, 0.16f).SetEase(highlight ? Ease.OutSine : Ease.InSine);
    }

    public int GetTimeSeconds() => seconds;

    public double GetTimeMinutes() => Math.Round(seconds / 60.0, 1, MidpointRounding.ToEven);

    public void SetTime(int pTimeSec)
    {
        seconds = pTimeSec;
        UpdateTimeText();
    }

    public string GetTimeText() => GameUtils.FormatMinutesSecond(seconds);

    public void UpdateTimeText()
    {
        txtTime.Text = GetTimeText();
        txtTime.Color = seconds >= 0 && seconds < warningSeconds ? WARNING_COLOR : TEXT_COLOR;
    }

    // The beat counts running time only: a second comes off after a whole second of play, carried over
    // pauses, so a side is charged exactly for the time its clock ran, not for where a beat fell.
    private IEnumerator ElapseTimeRoutine()
    {
        double run = 0;
        while (seconds > 0)
        {
            yield return null;
            // A frame in which the game was paused charges nothing: its time was measured before the
            // pause, and what the pause saved must be what the clock shows.
            if (paused || Time.TimeScale == 0f) continue;
            double step = Time.DeltaTime;
            if (delayLeft > 0)
            {
                // The turn's delay is spent first; only the rest of the frame is charged.
                double spent = Math.Min(delayLeft, step);
                delayLeft -= spent;
                step -= spent;
                if (delayLeft > 0)
                {
                    GameObject.Host.WakeIn(delayLeft, gameTime: true);
                    continue;
                }
            }
            run += step;
            if (run < 1 - BEAT_TOLERANCE)
            {
                // A still screen sleeps between beats: the next one wakes it.
                GameObject.Host.WakeIn(1 - run, gameTime: true);
                continue;
            }
            run -= 1;
            OnTimeTick?.Invoke();
            seconds--;
            UpdateTimeText();
            if (seconds < warningSeconds) SoundSource.Play();
        }
        // 00:00 shows for a second before the time-out, even if the clock was paused meanwhile.
        yield return timeOutWait;
        timeTickRoutine = null;
        OnTimeOut?.Invoke();
    }
}
