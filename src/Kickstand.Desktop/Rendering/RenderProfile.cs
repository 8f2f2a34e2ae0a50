using System.Diagnostics;

namespace Kickstand.Desktop.Rendering;

/// <summary>Milliseconds per draw phase averaged over the frames after a warm-up; a developer's tool, off by default.</summary>
sealed partial class RenderProfile
{
    public const int Images = 0, Views = 1, Collect = 2, Opaque = 3, SeeThrough = 4, Ui = 5, Present = 6, UiCameraImage = 7, UiLayer = 8;
    static readonly string[] Names = { "images", "views", "collect", "opaque", "seeThrough", "ui", "present", "ui:cameraImage", "ui:layer" };
    readonly double[] total = new double[Names.Length];
    long frames, drawn, calls, triangles;
    const int WarmUp = 120;

    readonly long[] bytes = new long[Names.Length];
    long lastBytes;

    public void Add(int phase, long since)
    {
        long b = GC.GetAllocatedBytesForCurrentThread();
        if (frames >= WarmUp)
        {
            total[phase] += (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
            bytes[phase] += b - lastBytes;
        }
        lastBytes = b;
    }

    /// <summary>Marks where the frame's drawing starts, for the bytes allocated per phase.</summary>
    public void BeginFrame() => lastBytes = GC.GetAllocatedBytesForCurrentThread();

    public void Count(int meshes, int drawCalls, int frameTriangles)
    {
        if (frames >= WarmUp) { drawn += meshes; calls += drawCalls; triangles += frameTriangles; }
    }

    long allocated, layerPainted, layerShown;

    /// <summary>Whether this frame's interface was its still picture, and whether that picture was painted anew.</summary>
    public void CountLayer(bool shown, bool painted)
    {
        if (frames < WarmUp) return;
        if (shown) layerShown++;
        if (painted) layerPainted++;
    }

    // Room for every mesh name a level draws: growing while measuring would count as the renderer's own garbage.
    readonly Dictionary<string, (double Ms, long Tris)> groups = new(1024);

    /// <summary>Time and triangles of one batch of draws, summed by mesh name.</summary>
    public void AddGroup(string name, long since, int triangles)
    {
        if (frames < WarmUp) return;
        double ms = (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
        groups.TryGetValue(name, out var g);
        groups[name] = (g.Ms + ms, g.Tris + triangles);
    }

    // Processor time of the whole process (the main thread and the software rasteriser's threads) over the
    // measured frames: the work a frame costs, which a busy machine disturbs far less than the wall clock.
    TimeSpan cpuAtWarmUp;
    long wallAtWarmUp, mainAtWarmUp;

    // The drawing thread's own processor time: what it issues, without its waits for the fill threads.
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
    const int ThreadClock = 3; // CLOCK_THREAD_CPUTIME_ID

    static long ThreadNanoseconds()
    {
        try { return ClockGetTime(ThreadClock, out var t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    public void EndFrame(long bytesAllocated)
    {
        if (frames >= WarmUp) allocated += bytesAllocated;
        frames++;
        if (frames == WarmUp) { cpuAtWarmUp = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime; wallAtWarmUp = Stopwatch.GetTimestamp(); mainAtWarmUp = ThreadNanoseconds(); }
    }

    /// <summary>True on one frame after the warm-up when KICKSTAND_RENDER_PROFILE_DUMP=1: the drawers list what they draw.</summary>
    public bool DumpNow => frames == WarmUp + 60 && dump;
    readonly bool dump = Environment.GetEnvironmentVariable("KICKSTAND_RENDER_PROFILE_DUMP") == "1";

    public void Print()
    {
        long n = frames - WarmUp;
        if (n <= 0) return;
        var w = Console.Error;
        w.Write($"render profile over {n} frames:");
        for (int i = 0; i < Names.Length; i++) w.Write($" {Names[i]} {total[i] / n:F2} ms");
        w.WriteLine();
        w.Write("  bytes allocated a frame:");
        for (int i = 0; i < Names.Length; i++) w.Write($" {Names[i]} {bytes[i] / (double)n:F1}");
        w.WriteLine();
        foreach (var (name, g) in groups.OrderByDescending(g => g.Value.Ms).Take(16))
            w.WriteLine($"  {name}: {g.Ms / n:F2} ms, {g.Tris / n:F0} triangles a frame");
        var gc = GC.GetGCMemoryInfo();
        w.WriteLine($"  managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB (committed {gc.TotalCommittedBytes / 1048576.0:F1} MB)");
        double cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarmUp).TotalMilliseconds;
        double wallMs = (Stopwatch.GetTimestamp() - wallAtWarmUp) * 1000.0 / Stopwatch.Frequency;
        double mainMs = (ThreadNanoseconds() - mainAtWarmUp) / 1e6;
        w.WriteLine($"  processor time {cpuMs / n:F2} ms a frame (all threads; the drawing thread {mainMs / n:F2}), wall {wallMs / n:F2} ms a frame");
        w.WriteLine($"  interface: its still picture shown in {layerShown} of {n} frames, painted {layerPainted} times");
        w.WriteLine($"; window views {drawn / (double)n:F0} meshes, {calls / (double)n:F0} calls; {triangles / (double)n:F0} triangles a frame (all views and camera images); drawing allocated {allocated / (double)n:F1} bytes a frame");
    }
}
