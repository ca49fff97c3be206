/*
 * Plays mono clips through raylib and tracks each start by a voice id. Play loads a clip on first
 * use, picks one of its aliases, and records the new id both in the clip's Owner array and in the
 * voices map. Stop, IsPlaying and Paused work from those records, so the two must change together.
 * Paused holds the whole device, including sounds started while it is set.
 */
using Platform.Backend;
using Raylib_cs;

namespace Platform.Raylib.Audio;

/// <summary>
/// Sound output through the window library's audio device. Each clip gets a few voices (aliases of
/// one loaded sound) so that one-shots overlap; when all are busy the oldest is taken over.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int VOICES_PER_CLIP = 4;

    private sealed class ClipVoices(Sound sound, Sound[] aliases)
    {
        public readonly Sound Sound = sound;
        public readonly Sound[] Aliases = aliases;
        /// <summary>The voice id each alias plays now (0 when none).</summary>
        public readonly int[] Owner = new int[aliases.Length];
    }

    private readonly Dictionary<int, ClipVoices> clips = new();
    /// <summary>
    /// A sound that ends by itself keeps its entry until its slot is reused or Stop is called, so
    /// an entry does not mean the voice still sounds.
    /// </summary>
    private readonly Dictionary<int, (ClipVoices Clip, int Slot)> voices = new();
    /// <summary>
    /// Ids count up from 1, so 0 can mark a free slot and the smaller of two ids is the older
    /// voice.
    /// </summary>
    private int nextVoice;
    private bool paused;

    /// <summary>Opens the default output; null when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        // Set before the device opens, since opening it is what prints the errors.
        AlsaQuiet.Apply();
        Raylib_cs.Raylib.InitAudioDevice();
        return Raylib_cs.Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : null;
    }

    private RaylibAudioDevice() { }

    public int Play(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0) return ++nextVoice; // nothing to hear, never playing
        var voices = Voices(clip);
        var slot = FreeSlot(voices);
        var alias = voices.Aliases[slot];
        // The previous owner's id is forgotten, or a later Stop with it would silence the sound
        // now starting in this slot.
        if (voices.Owner[slot] != 0)
        {
            this.voices.Remove(voices.Owner[slot]);
            pausedVoices.Remove(voices.Owner[slot]);
        }
        var voice = ++nextVoice;
        voices.Owner[slot] = voice;
        this.voices[voice] = (voices, slot);
        Raylib_cs.Raylib.StopSound(alias);
        Raylib_cs.Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(alias);
        // Started and then held at once, so the sound begins when the pause ends.
        if (paused)
        {
            Raylib_cs.Raylib.PauseSound(alias);
            pausedVoices.Add(voice);
        }
        return voice;
    }

    /// <summary>An idle voice of the clip, or the one started longest ago.</summary>
    private int FreeSlot(ClipVoices clip)
    {
        var oldest = 0;
        for (int i = 0; i < clip.Aliases.Length; i++)
        {
            if (clip.Owner[i] == 0 || !Busy(clip, i)) return i;
            // With owners 5, 6, 3, 4 all busy, the scan ends on slot 2, whose id 3 is the lowest.
            if (clip.Owner[i] < clip.Owner[oldest]) oldest = i;
        }
        return oldest;
    }

    /// <summary>Playing, or held by the global pause.</summary>
    private bool Busy(ClipVoices clip, int slot) =>
        clip.Owner[slot] != 0 && (pausedVoices.Contains(clip.Owner[slot]) || Raylib_cs.Raylib.IsSoundPlaying(clip.Aliases[slot]));

    /// <summary>Voices the global pause holds; they go on when it ends.</summary>
    private readonly HashSet<int> pausedVoices = new();

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.Clip.Aliases[v.Slot]);
        v.Clip.Owner[v.Slot] = 0;
        pausedVoices.Remove(voice);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Busy(v.Clip, v.Slot);

    public bool Paused
    {
        get => paused;
        set
        {
            if (value == paused) return;
            paused = value;
            foreach (var (voice, (clip, slot)) in voices)
            {
                var alias = clip.Aliases[slot];
                // Voices that have already ended are passed over here, so they are not resumed
                // later.
                if (value && Raylib_cs.Raylib.IsSoundPlaying(alias))
                {
                    Raylib_cs.Raylib.PauseSound(alias);
                    pausedVoices.Add(voice);
                }
                else if (!value && pausedVoices.Contains(voice)) Raylib_cs.Raylib.ResumeSound(alias);
            }
            if (!value) pausedVoices.Clear();
        }
    }

    private unsafe ClipVoices Voices(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Id, out var known)) return known;
        Sound sound;
        // Pinned only for the load, as raylib copies the samples into its own buffer. With one
        // channel, the sample count is the array's length.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        var aliases = new Sound[VOICES_PER_CLIP];
        for (int i = 0; i < aliases.Length; i++) aliases[i] = Raylib_cs.Raylib.LoadSoundAlias(sound);
        var voices = new ClipVoices(sound, aliases);
        clips[clip.Id] = voices;
        return voices;
    }

    public void Dispose()
    {
        // Aliases share the sound's sample data, so they are unloaded before it, and the device is
        // closed last.
        foreach (var clip in clips.Values)
        {
            foreach (var alias in clip.Aliases) Raylib_cs.Raylib.UnloadSoundAlias(alias);
            Raylib_cs.Raylib.UnloadSound(clip.Sound);
        }
        clips.Clear();
        voices.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
