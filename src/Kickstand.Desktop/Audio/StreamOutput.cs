using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kickstand.Engine.Core;
using Raylib_cs;

namespace Kickstand.Desktop.Audio;

/// <summary>
/// The sound output where ALSA cannot be had: the window library's audio device plays one 16-bit stereo stream, and
/// each time its device thread wants more it calls back here for the next frames of the <see cref="Mixer"/>. The
/// device paces the thread (it waits on the system's sound service between periods), so nothing of ours runs in a
/// loop, and the mix is the same one the ALSA output plays. A device that takes data faster than it can play it (a
/// null or broken one asks again at once) is held to the clock here: the callback sleeps once the mix is more than
/// <see cref="LeadSeconds"/> ahead of real time, which a device that plays what it takes never is.
/// </summary>
public sealed unsafe class StreamOutput : SoundOutput
{
    // The window library's callback carries no pointer of ours: the one open output is kept here.
    static StreamOutput? open;

    /// <summary>How far ahead of real time the device may take the mix: more than any real device buffers.</summary>
    public const double LeadSeconds = 0.25;

    readonly Mixer mixer;
    readonly long openedAt = Stopwatch.GetTimestamp();
    AudioStream stream;
    long callbackTicks, framesMixed;
    // The device thread's own: real time and frames since the clock was last set.
    long clockStart, framesSinceClock;
    bool disposed;

    public override bool IsNull => false;
    public override TimeSpan CpuTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref callbackTicks));
    /// <summary>Frames the device has asked for so far.</summary>
    public long FramesMixed => Interlocked.Read(ref framesMixed);

    StreamOutput(Mixer mixer, AudioStream stream, string description) : base(description)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>Opens the default device through the window library and starts the stream; null and why when there is none.</summary>
    public static (StreamOutput? Output, string Why) Open(Mixer mixer)
    {
        if (open != null) return (null, "the stream output is already open");
        try
        {
            // The library's own lines about a missing device would say it a second time, less plainly.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady()) return (null, "the window library found no playback device");
            var s = Raylib.LoadAudioStream((uint)mixer.SampleRate, 16, Mixer.Channels);
            if (!Raylib.IsAudioStreamValid(s))
            {
                Raylib.CloseAudioDevice();
                return (null, "the window library could not open a stream");
            }
            var output = new StreamOutput(mixer, s, $"the window library's audio stream, {mixer.SampleRate} Hz stereo, mixed on its device's thread");
            open = output;
            Raylib.SetAudioStreamCallback(s, &Fill);
            // The library spreads a centred stream over both sides at equal power, 1/√2 each; the mix is already
            // both sides' sound, so it is lifted back to the level the ALSA output plays.
            Raylib.SetAudioStreamVolume(s, MathF.Sqrt(2f));
            Raylib.PlayAudioStream(s);
            return (output, "");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, "the window library is missing");
        }
    }

    /// <summary>The device thread's request for <paramref name="frames"/> interleaved stereo frames.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var pcm = new Span<short>(buffer, (int)frames * Mixer.Channels);
        var o = open;
        if (o == null) { pcm.Clear(); return; }
        long t0 = Stopwatch.GetTimestamp();
        try { o.mixer.Mix(pcm); }
        catch
        {
            // An exception may not cross into the device's thread: this period is silence, the next is mixed again.
            pcm.Clear();
        }
        long t1 = Stopwatch.GetTimestamp();
        Interlocked.Add(ref o.framesMixed, frames);
        Interlocked.Add(ref o.callbackTicks, t1 - t0);
        o.Pace(frames, t1);
    }

    void Pace(uint frames, long now)
    {
        if (clockStart == 0) { clockStart = now; framesSinceClock = 0; }
        framesSinceClock += frames;
        double ahead = framesSinceClock / (double)mixer.SampleRate - Stopwatch.GetElapsedTime(clockStart, now).TotalSeconds;
        // A device that stalled (a dragged window, a suspended machine) starts the count afresh rather than catch up.
        if (ahead < -0.5) { clockStart = now; framesSinceClock = 0; }
        else if (ahead > LeadSeconds) Thread.Sleep(TimeSpan.FromSeconds(ahead - LeadSeconds / 2));
    }

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The stream is taken off the library's list under the lock its mixing holds: after this no callback runs.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        stream = default;
        open = null;
        // What the device took against the time it was open: the two agree when the output kept pace.
        Log.FileOnly($"sound: the stream played {FramesMixed / (double)mixer.SampleRate:F1} s of sound in {Stopwatch.GetElapsedTime(openedAt).TotalSeconds:F1} s, {CpuTime.TotalMilliseconds:F0} ms of it mixing");
    }
}
