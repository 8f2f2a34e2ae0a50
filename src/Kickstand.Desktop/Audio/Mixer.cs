using Kickstand.Engine.Audio;

namespace Kickstand.Desktop.Audio;

/// <summary>
/// The one place sound is mixed: voices that play mono clips at their own volume and pitch, summed into interleaved
/// 16-bit stereo. The game thread opens, starts, changes and closes voices; whoever consumes the sound (the device's
/// output thread, or anything that renders sound without a device) calls <see cref="Mix"/>. One lock between them,
/// held for a few microseconds either side.
/// </summary>
public sealed unsafe class Mixer
{
    public const int Channels = 2;
    /// <summary>Frames mixed in one pass; longer requests are mixed in passes of this size.</summary>
    public const int MaxPassFrames = 2048;
    const float PitchMin = 0.05f, PitchMax = 4f;

    struct Voice
    {
        public AudioClip? Clip;     // keeps the samples alive while the voice can read them
        public short* Pcm;          // the clip's samples: they live in the pinned heap and never move
        public int Length;
        public double Rate;         // clip samples per output frame at pitch 1
        public double Position;     // in clip samples
        public float Volume, Pitch;
        public bool Open, Sounding, Loop, OneShot;
    }

    readonly Lock gate = new();
    Voice[] voices = new Voice[32];
    int used;   // voices[0..used) may be open
    readonly float[] sum = new float[MaxPassFrames];

    public int SampleRate { get; }

    public Mixer(int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    /// <summary>A new, silent voice; its number stays valid until <see cref="Close"/>.</summary>
    public int Open()
    {
        lock (gate) return Take(oneShot: false);
    }

    public void Close(int voice)
    {
        lock (gate) voices[voice] = default;
    }

    /// <summary>Starts the clip from its beginning on this voice (a clip with no samples stays silent).</summary>
    public void Play(int voice, AudioClip clip, bool loop, float volume, float pitch)
    {
        lock (gate) Start(ref voices[voice], clip, loop, volume, pitch);
    }

    /// <summary>Follows a playing voice's volume and pitch without restarting it.</summary>
    public void Set(int voice, float volume, float pitch)
    {
        lock (gate)
        {
            ref var v = ref voices[voice];
            v.Volume = Math.Clamp(volume, 0f, 1f);
            v.Pitch = Pitch(pitch);
        }
    }

    public void Stop(int voice)
    {
        lock (gate) voices[voice].Sounding = false;
    }

    /// <summary>Whether the voice is still sounding (a one-time clip stops by itself at its end).</summary>
    public bool IsSounding(int voice)
    {
        lock (gate) return voices[voice].Sounding;
    }

    /// <summary>Plays the clip once on a voice of its own, which closes itself at the clip's end.</summary>
    public void PlayOnce(AudioClip clip, float volume, float pitch)
    {
        lock (gate)
        {
            int i = Take(oneShot: true);
            Start(ref voices[i], clip, loop: false, volume, pitch);
            if (!voices[i].Sounding) voices[i] = default;
        }
    }

    /// <summary>Voices sounding now (looping, one-time and one-shots).</summary>
    public int SoundingCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                for (int i = 0; i < used; i++) if (voices[i].Sounding) n++;
                return n;
            }
        }
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames of every sounding voice into interleaved stereo.</summary>
    public void Mix(Span<short> output)
    {
        int frames = output.Length / Channels;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(MaxPassFrames, frames - done);
            var acc = sum.AsSpan(0, n);
            acc.Clear();
            lock (gate)
            {
                for (int i = 0; i < used; i++)
                {
                    ref var v = ref voices[i];
                    if (!v.Sounding) continue;
                    Add(ref v, acc);
                    if (!v.Sounding && v.OneShot) v = default;
                }
            }
            var dst = output.Slice(done * Channels, n * Channels);
            for (int f = 0; f < n; f++)
            {
                float s = Math.Clamp(acc[f], -1f, 1f) * 32767f;
                short q = (short)s;
                dst[2 * f] = q;
                dst[2 * f + 1] = q;
            }
            done += n;
        }
    }

    int Take(bool oneShot)
    {
        for (int i = 0; i < used; i++)
            if (!voices[i].Open) { voices[i] = new Voice { Open = true, OneShot = oneShot }; return i; }
        if (used == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        voices[used] = new Voice { Open = true, OneShot = oneShot };
        return used++;
    }

    void Start(ref Voice v, AudioClip clip, bool loop, float volume, float pitch)
    {
        var pcm = clip.Pcm;
        v.Clip = clip;
        fixed (short* p = pcm) v.Pcm = p;
        v.Length = pcm.Length;
        v.Rate = clip.SampleRate / (double)SampleRate;
        v.Position = 0;
        v.Loop = loop;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        v.Pitch = Pitch(pitch);
        v.Sounding = pcm.Length > 0;
    }

    static float Pitch(float p) => Math.Clamp(MathF.Abs(p), PitchMin, PitchMax);

    /// <summary>Adds the voice's next frames to the sum (linear interpolation between the clip's samples).</summary>
    static void Add(ref Voice v, Span<float> acc)
    {
        double step = v.Rate * v.Pitch, pos = v.Position;
        int n = v.Length;
        short* p = v.Pcm;
        float gain = v.Volume * (1f / 32768f);
        if (gain == 0f)
        {
            // Nothing to hear, but the clip goes on so it is in the right place when it is turned up.
            pos += step * acc.Length;
            if (v.Loop) pos %= n;
            else if (pos >= n) v.Sounding = false;
            v.Position = pos;
            return;
        }
        for (int f = 0; f < acc.Length; f++)
        {
            if (pos >= n)
            {
                if (!v.Loop) { v.Sounding = false; break; }
                pos %= n;
            }
            int i = (int)pos;
            int j = i + 1 < n ? i + 1 : v.Loop ? 0 : i;
            float frac = (float)(pos - i);
            acc[f] += (p[i] + (p[j] - p[i]) * frac) * gain;
            pos += step;
        }
        if (v.Loop && pos >= n) pos %= n;
        v.Position = pos;
    }
}
