using System.Diagnostics;
using System.Runtime.InteropServices;
using Kickstand.Engine.Core;

namespace Kickstand.Desktop.Audio;

/// <summary>
/// Where the <see cref="Mixer"/>'s sound leaves the game. On Linux a thread of ours feeds ALSA
/// (<see cref="AlsaOutput"/>); where ALSA cannot be had (Windows, macOS, a Linux without its library) the window
/// library's audio stream asks the mixer from its device's own thread (<see cref="StreamOutput"/>). Either way the
/// sound is mixed in one place and nothing polls a device in a loop.
/// </summary>
public abstract class SoundOutput : IDisposable
{
    /// <summary>Names the output to use instead of the desktop's own choice: "alsa" or "stream" (for checking one on a machine that would pick the other).</summary>
    public const string ChoiceVariable = "KICKSTAND_SOUND_OUTPUT";

    /// <summary>What the sound goes to, in a few words (logged once at start).</summary>
    public string Description { get; }
    /// <summary>True when nothing is heard: the mix is paced by a timer and thrown away.</summary>
    public abstract bool IsNull { get; }
    /// <summary>Processor time spent feeding the device so far (the output thread's, or the time in the stream's callback).</summary>
    public abstract TimeSpan CpuTime { get; }

    protected SoundOutput(string description) => Description = description;

    /// <summary>
    /// Opens the desktop's sound output and starts feeding it; null when there is no device to be had (said once in
    /// the log, and the game runs silent).
    /// </summary>
    public static SoundOutput? Start(Mixer mixer)
    {
        string? forced = Environment.GetEnvironmentVariable(ChoiceVariable)?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(forced)) forced = null;
        else if (forced is not ("alsa" or "stream"))
        {
            Log.Warn($"{ChoiceVariable}={forced}: the sound outputs are \"alsa\" and \"stream\"; choosing as usual");
            forced = null;
        }
        bool alsa = forced == "alsa" || (forced == null && OperatingSystem.IsLinux());
        string why;
        SoundOutput? output;
        if (alsa)
        {
            (output, why, bool libraryMissing) = AlsaOutput.Open(mixer);
            // A Linux without the ALSA library may still have a sound server the stream can reach.
            if (output == null && libraryMissing && forced == null)
            {
                var (stream, streamWhy) = StreamOutput.Open(mixer);
                output = stream;
                why = $"{why}; {streamWhy}";
            }
        }
        else (output, why) = StreamOutput.Open(mixer);
        if (output == null)
        {
            Log.Warn($"no audio device ({why}): the game runs silent");
            return null;
        }
        // The machine's details go to the log file only: the terminal keeps to what needs saying.
        Log.FileOnly($"sound: {output.Description}");
        return output;
    }

    public abstract void Dispose();
}

/// <summary>
/// A thread of ours that takes a period from the <see cref="Mixer"/>, hands it to ALSA and sleeps until the device
/// wants the next. Whatever the device does, the thread never runs ahead of the clock by more than the device's
/// buffer, so a device that swallows data without playing it (ALSA's null device, a broken or muted one) costs a
/// wake-up a period instead of a core.
/// </summary>
public sealed unsafe class AlsaOutput : SoundOutput
{
    /// <summary>About 10 ms at 44.1 kHz: short enough for a skid to start with the wheel, long enough to sleep between.</summary>
    public const int PeriodFrames = 441;

    readonly Mixer mixer;
    readonly AlsaDevice? device;
    readonly Thread thread;
    volatile bool stopping;
    long cpuNanoseconds;

    public override bool IsNull => device == null;
    public override TimeSpan CpuTime => TimeSpan.FromTicks(Interlocked.Read(ref cpuNanoseconds) / 100);

    AlsaOutput(Mixer mixer, AlsaDevice? device, string description) : base(description)
    {
        this.mixer = mixer;
        this.device = device;
        thread = new Thread(Run) { Name = "sound output", IsBackground = true, Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>
    /// Opens ALSA's default device. A device that reports itself as ALSA's null device is closed again and the mix
    /// goes to a timer instead. Null and why when there is no device, and whether the library itself is missing.
    /// </summary>
    public static (AlsaOutput? Output, string Why, bool LibraryMissing) Open(Mixer mixer)
    {
        var (dev, why, missing) = AlsaDevice.Open(mixer.SampleRate, Mixer.Channels);
        if (dev == null) return (null, why, missing);
        if (dev.IsNullDevice)
        {
            dev.Dispose();
            return (new AlsaOutput(mixer, null, $"the null device (nothing is heard): mixing {mixer.SampleRate} Hz on a timer"), "", false);
        }
        return (new AlsaOutput(mixer, dev, $"ALSA device {dev.Name} ({dev.Kind}), {mixer.SampleRate} Hz, {dev.BufferFrames} frames buffered"), "", false);
    }

    void Run()
    {
        var buffer = new short[PeriodFrames * Mixer.Channels];
        // How far ahead of real time the mix may run: the device's buffer (a real device blocks us there anyway)
        // plus a period, or just one period when the mix goes nowhere.
        long lead = (device?.BufferFrames ?? 0) + PeriodFrames;
        long startTicks = Stopwatch.GetTimestamp(), framesOut = 0;
        try
        {
            while (!stopping)
            {
                mixer.Mix(buffer);
                if (device != null && !device.Write(buffer, PeriodFrames))
                {
                    // The device fell behind and was restarted: count time afresh from now.
                    startTicks = Stopwatch.GetTimestamp();
                    framesOut = 0;
                }
                framesOut += PeriodFrames;
                long dueFrames = framesOut - lead;
                if (dueFrames > 0)
                {
                    long dueTicks = startTicks + dueFrames * Stopwatch.Frequency / mixer.SampleRate;
                    long wait = dueTicks - Stopwatch.GetTimestamp();
                    if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                }
                Interlocked.Exchange(ref cpuNanoseconds, ThreadCpu.Nanoseconds());
            }
        }
        catch (Exception ex)
        {
            // Sound is never worth a crash: the game plays on silent.
            Log.Warn($"sound output stopped: {ex.Message}");
        }
    }

    public override void Dispose()
    {
        stopping = true;
        thread.Join();
        device?.Dispose();
    }

    static class ThreadCpu
    {
        [StructLayout(LayoutKind.Sequential)] struct Timespec { public long Sec, Nsec; }
        [DllImport("libc")] static extern int clock_gettime(int clock, Timespec* ts);
        const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID

        public static long Nanoseconds()
        {
            Timespec t;
            return clock_gettime(ThreadCpuClock, &t) == 0 ? t.Sec * 1_000_000_000 + t.Nsec : 0;
        }
    }
}

/// <summary>An ALSA playback device: 16-bit interleaved frames, written blocking.</summary>
sealed unsafe class AlsaDevice : IDisposable
{
    const string Lib = "libasound.so.2";
    const int StreamPlayback = 0, OpenNonBlock = 1, FormatS16Le = 2, AccessRwInterleaved = 3;
    const int LatencyMicroseconds = 50_000;

    [DllImport(Lib)] static extern int snd_pcm_open(IntPtr* pcm, byte* name, int stream, int mode);
    [DllImport(Lib)] static extern int snd_pcm_set_params(IntPtr pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyUs);
    [DllImport(Lib)] static extern int snd_pcm_get_params(IntPtr pcm, nuint* bufferSize, nuint* periodSize);
    [DllImport(Lib)] static extern int snd_pcm_nonblock(IntPtr pcm, int nonblock);
    [DllImport(Lib)] static extern nint snd_pcm_writei(IntPtr pcm, void* buffer, nuint frames);
    [DllImport(Lib)] static extern int snd_pcm_recover(IntPtr pcm, int err, int silent);
    [DllImport(Lib)] static extern int snd_pcm_type(IntPtr pcm);
    [DllImport(Lib)] static extern byte* snd_pcm_type_name(int type);
    [DllImport(Lib)] static extern byte* snd_pcm_name(IntPtr pcm);
    [DllImport(Lib)] static extern byte* snd_strerror(int err);
    [DllImport(Lib)] static extern int snd_pcm_drop(IntPtr pcm);
    [DllImport(Lib)] static extern int snd_pcm_close(IntPtr pcm);
    [DllImport(Lib)] static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void IgnoreError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    IntPtr pcm;
    readonly int channels;

    public string Name { get; }
    /// <summary>The kind of ALSA device ("HW", "PLUG", "NULL", …).</summary>
    public string Kind { get; }
    public bool IsNullDevice => Kind == "NULL";
    public int BufferFrames { get; }

    AlsaDevice(IntPtr pcm, int channels, int bufferFrames)
    {
        this.pcm = pcm;
        this.channels = channels;
        BufferFrames = bufferFrames;
        Name = Marshal.PtrToStringUTF8((IntPtr)snd_pcm_name(pcm)) ?? "default";
        Kind = Marshal.PtrToStringUTF8((IntPtr)snd_pcm_type_name(snd_pcm_type(pcm))) ?? "?";
    }

    /// <summary>The default device set up for the format, or null and why not.</summary>
    public static (AlsaDevice? Device, string Why, bool LibraryMissing) Open(int rate, int channels)
    {
        try
        {
            // The library prints a page of errors when a machine has no sound card; the caller says it in one line.
            snd_lib_error_set_handler(&IgnoreError);
            IntPtr pcm;
            int err;
            // Opened without blocking so a device another program holds is an answer, not a hang; writes block later.
            fixed (byte* name = "default\0"u8) err = snd_pcm_open(&pcm, name, StreamPlayback, OpenNonBlock);
            if (err < 0) return (null, Error(err), false);
            err = snd_pcm_set_params(pcm, FormatS16Le, AccessRwInterleaved, (uint)channels, (uint)rate, 1, LatencyMicroseconds);
            if (err >= 0) err = snd_pcm_nonblock(pcm, 0);
            if (err < 0) { snd_pcm_close(pcm); return (null, Error(err), false); }
            nuint buffer = 0, period = 0;
            if (snd_pcm_get_params(pcm, &buffer, &period) < 0) buffer = (nuint)(rate * LatencyMicroseconds / 1_000_000);
            return (new AlsaDevice(pcm, channels, (int)buffer), "", false);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, "the ALSA library is missing", true);
        }
    }

    static string Error(int err) => "ALSA: " + (Marshal.PtrToStringUTF8((IntPtr)snd_strerror(err)) ?? $"error {err}");

    /// <summary>Writes the frames, waiting while the device's buffer is full. False when it had run dry and was restarted.</summary>
    public bool Write(short[] interleaved, int frames)
    {
        bool clean = true;
        fixed (short* p = interleaved)
        {
            int done = 0, failures = 0;
            while (done < frames)
            {
                nint n = snd_pcm_writei(pcm, p + done * channels, (nuint)(frames - done));
                if (n < 0)
                {
                    clean = false;
                    if (++failures > 3 || snd_pcm_recover(pcm, (int)n, 1) < 0) throw new IOException($"the sound device failed: {Error((int)n)}");
                    continue;
                }
                if (n == 0) break;  // took nothing while blocking: drop the rest rather than spin on it
                done += (int)n;
            }
        }
        return clean;
    }

    public void Dispose()
    {
        if (pcm == IntPtr.Zero) return;
        snd_pcm_drop(pcm);
        snd_pcm_close(pcm);
        pcm = IntPtr.Zero;
    }
}
