/*
 * Tests the audio device that makes no sound and works out from a clock whether a voice is still
 * playing. The clock is the now field, which the tests set by hand, so no real time passes.
 */
using Platform.Backend;

namespace Platform.Tests.Backend;

public class SilentAudioDeviceTests
{
    /// <summary>
    /// Starts at 0 in each test, as xUnit makes a new instance for each.
    /// </summary>
    private double now;

    /// <summary>
    /// 44100 samples make one second, so 0.5 s is 22050 samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("tick", new float[(int)(44100 * seconds)]);

    [Fact]
    public void A_voice_plays_for_its_clip_length_and_stops_when_told()
    {
        var device = new SilentAudioDevice(() => now);
        var first = device.Play(Clip(0.5f), 1f);
        var second = device.Play(Clip(2f), 0.3f);

        now = 0.4;
        Assert.True(device.IsPlaying(first));
        now = 0.6;
        Assert.False(device.IsPlaying(first));
        Assert.True(device.IsPlaying(second));

        device.Stop(second);
        Assert.False(device.IsPlaying(second));
        device.Stop(12345); // unknown voices are ignored
    }

    [Fact]
    public void The_global_pause_holds_voices_and_delays_new_ones()
    {
        var device = new SilentAudioDevice(() => now);
        var held = device.Play(Clip(1f), 1f);
        now = 0.5;
        device.Paused = true;
        var started = device.Play(Clip(1f), 1f);

        now = 10;
        Assert.True(device.IsPlaying(held));
        Assert.True(device.IsPlaying(started));

        // The pause lasted from 0.5 to 10. The held voice had played 0.5 s of its 1 s, so it ends
        // at 10.5; the one started during the pause has its full second left and ends at 11.
        device.Paused = false;
        now = 10.4;
        Assert.True(device.IsPlaying(held));
        now = 10.6;
        Assert.False(device.IsPlaying(held));
        Assert.True(device.IsPlaying(started));
        now = 11.1;
        Assert.False(device.IsPlaying(started));
    }
}
