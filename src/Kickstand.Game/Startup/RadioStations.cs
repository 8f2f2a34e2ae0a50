namespace Kickstand.Game.Startup;

/// <summary>
/// The radio's stations: the game's own theme first, then four more, each its own style and tempo. Only the theme is
/// made at start-up (the rides play it); the others are made by code the first time they are tuned in, so
/// start-up does not wait for music nobody may ask for. Each is eight bars that loop without a seam.
/// </summary>
public static class RadioStations
{
    const int Rate = 32000;

    public static readonly string[] Names = { "Kickstand FM", "Night Drive", "Dirt Track", "Island Time", "Pixel Rally" };

    static AudioClip[]? all;

    /// <summary>The stations in the order the radio steps through them.</summary>
    public static IReadOnlyList<AudioClip> All => all ??= new[]
    {
        SoundClips.Music,
        OnDemand(1, NightDrive), OnDemand(2, DirtTrack), OnDemand(3, IslandTime), OnDemand(4, PixelRally),
    };

    /// <summary>A station made the first time it plays; the log says how long that took.</summary>
    static AudioClip OnDemand(int station, Func<float[]> make) => new(Names[station], () =>
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var samples = make();
        Log.Info($"radio: '{Names[station]}' made in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
        return samples;
    }, Rate);

    /// <summary>The name of a station's clip, or its clip name when it is no station.</summary>
    public static string NameOf(AudioClip clip)
    {
        var list = All;
        for (int i = 0; i < list.Count; i++) if (list[i] == clip) return Names[i];
        return clip.name;
    }

    /// <summary>Makes the four stations that are made on demand afresh (the synthesis benchmark and tests measure this).</summary>
    internal static float[][] SynthesiseOnDemand() => new[] { NightDrive(), DirtTrack(), IslandTime(), PixelRally() };

    static float Beat(float bpm) => 60f / bpm;

    // ------------------------------------------------------------ night drive: synth-wave at 96 a minute

    static float[] NightDrive()
    {
        const float bpm = 96f;
        float b = Beat(bpm);
        var buf = new float[Synth.Samples(8 * 4 * b, Rate)];
        var noise = new Noise(2024);
        // Am F C G, Am F C E: long detuned saw chords.
        float[][] chords = { new float[] { 57, 60, 64 }, new float[] { 53, 57, 60 }, new float[] { 55, 60, 64 }, new float[] { 55, 59, 62 },
                             new float[] { 57, 60, 64 }, new float[] { 53, 57, 60 }, new float[] { 55, 60, 64 }, new float[] { 56, 59, 64 } };
        float[] roots = { 33, 29, 36, 31, 33, 29, 36, 28 };
        var pad = new Adsr(0.25f, 0.6f, 0.7f, 0.4f);
        var pluck = new Adsr(0.002f, 0.09f, 0.2f, 0.04f);
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * b;
            Synth.AddChord(buf, Rate, t0, 4 * b - 0.1f, chords[bar], Waveform.Saw, pad, 0.05f, wrap: true, lowPassHz: 1400f, detuneCents: 14f);
            // The bass pulses in sixteenths, jumping an octave on the off ones.
            for (int s = 0; s < 16; s++)
            {
                float n = roots[bar] + (s % 2 == 1 ? 12 : 0);
                Synth.AddNote(buf, Rate, t0 + s * b / 4, b / 4 - 0.02f, Synth.Note(n), Waveform.Saw, pluck, 0.09f, wrap: true, lowPassHz: 700f);
            }
            Synth.AddSweep(buf, Rate, t0, 0.4f, 120f, 45f, 0.05f, 0.5f, 8f, wrap: true);
            Synth.AddSweep(buf, Rate, t0 + 2 * b, 0.4f, 120f, 45f, 0.05f, 0.5f, 8f, wrap: true);
            // A big, gated snare on two and four.
            foreach (float beat in new[] { 1f, 3f })
            {
                Synth.AddNoiseBurst(buf, Rate, t0 + beat * b, 0.32f, 0.3f, 9f, ref noise, lowPassHz: 5000f, highPassHz: 900f, wrap: true);
                Synth.AddSweep(buf, Rate, t0 + beat * b, 0.15f, 240f, 160f, 0.04f, 0.15f, 20f, wrap: true);
            }
            for (int e = 0; e < 8; e++)
                Synth.AddNoiseBurst(buf, Rate, t0 + e * b / 2, 0.04f, 0.04f, 90f, ref noise, highPassHz: 8000f, wrap: true);
        }
        // A slow lead over the second half.
        var lead = new Adsr(0.05f, 0.3f, 0.7f, 0.3f);
        (float beat, float len, float note)[] melody =
        {
            (16, 2, 76), (18, 1, 74), (19, 1, 72), (20, 3, 69), (24, 2, 72), (26, 1, 74), (27, 1, 76), (28, 4, 71),
        };
        foreach (var (beat, len, note) in melody)
            Synth.AddNote(buf, Rate, beat * b, len * b - 0.05f, Synth.Note(note), Waveform.Square, lead, 0.07f, wrap: true,
                lowPassHz: 1800f, vibratoHz: 5f, vibratoDepth: 0.15f);
        Synth.Echo(buf, Rate, b * 0.75f, 0.4f, 0.45f, wrap: true);
        return Finish(buf);
    }

    // ------------------------------------------------------------ dirt track: fast rock at 152 a minute

    static float[] DirtTrack()
    {
        const float bpm = 152f;
        float b = Beat(bpm);
        var buf = new float[Synth.Samples(8 * 4 * b, Rate)];
        var guitar = new float[buf.Length];
        var noise = new Noise(77);
        // E5 C5 D5 A5 power chords, twice, chugged in eighths.
        float[] roots = { 40, 36, 38, 45, 40, 36, 38, 47 };
        var chug = new Adsr(0.003f, 0.06f, 0.5f, 0.03f);
        var bassEnv = new Adsr(0.003f, 0.1f, 0.6f, 0.03f);
        var power = new float[3];
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * b;
            float r = roots[bar];
            power[0] = r + 12; power[1] = r + 19; power[2] = r + 24;
            for (int e = 0; e < 8; e++)
            {
                // The last eighth of each bar rings longer into the next chord.
                float held = e == 7 ? b / 2 : b / 2 * 0.55f;
                Synth.AddChord(guitar, Rate, t0 + e * b / 2, held, power, Waveform.Saw, chug, 0.16f, wrap: true,
                    lowPassHz: 3000f, detuneCents: 10f);
                Synth.AddNote(buf, Rate, t0 + e * b / 2, b / 2 - 0.03f, Synth.Note(r), Waveform.Saw, bassEnv, 0.14f, wrap: true, lowPassHz: 500f);
            }
            Synth.AddSweep(buf, Rate, t0, 0.25f, 140f, 55f, 0.03f, 0.55f, 14f, wrap: true);
            Synth.AddSweep(buf, Rate, t0 + 2 * b, 0.25f, 140f, 55f, 0.03f, 0.55f, 14f, wrap: true);
            Synth.AddSweep(buf, Rate, t0 + 2.5f * b, 0.25f, 140f, 55f, 0.03f, 0.45f, 14f, wrap: true);
            foreach (float beat in new[] { 1f, 3f })
            {
                Synth.AddNoiseBurst(buf, Rate, t0 + beat * b, 0.2f, 0.34f, 18f, ref noise, lowPassHz: 7000f, highPassHz: 1500f, wrap: true);
                Synth.AddSweep(buf, Rate, t0 + beat * b, 0.1f, 300f, 190f, 0.02f, 0.2f, 30f, wrap: true);
            }
            // A crash at every second bar, a ride cymbal in eighths.
            if (bar % 2 == 0) Synth.AddNoiseBurst(buf, Rate, t0, 1.2f, 0.14f, 3.5f, ref noise, highPassHz: 4500f, wrap: true);
            for (int e = 0; e < 8; e++)
                Synth.AddNoiseBurst(buf, Rate, t0 + e * b / 2, 0.12f, 0.05f, 30f, ref noise, highPassHz: 6000f, wrap: true);
        }
        // Distortion is the guitar's own: drive it hard, on its own, then mix it in.
        Synth.SoftClip(guitar, 3.2f);
        for (int i = 0; i < buf.Length; i++) buf[i] += guitar[i] * 0.3f;
        return Finish(buf);
    }

    // ------------------------------------------------------------ island time: reggae at 74 a minute

    static float[] IslandTime()
    {
        const float bpm = 74f;
        float b = Beat(bpm);
        var buf = new float[Synth.Samples(8 * 4 * b, Rate)];
        var noise = new Noise(505);
        // G C D C, twice.
        float[][] chords = { new float[] { 67, 71, 74 }, new float[] { 67, 72, 76 }, new float[] { 66, 69, 74 }, new float[] { 67, 72, 76 } };
        float[] roots = { 43, 36, 38, 36 };
        var skank = new Adsr(0.002f, 0.07f, 0.0f, 0.03f);
        var bassEnv = new Adsr(0.01f, 0.2f, 0.8f, 0.08f);
        // The bass rests on the one and walks in between: (beat, length, steps above the root).
        (float at, float len, float step)[] bassLine = { (0.5f, 0.5f, 0), (1f, 0.75f, 0), (2f, 0.5f, 7), (2.5f, 0.5f, 12), (3.25f, 0.5f, 10) };
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * b;
            int k = bar % 4;
            // The skank: short chords on the off-beats.
            for (int e = 1; e < 8; e += 2)
                Synth.AddChord(buf, Rate, t0 + e * b / 2, 0.06f, chords[k], Waveform.Square, skank, 0.05f, wrap: true, lowPassHz: 2400f);
            foreach (var (at, len, step) in bassLine)
                Synth.AddNote(buf, Rate, t0 + at * b, len * b - 0.04f, Synth.Note(roots[k] + step), Waveform.Sine, bassEnv, 0.32f, wrap: true);
            // One drop: kick and rim together on the three.
            Synth.AddSweep(buf, Rate, t0 + 2 * b, 0.35f, 110f, 50f, 0.04f, 0.5f, 9f, wrap: true);
            Synth.AddNoiseBurst(buf, Rate, t0 + 2 * b, 0.08f, 0.22f, 45f, ref noise, lowPassHz: 4000f, highPassHz: 1800f, wrap: true);
            // Swung hats: the second of each pair comes late.
            for (int e = 0; e < 8; e++)
            {
                float at = e * b / 2 + (e % 2 == 1 ? b / 6 : 0f);
                Synth.AddNoiseBurst(buf, Rate, t0 + at, 0.05f, e % 2 == 0 ? 0.045f : 0.03f, 70f, ref noise, highPassHz: 7000f, wrap: true);
            }
        }
        // A reedy tune over the second half.
        var reed = new Adsr(0.03f, 0.15f, 0.6f, 0.12f);
        (float beat, float len, float note)[] melody =
        {
            (16, 1, 79), (17, 0.5f, 81), (17.5f, 0.5f, 79), (18, 1.5f, 76), (20, 1, 79), (21, 1, 83), (22, 2, 81),
            (24, 1, 78), (25, 0.5f, 79), (25.5f, 0.5f, 81), (26, 1.5f, 79), (28, 1, 76), (29, 1, 74), (30, 2, 71),
        };
        foreach (var (beat, len, note) in melody)
            Synth.AddNote(buf, Rate, beat * b, len * b - 0.05f, Synth.Note(note), Waveform.Pulse25, reed, 0.06f, wrap: true,
                lowPassHz: 1600f, vibratoHz: 4.5f, vibratoDepth: 0.1f);
        Synth.Echo(buf, Rate, b * 0.5f, 0.35f, 0.3f, wrap: true);
        return Finish(buf);
    }

    // ------------------------------------------------------------ pixel rally: chip tune at 168 a minute

    static float[] PixelRally()
    {
        const float bpm = 168f;
        float b = Beat(bpm);
        var buf = new float[Synth.Samples(8 * 4 * b, Rate)];
        var noise = new Noise(8);
        // C Am F G, twice: arpeggios in sixteenths, as the little sound chips play chords.
        float[][] chords = { new float[] { 72, 76, 79, 84 }, new float[] { 69, 72, 76, 81 }, new float[] { 65, 69, 72, 77 }, new float[] { 67, 71, 74, 79 } };
        float[] roots = { 48, 45, 41, 43 };
        var blip = new Adsr(0.001f, 0.05f, 0.3f, 0.01f);
        var tri = new Adsr(0.002f, 0.05f, 0.8f, 0.02f);
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * b;
            int k = bar % 4;
            for (int s = 0; s < 16; s++)
                Synth.AddNote(buf, Rate, t0 + s * b / 4, b / 4 - 0.01f, Synth.Note(chords[k][s % 4]), Waveform.Pulse25, blip, 0.05f, wrap: true);
            for (int e = 0; e < 8; e++)
                Synth.AddNote(buf, Rate, t0 + e * b / 2, b / 2 - 0.03f, Synth.Note(roots[k] + (e % 4 == 2 ? 7 : 0)), Waveform.Triangle, tri, 0.22f, wrap: true);
            // Noise drums: a short thump on the beats, a hiss on the two and four.
            for (int q = 0; q < 4; q++)
            {
                if (q % 2 == 0) Synth.AddSweep(buf, Rate, t0 + q * b, 0.12f, 180f, 60f, 0.02f, 0.4f, 25f, wrap: true);
                else Synth.AddNoiseBurst(buf, Rate, t0 + q * b, 0.12f, 0.22f, 28f, ref noise, wrap: true);
            }
            for (int e = 1; e < 8; e += 2)
                Synth.AddNoiseBurst(buf, Rate, t0 + e * b / 2, 0.02f, 0.05f, 150f, ref noise, highPassHz: 9000f, wrap: true);
        }
        var lead = new Adsr(0.002f, 0.08f, 0.7f, 0.03f);
        (float beat, float len, float note)[] melody =
        {
            (0, 1, 84), (1, 0.5f, 83), (1.5f, 0.5f, 84), (2, 1, 88), (3, 1, 91), (4, 2, 88), (6, 1, 84), (7, 1, 81),
            (8, 1, 77), (9, 0.5f, 79), (9.5f, 0.5f, 81), (10, 1, 84), (11, 1, 81), (12, 2, 79), (14, 1, 83), (15, 1, 86),
            (16, 1, 84), (17, 0.5f, 83), (17.5f, 0.5f, 84), (18, 1, 88), (19, 1, 91), (20, 2, 93), (22, 1, 91), (23, 1, 88),
            (24, 1, 89), (25, 1, 88), (26, 1, 86), (27, 1, 84), (28, 2, 83), (30, 2, 84),
        };
        foreach (var (beat, len, note) in melody)
            Synth.AddNote(buf, Rate, beat * b, len * b - 0.03f, Synth.Note(note), Waveform.Square, lead, 0.07f, wrap: true,
                vibratoHz: 7f, vibratoDepth: 0.12f);
        return Finish(buf);
    }

    static float[] Finish(float[] buf)
    {
        Synth.SoftClip(buf, 1.1f);
        Synth.Normalize(buf, 0.72f);
        return buf;
    }
}
