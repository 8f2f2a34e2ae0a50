using System.Diagnostics;

namespace Kickstand.Desktop.Rendering;

/// <summary>Milliseconds per draw phase averaged over the frames after a warm-up; a developer's tool, off by default.</summary>
sealed class RenderProfile
{
    public const int Images = 0, Views = 1, Collect = 2, Opaque = 3, SeeThrough = 4, Ui = 5, Present = 6, UiCameraImage = 7;
    static readonly string[] Names = { "images", "views", "collect", "opaque", "seeThrough", "ui", "present", "ui:cameraImage" };
    readonly double[] total = new double[Names.Length];
    long frames, drawn, calls;
    const int WarmUp = 120;

    public void Add(int phase, long since)
    {
        if (frames >= WarmUp) total[phase] += (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
    }

    public void Count(int meshes, int drawCalls)
    {
        if (frames >= WarmUp) { drawn += meshes; calls += drawCalls; }
    }

    long allocated;

    readonly Dictionary<string, (double Ms, long Tris)> groups = new();

    /// <summary>Time and triangles of one batch of draws, summed by mesh name.</summary>
    public void AddGroup(string name, long since, int triangles)
    {
        if (frames < WarmUp) return;
        double ms = (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;
        groups.TryGetValue(name, out var g);
        groups[name] = (g.Ms + ms, g.Tris + triangles);
    }

    public void EndFrame(long bytesAllocated)
    {
        if (frames >= WarmUp) allocated += bytesAllocated;
        frames++;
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
        foreach (var (name, g) in groups.OrderByDescending(g => g.Value.Ms).Take(12))
            w.WriteLine($"  {name}: {g.Ms / n:F2} ms, {g.Tris / n:F0} triangles a frame");
        w.WriteLine($"; window views {drawn / (double)n:F0} meshes, {calls / (double)n:F0} calls; drawing allocated {allocated / (double)n:F1} bytes a frame");
    }
}
