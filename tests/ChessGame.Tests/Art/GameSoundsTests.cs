/*
 * Checks the game's sounds by measuring their raw samples: length, level, onset, decay, pitch and
 * repeatability. The tests share one GameSounds instance, and the theories reach a clip in it by
 * name through Clip. Peak, Rms and ZeroCrossings each reduce a range of samples to one number,
 * which is then held against a fixed range or another part of the same clip. Only the
 * repeatability test makes a second instance.
 */
using ChessGame.Audio;
using Platform.Backend;

namespace ChessGame.Tests.Art;

public class GameSoundsTests
{
    private static readonly GameSounds Sounds = new();

    /// <summary>
    /// Name and expected length in milliseconds. The name has to match a case in Clip as well as
    /// the clip's own Name.
    /// </summary>
    public static TheoryData<string, float> Clips => new()
    {
        { "move", 35 },
        { "capture", 75 },
        { "warning-tick", 25 },
        { "click", 12 },
    };

    private static AudioClip Clip(string name) => name switch
    {
        "move" => Sounds.Move,
        "capture" => Sounds.Capture,
        "warning-tick" => Sounds.WarningTick,
        "click" => Sounds.Click,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_mono_44k_of_its_length_quiet_finite_and_ends_in_silence(string name, float milliseconds)
    {
        var clip = Clip(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        // Compared at zero decimals, because a length need not be a whole number of samples: 35 ms
        // is 1543.5 samples, and 1543 of them last 34.99 ms, which rounds to 35.
        Assert.Equal(milliseconds, clip.Length * 1000, 0);
        // Comes before the peak because Max passes over NaN when ordinary numbers are present, so
        // a NaN sample would not show there.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Samples.Max(MathF.Abs);
        // Well under full scale, so it sits under music; and audible.
        Assert.InRange(peak, 0.1f, 0.5f);
        // No click at either end.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f, $"starts at {clip.Samples[0]}");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 1e-3f, $"ends at {clip.Samples[^1]}");
    }

    [Fact]
    public void The_sounds_are_the_same_every_time_they_are_made()
    {
        // The arrays are compared sample by sample without tolerance, so noise that differed
        // between instances would fail here.
        var again = new GameSounds();
        Assert.Equal(Sounds.Move.Samples, again.Move.Samples);
        Assert.Equal(Sounds.Capture.Samples, again.Capture.Samples);
        Assert.Equal(Sounds.WarningTick.Samples, again.WarningTick.Samples);
        Assert.Equal(Sounds.Click.Samples, again.Click.Samples);
    }

    [Fact]
    public void Capture_is_two_knocks_40_ms_apart_and_the_second_is_louder()
    {
        var samples = Sounds.Capture.Samples;
        // 1764 samples. Multiplying first matters in integers: 40 / 1000 alone would be 0.
        int gap = 44100 * 40 / 1000;
        float first = Peak(samples, 0, gap);
        float second = Peak(samples, gap, samples.Length);
        Assert.True(second > first * 1.2f, $"second knock {second} not louder than first {first}");
        // Both knock at their onset, with a near silence just before the second.
        Assert.True(Peak(samples, 0, 44) > 0.5f * first, "the first knock starts at once");
        Assert.True(Peak(samples, gap, gap + 88) > 0.5f * second, "the second knock starts 40 ms in");
        Assert.True(Peak(samples, gap - 88, gap) < 0.1f * first, "the knocks run together");
    }

    [Fact]
    public void The_move_knock_is_low_passed_noise_that_decays_fast()
    {
        var samples = Sounds.Move.Samples;
        // White noise crosses zero on about half the samples; a 1 kHz low-pass on about one in twenty.
        double crossings = ZeroCrossings(samples, 0, samples.Length) / (double)samples.Length;
        Assert.InRange(crossings, 0.01, 0.12);
        // The first quarter is held against the third; the last has to end near zero anyway and
        // would say less about the decay.
        int quarter = samples.Length / 4;
        Assert.True(Rms(samples, 0, quarter) > 4 * Rms(samples, 2 * quarter, 3 * quarter), "decay too slow");
    }

    [Theory]
    [InlineData("warning-tick", 1200)]
    [InlineData("click", 2400)]
    public void Tick_and_click_ring_at_their_pitch(string name, float hz)
    {
        var clip = Clip(name);
        // Two zero crossings per period over the clip's length.
        float expected = 2 * hz * clip.Length;
        // The tick gives 2 * 1200 * 0.025 = 60, so about 57 to 63 crossings pass; the click gives
        // 2 * 2400 * 0.012 = 57.6, so 55 to 60 do.
        Assert.InRange(ZeroCrossings(clip.Samples, 0, clip.Samples.Length), expected - 3, expected + 3);
    }

    [Fact]
    public void The_tick_rises_softly()
    {
        var samples = Sounds.WarningTick.Samples;
        float peak = samples.Max(MathF.Abs);
        Assert.True(Peak(samples, 0, 44) < 0.2f * peak, "the first millisecond is already loud");
        // These samples lie about 5 to 10 ms in, so the level must come near the peak within 10
        // ms.
        Assert.True(Peak(samples, 220, 440) > 0.8f * peak, "no full level after the attack");
    }

    private static float Peak(float[] s, int from, int to)
    {
        float p = 0;
        for (int i = from; i < to; i++) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }

    /// <summary>
    /// Needs from below to: an empty range divides 0 by 0 and gives NaN.
    /// </summary>
    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / (to - from));
    }

    private static int ZeroCrossings(float[] s, int from, int to)
    {
        int n = 0;
        // Starts one past from, since each sample is compared with the one before it. Zero counts
        // as positive, so touching zero from above is no crossing.
        for (int i = from + 1; i < to; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }
}
