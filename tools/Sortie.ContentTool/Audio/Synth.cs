namespace Sortie.ContentTool.Audio;

/// <summary>Small deterministic synthesis helpers: oscillators, envelopes, noise and level normalising.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    /// <summary>A band-limited-ish square: the first odd harmonics of a sine.</summary>
    public static float SoftSquare(double phase) => (Sine(phase) + Sine(3 * phase) / 3 + Sine(5 * phase) / 5) * 0.8f;

    public static float Triangle(double phase)
    {
        double f = phase - Math.Floor(phase);
        return (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f);
    }

    /// <summary>Attack then exponential decay, 0 at t = 0.</summary>
    public static float Pluck(double t, double attack, double decay) =>
        t < 0 ? 0f : t < attack ? (float)(t / attack) : (float)Math.Exp(-(t - attack) / decay);

    /// <summary>Scales the samples so that the loudest reaches <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> samples, float peak)
    {
        float max = 0f;
        foreach (float v in samples) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>A repeatable white-noise source (xorshift), so every build writes the same bytes.</summary>
    public sealed class Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue) * 2f - 1f;
        }
    }
}
