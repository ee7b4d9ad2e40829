namespace Castrovar.Game;

/// <summary>Small deterministic building blocks for the generated sounds: noise, oscillators, envelopes, filters.</summary>
internal sealed class SynthKit
{
    private uint _state;

    public SynthKit(string seed)
    {
        // FNV-1a: a stable seed from the sound's name (string.GetHashCode is randomised per process).
        uint h = 2166136261;
        foreach (char c in seed) { h ^= c; h *= 16777619; }
        _state = h == 0 ? 1u : h;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Noise()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, n).</summary>
    public int Next(int n)
    {
        Noise();
        return (int)((_state >> 8) % (uint)Math.Max(1, n));
    }

    public float Range(float a, float b) => a + (Noise() * 0.5f + 0.5f) * (b - a);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    public static float Tri(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    public static float Pulse(float phase, float width) => phase - MathF.Floor(phase) < width ? 1f : -1f;

    /// <summary>Attack-decay envelope: rises over <paramref name="attack"/> s, then falls exponentially with time constant <paramref name="decay"/>.</summary>
    public static float AD(float t, float attack, float decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack-hold-release envelope for a note of <paramref name="length"/> s.</summary>
    public static float Note(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length + release) return 0;
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        if (t > length) a *= 1f - (t - length) / release;
        return a;
    }

    /// <summary>A one-pole low-pass; <paramref name="cut"/> is the coefficient (0..1, higher is brighter).</summary>
    public struct LowPass
    {
        private float _y;
        public float Run(float x, float cut) => _y += (x - _y) * cut;
    }

    /// <summary>Scales a buffer so its peak is <paramref name="peak"/>.</summary>
    public static void Normalise(float[] buf, float peak)
    {
        float m = 0;
        foreach (var v in buf) m = Math.Max(m, Math.Abs(v));
        if (m <= 0) return;
        float k = peak / m;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Short fades at both ends so a clip starts and stops without a click.</summary>
    public static void Edges(float[] buf, int rate, float seconds = 0.004f)
    {
        int n = Math.Min(buf.Length / 2, (int)(rate * seconds));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            buf[i] *= k;
            buf[buf.Length - 1 - i] *= k;
        }
    }
}
