using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Kickstand.Engine.Audio;

/// <summary>
/// A mono clip made by code at <see cref="SampleRate"/>. It is kept as the 16-bit WAV file the sound device plays,
/// and only that: a float copy beside it would be twice its size again for the same sound (the clips of a ride came
/// to some 4 MB of floats).
/// </summary>
public sealed class AudioClip
{
    const int HeaderBytes = 44;
    static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string name { get; }
    byte[]? wav;
    Func<float[]>? make;
    public int SampleRate { get; }
    /// <summary>False while a clip made on demand has not been made yet.</summary>
    public bool IsMade => wav != null;
    /// <summary>Samples in the clip; a clip made on demand makes them here, the first time anything asks.</summary>
    public int SampleCount => (WavFile.Length - HeaderBytes) / 2;
    public float length => SampleCount / (float)SampleRate;

    /// <param name="samples">Mono samples in [-1, 1] (louder ones are clipped); the clip keeps its own 16-bit copy.</param>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        SampleRate = sampleRate;
        wav = Encode(samples, sampleRate);
    }

    /// <summary>A clip whose samples are made the first time they are needed (long music nobody may ever play).</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        this.make = make;
        SampleRate = sampleRate;
    }

    byte[] WavFile
    {
        get
        {
            if (wav != null) return wav;
            var m = make!;
            make = null;
            return wav = Encode(m(), SampleRate);
        }
    }

    /// <summary>
    /// The clip as a 16-bit mono WAV file in memory (what audio devices load). The bytes live in the pinned heap and
    /// never move, so a sound device may read them in place for as long as it holds the clip.
    /// </summary>
    public ReadOnlySpan<byte> Wav => WavFile;

    /// <summary>The 16-bit samples of the clip.</summary>
    public ReadOnlySpan<short> Pcm => MemoryMarshal.Cast<byte, short>(WavFile.AsSpan(HeaderBytes));

    /// <summary>The samples as numbers in [-1, 1], made anew (for looking at a clip, not for playing it).</summary>
    public float[] ToFloats()
    {
        var pcm = Pcm;
        var f = new float[pcm.Length];
        for (int i = 0; i < f.Length; i++) f[i] = pcm[i] / 32767f;
        return f;
    }

    static byte[] Encode(float[] samples, int rate)
    {
        int n = samples.Length;
        var bytes = GC.AllocateUninitializedArray<byte>(HeaderBytes + n * 2, pinned: true);
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h); BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + n * 2); "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]); BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);            // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);            // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 2);     // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);            // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);           // bits a sample
        "data"u8.CopyTo(h[36..]); BinaryPrimitives.WriteInt32LittleEndian(h[40..], n * 2);
        var pcm = MemoryMarshal.Cast<byte, short>(h[HeaderBytes..]);
        // The game runs on little-endian machines only, where the samples are in the file's byte order as they are.
        for (int i = 0; i < n; i++) pcm[i] = (short)(System.Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return bytes;
    }
}
