namespace Platform.Backend;

/// <summary>
/// Sound output for machines without an audio device (CI, Xvfb) and the headless backend: plays
/// nothing, fails nothing. A voice counts as playing for its clip's length in real time, so
/// "is it still playing" behaves as on a real device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, double> voiceEnds = new();
    private readonly Func<double> now;
    private int nextVoice;
    private double pausedAt = -1;

    /// <param name="clock">Seconds of real time; the process's stopwatch when null.</param>
    public SilentAudioDevice(Func<double>? clock = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        now = clock ?? (() => watch.Elapsed.TotalSeconds);
    }

    public int Play(AudioClip clip, float volume)
    {
        if (voiceEnds.Count > 64) ForgetEnded();
        var voice = ++nextVoice;
        voiceEnds[voice] = (Paused ? pausedAt : now()) + clip.Length;
        return voice;
    }

    private void ForgetEnded()
    {
        var t = Paused ? pausedAt : now();
        foreach (var (voice, end) in voiceEnds.ToArray())
            if (end <= t) voiceEnds.Remove(voice);
    }

    public void Stop(int voice) => voiceEnds.Remove(voice);

    public bool IsPlaying(int voice) =>
        voiceEnds.TryGetValue(voice, out var end) && (Paused ? pausedAt : now()) < end;

    public bool Paused
    {
        get => pausedAt >= 0;
        set
        {
            if (value == Paused) return;
            if (value)
            {
                pausedAt = now();
                return;
            }
            // Paused voices resume where they stood.
            var stood = now() - pausedAt;
            foreach (var voice in voiceEnds.Keys.ToArray()) voiceEnds[voice] += stood;
            pausedAt = -1;
        }
    }
}
