using System.Runtime.CompilerServices;

namespace Kickstand.Engine.Audio;

public enum Waveform { Sine, Triangle, Square, Saw, Pulse25 }

/// <summary>Attack-decay-sustain-release envelope; times in seconds, sustain as a level 0..1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Adsr Pluck = new(0.004f, 0.18f, 0.25f, 0.12f);
    public static readonly Adsr Pad = new(0.12f, 0.3f, 0.75f, 0.35f);
    public static readonly Adsr Organ = new(0.01f, 0.05f, 0.9f, 0.08f);

    /// <summary>Level at <paramref name="t"/> seconds after the note started, for a note held <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Hold(t);
        float rt = t - held;
        if (Release <= 0f || rt >= Release) return 0f;
        return Hold(held) * (1f - rt / Release);
    }

    float Hold(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }

    /// <summary>How long the note sounds in total.</summary>
    public float Length(float held) => held + MathF.Max(0f, Release);
}

/// <summary>A small deterministic noise source (the same clip every run).</summary>
public struct Noise
{
    uint state;
    public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>Uniform in [-1, 1].</summary>
    public float Next()
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (Next() + 1f) * 0.5f * 0.9999999f;
}

/// <summary>One-pole low-pass filter; high-pass is the input minus the low-passed signal.</summary>
public struct OnePole
{
    float a, z;
    public OnePole(float cutoffHz, int sampleRate) { a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate); z = 0f; }
    public float Low(float x) { z += a * (x - z); return z; }
    public float High(float x) => x - Low(x);
}

/// <summary>
/// Tone and noise building blocks for sounds made by code: oscillators, envelopes, mixing into a buffer
/// (optionally wrapping past the end so a loop joins seamlessly), and finishing steps.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>One sample of a waveform at a phase in cycles (any real; only the fraction counts).</summary>
    public static float Osc(Waveform w, double phase)
    {
        return Shape(w, (float)(phase - System.Math.Floor(phase)));
    }

    public static int Samples(float seconds, int rate = DefaultRate) => System.Math.Max(0, (int)MathF.Round(seconds * rate));

    /// <summary>
    /// Adds a note: waveform <paramref name="w"/> at <paramref name="freq"/> from <paramref name="start"/> seconds,
    /// held <paramref name="held"/> seconds, shaped by <paramref name="env"/>. A low-pass cutoff above 0 softens bright
    /// waves; <paramref name="glideTo"/> slides the pitch linearly over the note; <paramref name="vibratoHz"/> and
    /// <paramref name="vibratoDepth"/> (in semitones) add a wobble. With <paramref name="wrap"/> the tail continues at the
    /// buffer's start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNote(float[] buf, int rate, float start, float held, float freq, Waveform w, Adsr env, float gain,
        bool wrap = false, float lowPassHz = 0f, float glideTo = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, float detuneCents = 0f)
    {
        int s0 = Samples(start, rate);
        float total = env.Length(held);
        int n = Samples(total, rate);
        if (!wrap) n = System.Math.Min(n, buf.Length - s0);
        var lp = lowPassHz > 0f ? new OnePole(lowPassHz, rate) : default;
        bool filtered = lowPassHz > 0f, detuned = detuneCents != 0f, bending = glideTo > 0f || vibratoHz > 0f;
        float det = detuned ? MathF.Pow(2f, detuneCents / 1200f) : 1f;
        float inc = freq / rate, phase = 0f, phase2 = 0.37f;
        float dt = 1f / rate;
        // The envelope and pitch bends change slowly: work them out every Block samples and step in between.
        const int Block = 32;
        int idx = s0 % System.Math.Max(1, buf.Length);
        if (s0 >= buf.Length && !wrap) return;
        for (int b0 = 0; b0 < n; b0 += Block)
        {
            int b1 = System.Math.Min(n, b0 + Block);
            float tA = b0 * dt, tB = b1 * dt;
            float eA = env.At(tA, held) * gain, eB = env.At(tB, held) * gain;
            float de = (eB - eA) / (b1 - b0);
            if (bending)
            {
                float f = glideTo > 0f ? freq + (glideTo - freq) * MathF.Min(1f, tA / MathF.Max(1e-4f, total)) : freq;
                if (vibratoHz > 0f) f *= 1f + 0.05776f * vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * tA);
                inc = f / rate;
            }
            float e = eA;
            float inc2 = inc * det;
            for (int i = b0; i < b1; i++)
            {
                phase += inc;
                if (phase >= 1f) phase -= 1f;
                float v = Shape(w, phase);
                if (detuned)
                {
                    phase2 += inc2;
                    if (phase2 >= 1f) phase2 -= 1f;
                    v = 0.5f * (v + Shape(w, phase2));
                }
                if (filtered) v = lp.Low(v);
                buf[idx] += v * e;
                e += de;
                if (++idx == buf.Length) idx = 0;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Shape(Waveform w, float p) => w switch
    {
        Waveform.Sine => MathF.Sin(p * 2f * MathF.PI),
        Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Waveform.Square => p < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * p - 1f,
        Waveform.Pulse25 => p < 0.25f ? 1f : -1f,
        _ => 0f,
    };

    /// <summary>Adds several notes at once (a chord).</summary>
    public static void AddChord(float[] buf, int rate, float start, float held, ReadOnlySpan<float> midiNotes, Waveform w, Adsr env, float gain,
        bool wrap = false, float lowPassHz = 0f, float detuneCents = 0f)
    {
        foreach (var m in midiNotes) AddNote(buf, rate, start, held, Note(m), w, env, gain, wrap, lowPassHz, detuneCents: detuneCents);
    }

    /// <summary>Adds a burst of noise with an exponential decay, optionally band-limited (low-pass, then high-pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoiseBurst(float[] buf, int rate, float start, float length, float gain, float decayPerSecond,
        ref Noise noise, float lowPassHz = 0f, float highPassHz = 0f, float attack = 0.001f, bool wrap = false)
    {
        int s0 = Samples(start, rate);
        int n = Samples(length, rate);
        var lp = lowPassHz > 0f ? new OnePole(lowPassHz, rate) : default;
        var hp = highPassHz > 0f ? new OnePole(highPassHz, rate) : default;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            float t = i / (float)rate;
            float v = noise.Next();
            if (lowPassHz > 0f) v = lp.Low(v);
            if (highPassHz > 0f) v = hp.High(v);
            float e = MathF.Exp(-decayPerSecond * t) * (attack > 0f ? MathF.Min(1f, t / attack) : 1f);
            buf[idx] += v * e * gain;
        }
    }

    /// <summary>Adds a drum-like tone whose pitch falls from <paramref name="fromHz"/> to <paramref name="toHz"/> (kicks, toms).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddSweep(float[] buf, int rate, float start, float length, float fromHz, float toHz, float sweepTime,
        float gain, float decayPerSecond, bool wrap = false)
    {
        int s0 = Samples(start, rate);
        int n = Samples(length, rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            float t = i / (float)rate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / MathF.Max(1e-4f, sweepTime));
            phase += f / rate;
            float e = MathF.Exp(-decayPerSecond * t) * MathF.Min(1f, t * 2000f);
            buf[idx] += MathF.Sin((float)(phase * 2.0 * System.Math.PI)) * e * gain;
        }
    }

    /// <summary>
    /// Adds a struck bell: a fundamental with two inharmonic partials, each dying away exponentially
    /// (the higher partials faster), which is what makes it read as metal rather than an organ.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddBell(float[] buf, int rate, float start, float freq, float length, float gain, float decayPerSecond, bool wrap = false)
    {
        int s0 = Samples(start, rate);
        int n = Samples(length, rate);
        double p1 = 0, p2 = 0, p3 = 0;
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            float t = i / (float)rate;
            p1 += freq / rate; p2 += freq * 2.76 / rate; p3 += freq * 5.4 / rate;
            float a = MathF.Min(1f, t * 1500f);
            float v = MathF.Sin((float)(p1 * 2 * System.Math.PI)) * MathF.Exp(-decayPerSecond * t)
                    + 0.45f * MathF.Sin((float)(p2 * 2 * System.Math.PI)) * MathF.Exp(-decayPerSecond * 2.2f * t)
                    + 0.25f * MathF.Sin((float)(p3 * 2 * System.Math.PI)) * MathF.Exp(-decayPerSecond * 4f * t);
            buf[idx] += v * a * gain;
        }
    }

    /// <summary>A simple feedback echo (delay in seconds, feedback 0..1); with <paramref name="wrap"/> it runs round the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, int rate, float delay, float feedback, float mix, bool wrap = false)
    {
        int d = System.Math.Max(1, Samples(delay, rate));
        if (d >= buf.Length) return;
        var wet = new float[buf.Length];
        int passes = wrap ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                if (j < 0) { if (!wrap) continue; j += buf.Length; }
                wet[i] = (buf[j] + wet[j]) * feedback;
            }
        for (int i = 0; i < buf.Length; i++) buf[i] += wet[i] * mix;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Soft saturation that keeps the mix inside [-1, 1] without hard clicks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] buf, float drive = 1f)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            // A rational curve close to tanh, much cheaper; flat at ±1 beyond ±3.
            float x = System.Math.Clamp(buf[i] * drive, -3f, 3f), x2 = x * x;
            buf[i] = x * (27f + x2) / (27f + 9f * x2);
        }
    }

    /// <summary>Short linear fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buf, int rate, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = System.Math.Min(buf.Length, Samples(fadeIn, rate));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        int b = System.Math.Min(buf.Length, Samples(fadeOut, rate));
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>
    /// White noise through a one-pole low-pass (each sample keeps <paramref name="keep"/> of the last and adds
    /// <paramref name="gain"/> of a new draw in [-0.5, 0.5]) that loops: the filter is run round the loop once before
    /// the samples are kept, so the last sample leads into the first as any two neighbours do. A filter started
    /// from rest instead makes the loop step at its join, a click once a turn.
    /// </summary>
    public static float[] LoopedNoise(int length, int seed, float keep, float gain)
    {
        var draws = new float[length];
        var rng = new Random(seed);
        for (int i = 0; i < length; i++) draws[i] = ((float)rng.NextDouble() - 0.5f) * gain;
        float z = 0f;
        for (int i = 0; i < length; i++) z = z * keep + draws[i];
        for (int i = 0; i < length; i++) draws[i] = z = z * keep + draws[i];
        return draws;
    }
}
