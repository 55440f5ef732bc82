namespace Rivulet.Desktop.Audio;

/// <summary>
/// The few building blocks the sound recipes are made of: table oscillators, noise, envelopes,
/// one-pole filters and note rendering into a buffer. Mono float samples in −1..1.
/// </summary>
public static class Synth
{
    private const int TableSize = 4096;
    private static readonly float[] sine = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (any real number), from a table: fast and plenty exact for audio.</summary>
    public static float Sin(double phase)
    {
        double f = phase - Math.Floor(phase);
        double x = f * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    /// <summary>e^x for envelopes (x ≤ 0 mostly): a few times faster than MathF.Exp, within 0.1 %.</summary>
    public static float Exp(float x)
    {
        if (x < -80f) return 0f;
        if (x > 80f) x = 80f;
        float y = x * 1.442695041f; // log2(e)
        float fi = MathF.Floor(y);
        float f = y - fi;
        // 2^f on [0, 1) by a cubic fitted at the ends and middle.
        float p = 1f + f * (0.6960656421f + f * (0.2244265185f + f * 0.0794838542f));
        return BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(p) + ((int)fi << 23));
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Rises linearly over <paramref name="attack"/> seconds, then decays exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Env(float t, float attack, float decay)
        => t < 0 ? 0 : t < attack ? t / attack : Exp(-(t - attack) / decay);

    /// <summary>Attack, sustain level, release at <paramref name="length"/>: for held notes.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0) return 0;
        float v = t < attack ? t / attack : sustain + (1 - sustain) * Exp(-(t - attack) / decay);
        if (t > length) v *= Exp(-(t - length) / release);
        return v;
    }

    /// <summary>A small, seeded, allocation-free noise source.</summary>
    public struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    /// <summary>One-pole low-pass; <see cref="Cutoff"/> may change every sample (sweeps).</summary>
    public struct LowPass
    {
        private float y;
        public float Process(float x, float cutoffHz, int rate)
        {
            float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / rate);
            y += a * (x - y);
            return y;
        }
    }

    public struct HighPass
    {
        private LowPass lp;
        public float Process(float x, float cutoffHz, int rate) => x - lp.Process(x, cutoffHz, rate);
    }

    /// <summary>A band around a centre frequency: two one-pole stages.</summary>
    public struct BandPass
    {
        private LowPass lp;
        private HighPass hp;
        public float Process(float x, float centreHz, int rate) => lp.Process(hp.Process(x, centreHz * 0.7f, rate), centreHz * 1.4f, rate);
    }

    /// <summary>
    /// Adds one note into <paramref name="buffer"/> starting at <paramref name="start"/> seconds. With
    /// <paramref name="wrap"/> the tail runs on from the buffer's beginning, so loops join without a gap.
    /// </summary>
    public static void AddNote(float[] buffer, int rate, float start, float seconds, Func<float, float> voice, bool wrap)
    {
        int s0 = (int)(start * rate);
        int n = (int)(seconds * rate);
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (at >= buffer.Length) { if (!wrap) break; at %= buffer.Length; }
            buffer[at] += voice(i / (float)rate);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>, and fades the very ends (no clicks).</summary>
    public static float[] Finish(float[] buffer, float peak = 0.9f, bool loop = false, int rate = 44100)
    {
        float max = 1e-6f;
        foreach (var v in buffer) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        if (!loop)
        {
            // A millisecond in (keeps the attack), five out (no click at the end).
            int fadeIn = Math.Min(buffer.Length / 4, rate / 1000), fadeOut = Math.Min(buffer.Length / 4, rate / 200);
            for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) buffer[^(i + 1)] *= i / (float)fadeOut;
        }
        return buffer;
    }

    /// <summary>Soft saturation: warm and never beyond ±1.</summary>
    public static float Soft(float x) => MathF.Tanh(x);
}
