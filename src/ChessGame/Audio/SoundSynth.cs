namespace ChessGame.Audio;

/// <summary>Small building blocks for the game's synthesised sounds (mono, float samples).</summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 44100;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SAMPLE_RATE);

    /// <summary>
    /// A wooden knock: seeded white noise through a slightly resonant low-pass, with a 1 ms attack and
    /// an exponential decay, scaled to the given peak. The same seed always gives the same knock.
    /// </summary>
    public static float[] Knock(float seconds, float peak, uint seed, float cutoffHz = 1100f, float decaySeconds = 0.006f)
    {
        var samples = new float[Samples(seconds)];
        var noise = new NoiseSource(seed);
        var filter = LowPass.Create(cutoffHz, q: 1.4f);
        float attack = 0.001f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-t / decaySeconds);
            samples[i] = filter.Next(noise.Next()) * envelope;
        }
        FadeOut(samples, 0.003f);
        Normalize(samples, peak);
        return samples;
    }

    /// <summary>A sine tone with a raised-cosine attack and release, scaled to the given peak.</summary>
    public static float[] Tone(float seconds, float frequencyHz, float peak, float attackSeconds, float releaseSeconds,
        float decaySeconds = float.PositiveInfinity)
    {
        var samples = new float[Samples(seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SAMPLE_RATE;
            float attack = t < attackSeconds ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attackSeconds) : 1f;
            samples[i] = MathF.Sin(2 * MathF.PI * frequencyHz * t) * attack * MathF.Exp(-t / decaySeconds);
        }
        FadeOut(samples, releaseSeconds);
        Normalize(samples, peak);
        return samples;
    }

    /// <summary>Adds a sound into a longer one at a start offset.</summary>
    public static void MixInto(float[] target, float[] sound, int offset)
    {
        int n = Math.Min(sound.Length, target.Length - offset);
        for (int i = 0; i < n; i++) target[offset + i] += sound[i];
    }

    /// <summary>A raised-cosine fade to exact silence over the last samples, so a sound never ends in a click.</summary>
    public static void FadeOut(float[] samples, float seconds)
    {
        int n = Math.Min(samples.Length, Samples(seconds));
        for (int k = 0; k < n; k++)
        {
            int i = samples.Length - 1 - k;
            samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * k / n);
        }
    }

    public static void Normalize(float[] samples, float peak)
    {
        float max = 0;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0) return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Xorshift white noise in -1..1: cheap, and the same for the same seed on every machine.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A two-pole low-pass (the common biquad form).</summary>
    private struct LowPass
    {
        private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

        public static LowPass Create(float cutoffHz, float q)
        {
            float w = 2 * MathF.PI * cutoffHz / SAMPLE_RATE;
            float alpha = MathF.Sin(w) / (2 * q);
            float cos = MathF.Cos(w);
            float a0 = 1 + alpha;
            return new LowPass
            {
                b0 = (1 - cos) / 2 / a0,
                b1 = (1 - cos) / a0,
                b2 = (1 - cos) / 2 / a0,
                a1 = -2 * cos / a0,
                a2 = (1 - alpha) / a0,
            };
        }

        public float Next(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }
}
