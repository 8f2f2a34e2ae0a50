using Kickstand.Desktop.Audio;
using Kickstand.Engine.Audio;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;

namespace Kickstand.Tests.Window;

/// <summary>
/// Listens to a headless game: an offline sound backend follows its sources frame by frame, and each rendered frame
/// of game time is mixed into a buffer exactly as the device would take it (no device, no real time). What is
/// rendered can be written under the test output's "sound-check" folder as a WAV file for a person to hear.
/// </summary>
public sealed class SoundCheck
{
    public const int Rate = DesktopAudio.SampleRate;
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "sound-check");

    public readonly DesktopAudio Audio = DesktopAudio.Offline();
    readonly HeadlessHost host;
    readonly List<short> tape = new();

    /// <summary>Puts the offline backend on the engine of <paramref name="host"/> (after the host has reset the engine).</summary>
    public SoundCheck(HeadlessHost host)
    {
        this.host = host;
        Runtime.AudioBackend = Audio;
    }

    /// <summary>Sound frames per frame of game time.</summary>
    int FramesPerStep => (int)MathF.Round(Rate * host.RealDelta);

    /// <summary>Steps the game <paramref name="seconds"/> and mixes the sound of each frame as it goes; the sound is also kept for <see cref="Save"/>.</summary>
    public short[] Run(float seconds, Action? eachFrame = null)
    {
        int steps = (int)MathF.Round(seconds / host.RealDelta);
        var pcm = new short[steps * FramesPerStep * Mixer.Channels];
        for (int i = 0; i < steps; i++)
        {
            eachFrame?.Invoke();
            host.Frames(1);
            Audio.Render(pcm.AsSpan(i * FramesPerStep * Mixer.Channels, FramesPerStep * Mixer.Channels));
        }
        tape.AddRange(pcm);
        return pcm;
    }

    /// <summary>Mixes <paramref name="seconds"/> of what plays now without stepping the game (kept for <see cref="Save"/> too).</summary>
    public short[] Mix(float seconds)
    {
        var pcm = new short[(int)(Rate * seconds) * Mixer.Channels];
        Audio.Render(pcm);
        tape.AddRange(pcm);
        return pcm;
    }

    /// <summary>Writes everything rendered since the last save as <c>sound-check/NAME.wav</c> and starts a new tape.</summary>
    public string Save(string name)
    {
        var path = Write(name, tape.ToArray());
        tape.Clear();
        return path;
    }

    public static string Write(string name, ReadOnlySpan<short> stereo)
    {
        Directory.CreateDirectory(Folder);
        // Names that any file system keeps: lower case, words joined by dashes.
        var path = Path.Combine(Folder, name.ToLowerInvariant().Replace(' ', '-') + ".wav");
        using var w = new BinaryWriter(File.Create(path));
        int bytes = stereo.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)Mixer.Channels); w.Write(Rate);
        w.Write(Rate * Mixer.Channels * 2); w.Write((short)(Mixer.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in stereo) w.Write(s);
        return path;
    }

    /// <summary>Peak and RMS of the samples as shares of full scale, and how many sit at full scale (clipped).</summary>
    public static (float Peak, float Rms, int Clipped) Measure(ReadOnlySpan<short> pcm)
    {
        double sum = 0;
        int peak = 0, clipped = 0;
        foreach (var s in pcm)
        {
            int a = Math.Abs((int)s);
            if (a > peak) peak = a;
            if (a >= short.MaxValue) clipped++;
            sum += (double)s * s;
        }
        return (peak / 32768f, (float)Math.Sqrt(sum / Math.Max(1, pcm.Length)) / 32768f, clipped);
    }

    /// <summary>
    /// Zero crossings a second of the left channel under a low-pass at <paramref name="cutoffHz"/>: every frequency of a
    /// clip played faster rises in proportion, so this follows the pitch of a steady sound whatever its loudness, and
    /// the low-pass keeps an engine's hiss from drowning its note.
    /// </summary>
    public static float Crossings(ReadOnlySpan<short> stereo, float cutoffHz = 500f)
    {
        int frames = stereo.Length / Mixer.Channels;
        if (frames < 2) return 0f;
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / Rate);
        var low = new float[frames];
        float z1 = stereo[0], z2 = stereo[0];
        double mean = 0;
        for (int f = 0; f < frames; f++)
        {
            z1 += a * (stereo[f * Mixer.Channels] - z1);
            z2 += a * (z1 - z2);
            low[f] = z2;
            mean += z2;
        }
        mean /= frames;
        int n = 0;
        bool above = low[0] > mean;
        for (int f = 1; f < frames; f++)
        {
            bool now = low[f] > mean;
            if (now != above) n++;
            above = now;
        }
        return n * (float)Rate / frames;
    }

    /// <summary>The largest step between neighbouring frames of the left channel in [from, to).</summary>
    public static int LargestStep(ReadOnlySpan<short> stereo, int from, int to)
    {
        int largest = 0;
        for (int f = Math.Max(1, from); f < to && f < stereo.Length / Mixer.Channels; f++)
            largest = Math.Max(largest, Math.Abs(stereo[f * Mixer.Channels] - stereo[(f - 1) * Mixer.Channels]));
        return largest;
    }

    /// <summary>Pearson's correlation of two series.</summary>
    public static double Correlation(IReadOnlyList<float> x, IReadOnlyList<float> y)
    {
        double mx = x.Average(), my = y.Average(), sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Count; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>Stops every live source (so that what is heard next is only what a test starts).</summary>
    public static void Hush()
    {
        foreach (var s in AudioSource.Live) s.Stop();
    }
}
