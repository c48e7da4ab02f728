using Dogfight.Platform.Audio;

namespace Dogfight.Sounds;

/// <summary>
/// A small offline synthesiser: one mono buffer at 44.1 kHz that sources are added into (damped
/// sines, noise bursts, steady noise, tones) and that is then shaped (filters, gain curves, soft
/// clipping, fades, normalising). A looping buffer wraps everything: a burst that runs past the
/// end continues at the start and filters run around the loop until they settle, so the seam is
/// as smooth as any other point. Noise is seeded, so every run makes the same clips.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private readonly float[] _s;
    private readonly bool _loop;
    private uint _state;

    /// <param name="seconds">Length.</param>
    /// <param name="seed">Noise seed.</param>
    /// <param name="loop">Wrap sources and filters around the end (for seamless loops).</param>
    public Synth(float seconds, uint seed, bool loop = false) : this(Samples(seconds), seed, loop) { }

    public Synth(int samples, uint seed, bool loop = false)
    {
        _s = new float[System.Math.Max(1, samples)];
        _loop = loop;
        _state = seed * 2654435761u + 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public int Length => _s.Length;

    public float Seconds => _s.Length / (float)Rate;

    public ReadOnlySpan<float> Data => _s;

    /// <summary>Uniform in [0, 1).</summary>
    public float Random()
    {
        // xorshift32: fast, seeded, good enough for noise.
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }

    public float Random(float low, float high) => low + (high - low) * Random();

    /// <summary>White noise in [−1, 1).</summary>
    public float White() => 2f * Random() - 1f;

    private void Put(int i, float v)
    {
        if (_loop)
        {
            i %= _s.Length;
            if (i < 0) i += _s.Length;
            _s[i] += v;
        }
        else if ((uint)i < (uint)_s.Length) _s[i] += v;
    }

    // Samples a burst that decays as exp(−t/decay) needs before it is below −80 dB.
    private int TailOf(float attack, float decay) => System.Math.Min(_s.Length, (int)((attack + decay * 9.2f) * Rate) + 1);

    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    // ---------------------------------------------------------------- sources

    /// <summary>A struck resonance: a sine that rises in <paramref name="attack"/> and dies away, its frequency gliding by <paramref name="glide"/> per decay time.</summary>
    public Synth Ring(float at, float hz, float amplitude, float decay, float attack = 0.0005f, float glide = 1f, float phase = 0f)
    {
        int start = (int)(at * Rate);
        int n = TailOf(attack, decay);
        double ph = phase;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float f = glide == 1f ? hz : hz * MathF.Pow(glide, t / decay);
            ph += 2 * System.Math.PI * f / Rate;
            Put(start + k, amplitude * Envelope(t, attack, decay) * (float)System.Math.Sin(ph));
        }
        return this;
    }

    /// <summary>A burst of white noise that rises in <paramref name="attack"/> and decays (filter the buffer afterwards to colour it).</summary>
    public Synth Burst(float at, float amplitude, float decay, float attack = 0.0003f)
    {
        int start = (int)(at * Rate);
        int n = TailOf(attack, decay);
        for (int k = 0; k < n; k++) Put(start + k, amplitude * Envelope(k / (float)Rate, attack, decay) * White());
        return this;
    }

    /// <summary>Noise over the whole buffer, its level following <paramref name="level"/>(time).</summary>
    public Synth Hiss(float amplitude, Func<float, float>? level = null)
    {
        for (int i = 0; i < _s.Length; i++)
            _s[i] += amplitude * (level?.Invoke(i / (float)Rate) ?? 1f) * White();
        return this;
    }

    /// <summary>A bright tone (a sawtooth softened by a few harmonics) whose frequency and level follow two curves of time.</summary>
    public Synth Tone(Func<float, float> hz, Func<float, float> level, int harmonics = 6)
    {
        double ph = 0;
        for (int i = 0; i < _s.Length; i++)
        {
            float t = i / (float)Rate;
            ph += 2 * System.Math.PI * hz(t) / Rate;
            float v = 0f;
            for (int h = 1; h <= harmonics; h++) v += MathF.Sin((float)(ph * h)) / h;
            _s[i] += level(t) * 0.6f * v;
        }
        return this;
    }

    /// <summary>Adds another buffer, scaled, from a time on.</summary>
    public Synth Mix(Synth other, float gain, float at = 0f)
    {
        int start = (int)(at * Rate);
        for (int k = 0; k < other._s.Length; k++) Put(start + k, gain * other._s[k]);
        return this;
    }

    /// <summary>Adds samples rendered elsewhere (a note, a part), scaled, from a time on.</summary>
    public Synth Add(ReadOnlySpan<float> samples, float gain, float at = 0f)
    {
        int start = (int)(at * Rate);
        for (int k = 0; k < samples.Length; k++) Put(start + k, gain * samples[k]);
        return this;
    }

    // ---------------------------------------------------------------- shaping

    public Synth LowPass(float hz, float q = 0.707f) => Biquad(BiquadKind.Low, hz, q);

    public Synth HighPass(float hz, float q = 0.707f) => Biquad(BiquadKind.High, hz, q);

    /// <summary>Band-pass with 0 dB at the centre.</summary>
    public Synth BandPass(float hz, float q) => Biquad(BiquadKind.Band, hz, q);

    private enum BiquadKind { Low, High, Band }

    private Synth Biquad(BiquadKind kind, float hz, float q)
    {
        // Audio-EQ-cookbook coefficients.
        double w = 2 * System.Math.PI * System.Math.Clamp(hz, 10f, Rate * 0.45f) / Rate;
        double cos = System.Math.Cos(w), alpha = System.Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (kind)
        {
            case BiquadKind.Low: b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0; break;
            case BiquadKind.High: b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0; b2 = -alpha; break;
        }
        double a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;

        var input = (float[])_s.Clone();
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        // A loop goes round twice: the second pass starts from the state the first one ended in.
        int passes = _loop ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            bool write = pass == passes - 1;
            for (int i = 0; i < input.Length; i++)
            {
                double x = input[i];
                double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                if (write) _s[i] = (float)y;
            }
        }
        return this;
    }

    /// <summary>A band-pass whose centre follows <paramref name="hz"/>(time): whooshes and sweeps.</summary>
    public Synth SweptBandPass(Func<float, float> hz, float q)
    {
        float low = 0, band = 0;
        float damping = 1f / q;
        for (int i = 0; i < _s.Length; i++)
        {
            // Chamberlin state-variable filter, stable while the centre stays below a sixth of the rate.
            float f = 2f * MathF.Sin(MathF.PI * System.Math.Clamp(hz(i / (float)Rate), 20f, Rate / 6.5f) / Rate);
            low += f * band;
            float high = _s[i] - low - damping * band;
            band += f * high;
            _s[i] = band;
        }
        return this;
    }

    /// <summary>Multiplies by a gain curve of time.</summary>
    public Synth Shape(Func<float, float> gain)
    {
        for (int i = 0; i < _s.Length; i++) _s[i] *= gain(i / (float)Rate);
        return this;
    }

    /// <summary>Saturates like an overdriven amplifier: adds the buzz of a hard-worked engine and rounds off peaks.</summary>
    public Synth Drive(float amount)
    {
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < _s.Length; i++) _s[i] = MathF.Tanh(amount * _s[i]) * norm;
        return this;
    }

    public Synth FadeIn(float seconds)
    {
        int n = System.Math.Min(_s.Length, Samples(seconds));
        for (int i = 0; i < n; i++) _s[i] *= i / (float)n;
        return this;
    }

    /// <summary>Fades the end to exactly 0 (a raised-cosine tail).</summary>
    public Synth FadeOut(float seconds)
    {
        int n = System.Math.Min(_s.Length, Samples(seconds));
        for (int k = 0; k < n; k++)
        {
            int i = _s.Length - 1 - k;
            _s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * k / n);
        }
        return this;
    }

    /// <summary>Removes a constant offset (filters and saturation can leave one).</summary>
    public Synth RemoveOffset()
    {
        double sum = 0;
        foreach (float v in _s) sum += v;
        float mean = (float)(sum / _s.Length);
        for (int i = 0; i < _s.Length; i++) _s[i] -= mean;
        return this;
    }

    public float Peak()
    {
        float p = 0;
        foreach (float v in _s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public float Rms()
    {
        double sum = 0;
        foreach (float v in _s) sum += v * v;
        return (float)System.Math.Sqrt(sum / _s.Length);
    }

    public Synth Scale(float gain)
    {
        for (int i = 0; i < _s.Length; i++) _s[i] *= gain;
        return this;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public Synth NormalizePeak(float peak)
    {
        float p = Peak();
        return p > 0 ? Scale(peak / p) : this;
    }

    /// <summary>Scales to an RMS level, then rounds off any peak above <paramref name="ceiling"/>, so loops of different character sound equally loud.</summary>
    public Synth NormalizeRms(float rms, float ceiling = 0.9f)
    {
        float r = Rms();
        if (r > 0) Scale(rms / r);
        for (int i = 0; i < _s.Length; i++)
        {
            float v = _s[i];
            float a = MathF.Abs(v);
            // Soft knee from 70 % of the ceiling: identical below, never above the ceiling.
            float knee = 0.7f * ceiling;
            if (a > knee) _s[i] = MathF.CopySign(knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee)), v);
        }
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, _s, 1, Rate);
}
