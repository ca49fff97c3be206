using Platform.Backend;

namespace Platform.Headless;

/// <summary>Sound output that plays nothing but keeps time: a voice "plays" for its clip's length of real time,
/// so is-playing answers as it would with speakers. Used headless and when a machine has no audio device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, double> endsAt = new();
    private readonly Func<double> now;
    private int nextVoice;

    /// <summary>now: the clock voices are timed against, in seconds (the wall clock when none is given).</summary>
    public SilentAudioDevice(Func<double>? now = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        this.now = now ?? (() => watch.Elapsed.TotalSeconds);
    }

    public bool Paused { get; set; }

    /// <summary>Clips started so far, for tests.</summary>
    public List<(string Clip, float Volume)> Played { get; } = new();

    public int Play(AudioClip clip, float volume)
    {
        var voice = ++nextVoice;
        endsAt[voice] = now() + clip.Length;
        Played.Add((clip.Name, volume));
        return voice;
    }

    public void Stop(int voice) => endsAt.Remove(voice);

    public bool IsPlaying(int voice) => endsAt.TryGetValue(voice, out var end) && now() < end;
}
