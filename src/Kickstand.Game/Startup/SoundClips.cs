using System.Diagnostics;

namespace Kickstand.Game.Startup;

/// <summary>
/// The game's sounds, made by code the first time they are asked for and then kept for the whole run
/// (clips never change, so every scene and every test in one process shares them).
/// </summary>
public static class SoundClips
{
    const int Rate = Synth.DefaultRate;
    // The music is long and soft-edged; 32 kHz keeps its sparkle and makes it in two thirds of the time.
    const int MusicRate = 32000;

    static AudioClip? music, applause, win, loss, horn, checkpoint, click, go;
    static double totalMs;

    /// <summary>Background music: eight bars that loop without a seam.</summary>
    public static AudioClip Music => music ??= Timed("music", MakeMusic, MusicRate);
    public static AudioClip Applause => applause ??= Timed("applause", MakeApplause);
    public static AudioClip WinJingle => win ??= Timed("win", MakeWin);
    public static AudioClip Loss => loss ??= Timed("loss", MakeLoss);
    /// <summary>A steady horn that can be looped while its button is held.</summary>
    public static AudioClip Horn => horn ??= Timed("horn", MakeHorn);
    public static AudioClip Checkpoint => checkpoint ??= Timed("checkpoint", MakeCheckpoint);
    /// <summary>A short interface click for buttons.</summary>
    public static AudioClip Click => click ??= Timed("click", MakeClick);
    /// <summary>The start signal: two low beeps run up into a high one, as the clock starts.</summary>
    public static AudioClip Go => go ??= Timed("go", MakeGo);

    /// <summary>Milliseconds spent synthesising so far in this run.</summary>
    public static double SynthesisMilliseconds => totalMs;

    /// <summary>Makes every clip afresh, bypassing the cache (the synthesis benchmark measures this).</summary>
    internal static float[][] SynthesiseAll() =>
        new[] { MakeMusic(), MakeApplause(), MakeWin(), MakeLoss(), MakeHorn(), MakeCheckpoint(), MakeClick(), MakeGo() };

    static AudioClip Timed(string name, Func<float[]> make, int rate = Rate)
    {
        long t0 = Stopwatch.GetTimestamp();
        var clip = new AudioClip(name, make(), rate);
        totalMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return clip;
    }

    // ---------------------------------------------------------------- music

    const float Bpm = 112f;
    const float Beat = 60f / Bpm;
    const int Bars = 8;

    // C – G/B – Am – F, twice; the second time a melody joins.
    static readonly float[][] Chords =
    {
        new float[] { 60, 64, 67 }, new float[] { 59, 62, 67 }, new float[] { 57, 60, 64 }, new float[] { 57, 60, 65 },
    };
    static readonly float[] Roots = { 36, 35, 33, 29 };
    // Melody of bars 5–8: (beat within the 4 bars, length in beats, MIDI note).
    static readonly (float beat, float len, float note)[] Melody =
    {
        (0, 1, 76), (1, 0.5f, 79), (1.5f, 0.5f, 81), (2, 1.5f, 79), (3.5f, 0.5f, 76),
        (4, 1, 74), (5, 0.5f, 79), (5.5f, 0.5f, 74), (6, 2, 71),
        (8, 1, 72), (9, 0.5f, 76), (9.5f, 0.5f, 81), (10, 1.5f, 79), (11.5f, 0.5f, 76),
        (12, 1, 77), (13, 1, 76), (14, 1, 72), (15, 1, 74),
    };

    static float[] MakeMusic()
    {
        // Chords, bass and drums repeat every four bars: make them once, over a four-bar loop, and lay them twice.
        var backing = new float[Synth.Samples(4 * 4 * Beat, MusicRate)];
        var noise = new Noise(12345);
        var pad = new Adsr(0.08f, 0.4f, 0.7f, 0.3f);
        var bass = new Adsr(0.005f, 0.12f, 0.6f, 0.06f);
        var arp = new Adsr(0.003f, 0.14f, 0.0f, 0.05f);
        var lead = new Adsr(0.01f, 0.2f, 0.55f, 0.15f);
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * Beat;
            Synth.AddChord(backing, MusicRate, t0, 4 * Beat - 0.05f, Chords[bar], Waveform.Saw, pad, 0.045f, wrap: true, lowPassHz: 900f, detuneCents: 9f);

            // Bass: root on the beats with a pickup on the last off-beat.
            float root = Roots[bar];
            for (int b = 0; b < 8; b++)
            {
                if (b == 1 || b == 5) continue;
                float n = b == 7 ? root + 7 : b == 3 ? root + 12 : root;
                Synth.AddNote(backing, MusicRate, t0 + b * Beat / 2, Beat / 2 - 0.04f, Synth.Note(n), Waveform.Square, bass, 0.11f, wrap: true, lowPassHz: 420f);
            }

            // Drums: kick on 1 and 3 (and the "and" of 3 in every second bar), snare on 2 and 4, hats on every eighth.
            Kick(backing, t0);
            Kick(backing, t0 + 2 * Beat);
            if (bar % 2 == 1) Kick(backing, t0 + 2.5f * Beat);
            Snare(backing, t0 + Beat, ref noise);
            Snare(backing, t0 + 3 * Beat, ref noise);
            for (int e = 0; e < 8; e++)
            {
                bool open = e == 7 && bar == 3;
                Synth.AddNoiseBurst(backing, MusicRate, t0 + e * Beat / 2, open ? 0.25f : 0.05f, e % 2 == 0 ? 0.05f : 0.035f,
                    open ? 14f : 70f, ref noise, highPassHz: 7000f, wrap: true);
            }
        }

        var buf = new float[backing.Length * 2];
        Array.Copy(backing, 0, buf, 0, backing.Length);
        Array.Copy(backing, 0, buf, backing.Length, backing.Length);
        for (int bar = 0; bar < Bars; bar++)
        {
            // Arpeggio of the chord, an octave up, in eighths; softer once the melody comes in.
            var ch = Chords[bar % 4];
            float g = bar < 4 ? 0.05f : 0.03f;
            for (int e = 0; e < 8; e++)
                Synth.AddNote(buf, MusicRate, (bar * 4 + e * 0.5f) * Beat, Beat / 4, Synth.Note(ch[e % 4 == 3 ? 1 : e % 4] + 12), Waveform.Pulse25, arp, g,
                    wrap: true, lowPassHz: 2600f);
        }
        float mStart = 4 * 4 * Beat;
        foreach (var (beat, len, note) in Melody)
            Synth.AddNote(buf, MusicRate, mStart + beat * Beat, len * Beat - 0.03f, Synth.Note(note), Waveform.Triangle, lead, 0.12f,
                wrap: true, vibratoHz: 5.5f, vibratoDepth: 0.08f);
        Synth.Echo(buf, MusicRate, Beat * 0.75f, 0.28f, 0.35f, wrap: true);
        Synth.SoftClip(buf, 1.1f);
        Synth.Normalize(buf, 0.72f);
        return buf;
    }

    static void Kick(float[] buf, float t) => Synth.AddSweep(buf, MusicRate, t, 0.32f, 150f, 48f, 0.035f, 0.42f, 11f, wrap: true);

    static void Snare(float[] buf, float t, ref Noise noise)
    {
        Synth.AddSweep(buf, MusicRate, t, 0.12f, 260f, 180f, 0.03f, 0.12f, 30f, wrap: true);
        Synth.AddNoiseBurst(buf, MusicRate, t, 0.2f, 0.2f, 22f, ref noise, lowPassHz: 6000f, highPassHz: 1200f, wrap: true);
    }

    // ---------------------------------------------------------------- effects

    static float[] MakeApplause()
    {
        const float len = 3.2f;
        var buf = new float[Synth.Samples(len, Rate)];
        var noise = new Noise(777);
        var pick = new Noise(4242);
        // A crowd: each clap is a short band-limited burst; claps get denser and then thin out.
        int claps = 260;
        for (int i = 0; i < claps; i++)
        {
            float t = pick.Next01() * (len - 0.1f);
            float swell = MathF.Min(1f, t / 0.25f) * MathF.Min(1f, (len - t) / 1.4f);
            if (pick.Next01() > swell) continue;
            float lp = 2500f + pick.Next01() * 2500f;
            float hp = 600f + pick.Next01() * 900f;
            Synth.AddNoiseBurst(buf, Rate, t, 0.03f, 0.35f + 0.35f * pick.Next01(), 140f, ref noise, lowPassHz: lp, highPassHz: hp, attack: 0.0008f);
        }
        // A soft bed of the far crowd under the near claps.
        var bed = new float[buf.Length];
        Synth.AddNoiseBurst(bed, Rate, 0f, len, 0.12f, 0f, ref noise, lowPassHz: 3000f, highPassHz: 500f, attack: 0.3f);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] += bed[i] * MathF.Min(1f, (len - t) / 1.4f);
        }
        Synth.Normalize(buf, 0.8f);
        Synth.FadeEdges(buf, Rate, 0.005f, 0.2f);
        return buf;
    }

    static float[] MakeWin()
    {
        var buf = new float[Synth.Samples(2.1f, Rate)];
        var env = new Adsr(0.004f, 0.1f, 0.6f, 0.1f);
        float[] run = { 72, 76, 79, 84 };
        for (int i = 0; i < run.Length; i++)
        {
            Synth.AddNote(buf, Rate, i * 0.11f, 0.09f, Synth.Note(run[i]), Waveform.Pulse25, env, 0.16f, lowPassHz: 4000f);
            Synth.AddNote(buf, Rate, i * 0.11f, 0.09f, Synth.Note(run[i] - 12), Waveform.Triangle, env, 0.14f);
        }
        var hold = new Adsr(0.01f, 0.3f, 0.7f, 0.5f);
        float[] chord = { 72, 76, 79, 84, 88 };
        Synth.AddChord(buf, Rate, 0.46f, 0.9f, chord, Waveform.Square, hold, 0.06f, lowPassHz: 3000f, detuneCents: 6f);
        Synth.AddNote(buf, Rate, 0.46f, 0.9f, Synth.Note(48), Waveform.Triangle, hold, 0.2f);
        for (int i = 0; i < 5; i++) Synth.AddBell(buf, Rate, 0.5f + i * 0.09f, Synth.Note(96 + i * 2), 0.5f, 0.05f, 9f);
        Synth.Echo(buf, Rate, 0.13f, 0.3f, 0.3f);
        Synth.Normalize(buf, 0.85f);
        Synth.FadeEdges(buf, Rate);
        return buf;
    }

    static float[] MakeLoss()
    {
        var buf = new float[Synth.Samples(2.3f, Rate)];
        var env = new Adsr(0.03f, 0.1f, 0.8f, 0.08f);
        float[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++)
            Synth.AddNote(buf, Rate, i * 0.42f, 0.34f, Synth.Note(notes[i]), Waveform.Saw, env, 0.3f, lowPassHz: 1100f, glideTo: Synth.Note(notes[i] - 0.4f));
        Synth.AddNote(buf, Rate, 1.26f, 0.85f, Synth.Note(64), Waveform.Saw, new Adsr(0.03f, 0.1f, 0.85f, 0.15f), 0.3f,
            lowPassHz: 1000f, glideTo: Synth.Note(62.5f), vibratoHz: 6f, vibratoDepth: 0.35f);
        Synth.Normalize(buf, 0.8f);
        Synth.FadeEdges(buf, Rate);
        return buf;
    }

    static float[] MakeHorn()
    {
        var buf = new float[Synth.Samples(1.4f, Rate)];
        var env = new Adsr(0.02f, 0.05f, 0.9f, 0.06f);
        Synth.AddNote(buf, Rate, 0f, 1.32f, 370f, Waveform.Square, env, 0.25f, lowPassHz: 1800f);
        Synth.AddNote(buf, Rate, 0f, 1.32f, 466f, Waveform.Saw, env, 0.25f, lowPassHz: 2200f);
        Synth.SoftClip(buf, 2.2f);
        Synth.Normalize(buf, 0.75f);
        Synth.FadeEdges(buf, Rate, 0.005f, 0.02f);
        return buf;
    }

    static float[] MakeCheckpoint()
    {
        var buf = new float[Synth.Samples(1.1f, Rate)];
        Synth.AddBell(buf, Rate, 0f, Synth.Note(84), 1.0f, 0.5f, 5f);
        Synth.AddBell(buf, Rate, 0.1f, Synth.Note(91), 1.0f, 0.45f, 5f);
        Synth.Normalize(buf, 0.8f);
        Synth.FadeEdges(buf, Rate, 0.001f, 0.05f);
        return buf;
    }

    static float[] MakeClick()
    {
        var buf = new float[Synth.Samples(0.05f, Rate)];
        var noise = new Noise(99);
        Synth.AddSweep(buf, Rate, 0f, 0.05f, 2200f, 1200f, 0.01f, 0.6f, 90f);
        Synth.AddNoiseBurst(buf, Rate, 0f, 0.012f, 0.25f, 400f, ref noise, highPassHz: 3000f);
        Synth.Normalize(buf, 0.6f);
        Synth.FadeEdges(buf, Rate, 0.0005f, 0.005f);
        return buf;
    }

    static float[] MakeGo()
    {
        // Short enough to sit on the moment the clock starts: the high beep lands at once, with a quick lead-in chirp.
        var buf = new float[Synth.Samples(0.6f, Rate)];
        var beep = new Adsr(0.004f, 0.08f, 0.7f, 0.12f);
        Synth.AddNote(buf, Rate, 0f, 0.04f, Synth.Note(76), Waveform.Square, beep, 0.25f, lowPassHz: 3000f);
        Synth.AddNote(buf, Rate, 0.05f, 0.34f, Synth.Note(88), Waveform.Square, beep, 0.35f, lowPassHz: 4000f);
        Synth.AddNote(buf, Rate, 0.05f, 0.34f, Synth.Note(95), Waveform.Sine, beep, 0.2f);
        Synth.Normalize(buf, 0.75f);
        Synth.FadeEdges(buf, Rate, 0.001f, 0.04f);
        return buf;
    }
}
