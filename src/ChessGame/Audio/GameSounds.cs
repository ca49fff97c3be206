using Platform.Backend;

namespace ChessGame.Audio;

/// <summary>
/// The game's sounds, synthesised once at start (44.1 kHz mono). Peaks stay well under full scale,
/// so they sit under music and never clip, even when two overlap.
/// </summary>
public sealed class GameSounds
{
    public const float MOVE_SECONDS = 0.035f;
    public const float CAPTURE_GAP_SECONDS = 0.040f;
    public const float TICK_SECONDS = 0.025f;
    public const float TICK_HZ = 1200f;
    public const float CLICK_SECONDS = 0.012f;
    public const float CLICK_HZ = 2400f;

    public const float MOVE_PEAK = 0.45f;
    public const float CAPTURE_FIRST_PEAK = 0.30f;
    public const float CAPTURE_SECOND_PEAK = 0.45f;
    public const float TICK_PEAK = 0.28f;
    public const float CLICK_PEAK = 0.25f;
    public const float ILLEGAL_SECONDS = 0.060f;
    public const float ILLEGAL_HZ = 180f;
    public const float ILLEGAL_PEAK = 0.35f;

    public GameSounds()
    {
        Move = new AudioClip("move", SoundSynth.Knock(MOVE_SECONDS, MOVE_PEAK, seed: 0x5EED0001), SoundSynth.SAMPLE_RATE);
        Capture = new AudioClip("capture", MakeCapture(), SoundSynth.SAMPLE_RATE);
        WarningTick = new AudioClip("warning-tick",
            SoundSynth.Tone(TICK_SECONDS, TICK_HZ, TICK_PEAK, attackSeconds: 0.005f, releaseSeconds: 0.008f),
            SoundSynth.SAMPLE_RATE);
        Click = new AudioClip("click",
            SoundSynth.Tone(CLICK_SECONDS, CLICK_HZ, CLICK_PEAK, attackSeconds: 0.0004f, releaseSeconds: 0.003f, decaySeconds: 0.003f),
            SoundSynth.SAMPLE_RATE);
        Illegal = new AudioClip("illegal",
            SoundSynth.Tone(ILLEGAL_SECONDS, ILLEGAL_HZ, ILLEGAL_PEAK, attackSeconds: 0.010f, releaseSeconds: 0.020f),
            SoundSynth.SAMPLE_RATE);
    }

    /// <summary>A refused move: a short low tone.</summary>
    public AudioClip Illegal { get; }

    /// <summary>A piece set down: a short wooden knock.</summary>
    public AudioClip Move { get; }

    /// <summary>Two knocks 40 ms apart, the second louder.</summary>
    public AudioClip Capture { get; }

    /// <summary>The clock's tick under 20 seconds.</summary>
    public AudioClip WarningTick { get; }

    /// <summary>A button press.</summary>
    public AudioClip Click { get; }

    private static float[] MakeCapture()
    {
        int gap = SoundSynth.Samples(CAPTURE_GAP_SECONDS);
        var first = SoundSynth.Knock(MOVE_SECONDS, CAPTURE_FIRST_PEAK, seed: 0x5EED0002);
        var second = SoundSynth.Knock(MOVE_SECONDS, CAPTURE_SECOND_PEAK, seed: 0x5EED0003, cutoffHz: 900f);
        var samples = new float[gap + second.Length];
        SoundSynth.MixInto(samples, first, 0);
        SoundSynth.MixInto(samples, second, gap);
        return samples;
    }
}
