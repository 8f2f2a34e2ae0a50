namespace Kickstand.Engine.Audio;

/// <summary>A mono PCM clip made by code: samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    float[]? samples;
    Func<float[]>? make;
    /// <summary>The samples; a clip made on demand makes them here, the first time anything asks.</summary>
    public float[] Samples => samples ??= Make();
    /// <summary>False while a clip made on demand has not been made yet.</summary>
    public bool IsMade => samples != null;
    public int SampleRate { get; }
    public float length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples are made the first time they are needed (long music nobody may ever play).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.make = make;
        SampleRate = sampleRate;
    }

    float[] Make()
    {
        var m = make!;
        make = null;
        return m();
    }

    /// <summary>The clip as a 16-bit mono WAV file in memory (what audio devices load).</summary>
    public byte[] ToWav()
    {
        int n = Samples.Length;
        var bytes = new byte[44 + n * 2];
        using var ms = new MemoryStream(bytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + n * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(n * 2);
        for (int i = 0; i < n; i++) w.Write((short)(System.Math.Clamp(Samples[i], -1f, 1f) * 32767f));
        return bytes;
    }
}
