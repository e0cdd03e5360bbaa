using System;

namespace Skydrop.Engine;

/// <summary>Oscillator shapes of the sound synthesiser.</summary>
internal enum Shape { Sine, Triangle, Saw, Square, Pulse25 }

/// <summary>How a sweep moves between its two ends.</summary>
internal enum Sweep { Exponential, Linear }

/// <summary>Which output of the state-variable filter a voice uses.</summary>
internal enum SynthFilter { LowPass, BandPass, HighPass }

/// <summary>
/// An amplitude envelope: a linear attack, then either an exponential fall (percussive) or a hold at full
/// level, and a linear release at the end of the sound.
/// </summary>
internal readonly struct Env
{
    public readonly double attack, decay, release;
    public readonly bool percussive;

    Env(double attack, double decay, double release, bool percussive)
    {
        this.attack = attack; this.decay = decay; this.release = release; this.percussive = percussive;
    }

    /// <summary>Rises in <paramref name="attack"/> s, then falls by 60 dB over <paramref name="decay"/> s.</summary>
    public static Env Perc(double attack, double decay) => new(attack, decay, 0.004, true);
    /// <summary>Rises in <paramref name="attack"/> s, holds, and fades out over the last <paramref name="release"/> s.</summary>
    public static Env Hold(double attack, double release) => new(attack, 0, release, false);

    public float At(double t, double length)
    {
        if (t < 0 || t >= length) return 0f;
        double a = attack > 0 && t < attack ? t / attack : 1.0;
        double body = percussive ? Math.Exp(-6.9 * Math.Max(0, t - attack) / decay) : 1.0;
        double rel = release > 0 && t > length - release ? (length - t) / release : 1.0;
        return (float)(a * body * rel);
    }

    /// <summary>Walks the envelope one sample at a time with multiplications only (no exp per sample).</summary>
    public Runner Run(double length, int rate) => new(this, length, rate);

    public struct Runner
    {
        readonly int attackEnd, releaseStart, total;
        readonly double attackStep, releaseStep, fall;
        int i;
        double body;

        public Runner(in Env e, double length, int rate)
        {
            total = (int)(length * rate);
            attackEnd = (int)(e.attack * rate);
            releaseStart = e.release > 0 ? total - (int)(e.release * rate) : total;
            attackStep = attackEnd > 0 ? 1.0 / attackEnd : 0;
            releaseStep = total > releaseStart ? 1.0 / (total - releaseStart) : 0;
            fall = e.percussive ? Math.Exp(-6.9 / (e.decay * rate)) : 1.0;
            i = 0;
            body = 1.0;
        }

        public float Next()
        {
            int k = i++;
            if (k >= total) return 0f;
            double a = k < attackEnd ? k * attackStep : 1.0;
            if (k >= attackEnd) body *= fall;
            double r = k >= releaseStart ? (total - k) * releaseStep : 1.0;
            return (float)(a * body * r);
        }
    }
}

/// <summary>A fast repeatable noise source (xorshift), so every build of the bank gives the same samples.</summary>
internal struct NoiseSource
{
    uint state;
    public NoiseSource(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    public float Next()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>A state-variable filter (topology-preserving form): stable under fast cutoff sweeps.</summary>
internal struct Svf
{
    double ic1, ic2, g, k, a1, a2, a3;

    public void Set(double cutoff, double q, int rate)
    {
        double fc = Math.Clamp(cutoff, 10, rate * 0.45);
        g = Math.Tan(Math.PI * fc / rate);
        k = 1.0 / Math.Max(0.05, q);
        a1 = 1.0 / (1.0 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, SynthFilter mode)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return mode switch
        {
            SynthFilter.LowPass => (float)v2,
            SynthFilter.BandPass => (float)v1,
            _ => (float)(x - k * v1 - v2),
        };
    }
}

/// <summary>
/// The building blocks the sound bank's recipes are written with. Everything adds into a float buffer at a
/// given time, so a recipe reads as a short score of layered parts.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[Math.Max(1, (int)Math.Round(seconds * Rate))];

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>One sample of a shape at <paramref name="p"/> cycles, which must lie in [0, 1).</summary>
    public static float Wave(Shape s, double p)
    {
        return s switch
        {
            Shape.Sine => MathF.Sin(2 * MathF.PI * (float)p),
            Shape.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Shape.Saw => (float)(2 * p - 1),
            Shape.Square => p < 0.5 ? 1f : -1f,
            _ => p < 0.25 ? 1f : -1f,
        };
    }

    static double SweepAt(double from, double to, double x, Sweep sweep)
        => sweep == Sweep.Linear || from <= 0 || to <= 0 ? from + (to - from) * x : from * Math.Pow(to / from, x);

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> Hz, with optional vibrato.</summary>
    public static void Tone(float[] b, double start, double length, double f0, double f1, Shape shape, Env env, float gain,
        Sweep sweep = Sweep.Exponential, double vibratoHz = 0, double vibratoDepth = 0, double phase = 0)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        if (n <= 0) return;
        bool exp = sweep == Sweep.Exponential && f0 > 0 && f1 > 0;
        double ratio = exp ? Math.Pow(f1 / f0, 1.0 / n) : 1.0;
        double step = exp ? 0.0 : (f1 - f0) / n;
        double f = f0, ph = phase - Math.Floor(phase);
        double vib = 2 * Math.PI * vibratoHz / Rate;
        Env.Runner e = env.Run(length, Rate);
        int end = Math.Min(n, b.Length - s0);
        for (int i = 0; i < end; i++)
        {
            double fi = vibratoDepth > 0 ? f * (1 + vibratoDepth * Math.Sin(vib * i)) : f;
            ph += fi / Rate;
            if (ph >= 1) ph -= Math.Floor(ph);
            float amp = e.Next();
            int idx = s0 + i;
            if (idx >= 0) b[idx] += gain * amp * Wave(shape, ph);
            if (exp) f *= ratio; else f += step;
        }
    }

    /// <summary>A frequency-modulated sine: bells, chimes and metallic pings.</summary>
    public static void Fm(float[] b, double start, double length, double carrier, double ratio, double index, double indexDecay, Env env, float gain)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double pc = 0, pm = 0, fm = carrier * ratio;
        double depth = index, fall = Math.Exp(-1.0 / (indexDecay * Rate));
        Env.Runner e = env.Run(length, Rate);
        int end = Math.Min(n, b.Length - s0);
        for (int i = 0; i < end; i++)
        {
            pc += carrier / Rate; if (pc >= 1) pc -= 1;
            pm += fm / Rate; if (pm >= 1) pm -= 1;
            float mod = (float)depth * MathF.Sin(2 * MathF.PI * (float)pm);
            depth *= fall;
            float amp = e.Next();
            int idx = s0 + i;
            if (idx >= 0) b[idx] += gain * amp * MathF.Sin(2 * MathF.PI * (float)pc + mod);
        }
    }

    /// <summary>Noise through a filter whose cutoff sweeps from <paramref name="c0"/> to <paramref name="c1"/> Hz.</summary>
    public static void Noise(float[] b, double start, double length, Env env, float gain, uint seed,
        SynthFilter mode, double c0, double c1, double q = 0.7, Sweep sweep = Sweep.Exponential)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        var rng = new NoiseSource(seed);
        var f = new Svf();
        Env.Runner e = env.Run(length, Rate);
        int end = Math.Min(n, b.Length - s0);
        for (int i = 0; i < end; i++)
        {
            if ((i & 31) == 0) f.Set(SweepAt(c0, c1, (double)i / n, sweep), q, Rate);
            float y = f.Process(rng.Next(), mode);
            float amp = e.Next();
            int idx = s0 + i;
            if (idx >= 0) b[idx] += gain * amp * y;
        }
    }

    /// <summary>
    /// A voiced sound: a buzzing source at a gliding pitch through vowel resonances (formants), for grunts,
    /// roars and laughs. <paramref name="formants"/> holds (frequency, bandwidth-q, level) triples.
    /// </summary>
    public static void Voice(float[] b, double start, double length, double f0, double f1, Env env, float gain,
        ReadOnlySpan<double> formants, double jitter = 0, uint seed = 1, double breath = 0)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        if (n <= 0) return;
        int bands = formants.Length / 3;
        Span<Svf> filters = stackalloc Svf[Math.Max(1, bands)];
        for (int k = 0; k < bands; k++) filters[k].Set(formants[3 * k], formants[3 * k + 1], Rate);
        var rng = new NoiseSource(seed);
        double ph = 0, wobble = 0, f = f0, ratio = Math.Pow(f1 / f0, 1.0 / n);
        Env.Runner e = env.Run(length, Rate);
        int end = Math.Min(n, b.Length - s0);
        for (int i = 0; i < end; i++)
        {
            if ((i & 255) == 0) wobble = jitter * rng.Next();
            ph += f * (1 + wobble) / Rate;
            if (ph >= 1) ph -= Math.Floor(ph);
            f *= ratio;
            float src = Wave(Shape.Saw, ph) + (float)breath * rng.Next();
            float y = 0;
            for (int k = 0; k < bands; k++) y += (float)formants[3 * k + 2] * filters[k].Process(src, SynthFilter.BandPass);
            float amp = e.Next();
            int idx = s0 + i;
            if (idx >= 0) b[idx] += gain * amp * y;
        }
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise ringing in a tuned delay line.</summary>
    public static void Pluck(float[] b, double start, double length, double freq, float gain, uint seed, double damping = 0.996, double brightness = 0.5)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        int period = Math.Max(2, (int)Math.Round(Rate / freq));
        var line = new float[period];
        var rng = new NoiseSource(seed);
        float lp = 0;
        for (int i = 0; i < period; i++)
        {
            lp += (float)brightness * (rng.Next() - lp);
            line[i] = lp;
        }
        int pos = 0;
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= b.Length) break;
            float cur = line[pos];
            float next = (float)(damping * 0.5 * (cur + prev));
            prev = cur;
            line[pos] = next;
            pos = pos + 1 == period ? 0 : pos + 1;
            double t = (double)i / Rate;
            float fade = t > length - 0.02 ? (float)((length - t) / 0.02) : 1f;
            if (idx >= 0) b[idx] += gain * cur * fade;
        }
    }

    // ---- whole-buffer processing ----

    /// <summary>A one-pole low-pass over the whole buffer.</summary>
    public static void LowPass(float[] b, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        float y = 0;
        for (int i = 0; i < b.Length; i++) { y += (float)a * (b[i] - y); b[i] = y; }
    }

    /// <summary>Feedback echo; <paramref name="circular"/> wraps the repeats round, for loops.</summary>
    public static void Echo(float[] b, double delay, float feedback, float mix, bool circular = false)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        var wet = new float[b.Length];
        int passes = circular ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < b.Length; i++)
            {
                int j = i - d;
                float back = j >= 0 ? wet[j] : circular ? wet[j + b.Length] : 0f;
                wet[i] = b[i] + feedback * back;
            }
        for (int i = 0; i < b.Length; i++) b[i] += mix * (wet[i] - b[i]); // the repeats only, scaled
    }

    /// <summary>Crossfades the last <paramref name="overlap"/> seconds into the start, so the buffer loops without a seam.</summary>
    public static float[] MakeLoop(float[] b, double overlap)
    {
        int f = Math.Min((int)(overlap * Rate), b.Length / 2);
        int n = b.Length - f;
        var loop = new float[n];
        Array.Copy(b, loop, n);
        for (int i = 0; i < f; i++)
        {
            float x = (float)i / f;
            loop[i] = b[i] * x + b[n + i] * (1 - x);
        }
        return loop;
    }

    /// <summary>Adds everything past <paramref name="loopLength"/> samples back onto the start (tails of a loop).</summary>
    public static float[] Fold(float[] b, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < b.Length; i++) loop[i % loopLength] += b[i];
        return loop;
    }

    /// <summary>Gentle saturation that keeps peaks round instead of clipping them.</summary>
    public static void SoftClip(float[] b, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) / norm;
    }

    /// <summary>Scales to the given peak and converts to 16-bit samples.</summary>
    public static short[] ToPcm(float[] b, float peak)
    {
        float max = 1e-9f;
        for (int i = 0; i < b.Length; i++) max = MathF.Max(max, MathF.Abs(b[i]));
        float scale = peak / max * 32767f;
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(b[i] * scale), -32767f, 32767f);
        return pcm;
    }
}
