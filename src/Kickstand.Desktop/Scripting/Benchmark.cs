using Kickstand.Game.State;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Engine.Storage;

namespace Kickstand.Desktop.Scripting;

public sealed record BenchOptions(string Scene, int? Level, float Seconds = 20f, bool Autopilot = false)
{
    /// <summary>Saved values written before the scene loads (the bench's <c>--set</c>).</summary>
    public IReadOnlyList<SetPrefCommand> Prefs { get; init; } = Array.Empty<SetPrefCommand>();
    /// <summary>The quality preset to measure at (0 low, 1 medium, 2 high), for this run only; null keeps the saved one.</summary>
    public int? Quality { get; init; }

    public const float WarmUpSeconds = 3f;
}

/// <summary>
/// The bench command. In the window it measures drawn frames in real time, as fast as the machine draws;
/// headless it steps <c>Seconds</c> of game time at 1/60 s a frame and measures the simulation alone
/// (its fps is simulated frames per second of wall time, its one-second windows are 60 frames).
/// </summary>
public static class Benchmark
{
    public static int Run(BenchOptions bench, SessionOptions options, TextWriter stdout, TextWriter stderr)
    {
        IGameSession session;
        try
        {
            session = GameSessions.Open(options, bench.Scene, () =>
            {
                if (bench.Level is { } level) Keys.SelectLevel.Set(level);
                foreach (var p in bench.Prefs) ScriptRunner.SetPref(p);
                if (bench.Quality is { } q) DisplaySettings.ApplyQuality(DisplaySettings.Presets[q]);
            });
        }
        catch (Exception ex) when (ex is SessionStartException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(ex.Message);
            return ScriptRunner.ScriptFault;
        }
        using (session)
        {
            if (SceneManager.activeScene?.name != bench.Scene)
            {
                stderr.WriteLine($"the scene '{bench.Scene}' did not load");
                return ScriptRunner.ExpectFailed;
            }
            // A scene that could not be built shows the error panel instead: its figures would be the panel's.
            if (Runtime.FindAnyByName(Kickstand.Game.Scenes.SceneErrorPanel.PanelName) is { activeInHierarchy: true } panel)
            {
                stderr.WriteLine($"the scene '{bench.Scene}' could not be built: {Kickstand.Engine.Ui.UiQuery.TextOf(panel.transform.Find("panel")?.Find("message")?.gameObject ?? panel)}");
                return ScriptRunner.ExpectFailed;
            }
            double? firstFrameMs = null;
            if (bench.Autopilot)
            {
                // Levels are set up by their managers' Start, so the driver is engaged after the first frame.
                long f0 = Stopwatch.GetTimestamp();
                session.Frame();
                firstFrameMs = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                if (GameAutopilot.Engage() == null)
                {
                    stderr.WriteLine($"no autopilot for this scene (\"{bench.Scene}\")");
                    return ScriptRunner.ScriptFault;
                }
            }
            var result = Measure(session, bench, options.Headless, firstFrameMs);
            GameAutopilot.Disengage();
            stdout.WriteLine(result.ToJson(bench, options.Headless));
            stdout.Flush();
            return ScriptRunner.Ok;
        }
    }

    public sealed record Result(int Frames, double Fps, double FrameP50, double FrameP99, double SimP50, double SimP99,
        double AllocPerFrame, int Gen0, double PeakWorkingSetMb, double? StartupMs, int Exceptions,
        double FirstFrameMs = 0, double FirstSecondMaxFrameMs = 0, long AllocatedBytes = 0,
        string? SoundOutput = null, double? SoundCpuPercent = null)
    {
        public string ToJson(BenchOptions b, bool headless)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("scene", b.Scene);
                if (b.Level is { } l) w.WriteNumber("level", l); else w.WriteNull("level");
                w.WriteBoolean("headless", headless);
                w.WriteBoolean("autopilot", b.Autopilot);
                if (b.Quality is { } q) w.WriteString("quality", DisplaySettings.PresetNames[q].ToLowerInvariant()); else w.WriteNull("quality");
                Num(w, "seconds", b.Seconds);
                w.WriteNumber("frames", Frames);
                Num(w, "fps", Math.Round(Fps, 1));
                Num(w, "frameMsP50", Math.Round(FrameP50, 3));
                Num(w, "frameMsP99", Math.Round(FrameP99, 3));
                Num(w, "simMsP50", Math.Round(SimP50, 3));
                Num(w, "simMsP99", Math.Round(SimP99, 3));
                Num(w, "allocBytesPerFrame", Math.Round(AllocPerFrame, 1));
                w.WriteNumber("allocatedBytes", AllocatedBytes);
                w.WriteNumber("gen0", Gen0);
                Num(w, "peakWorkingSetMB", Math.Round(PeakWorkingSetMb, 1));
                if (StartupMs is { } s) Num(w, "startupMs", Math.Round(s, 1)); else w.WriteNull("startupMs");
                Num(w, "firstFrameMs", Math.Round(FirstFrameMs, 1));
                Num(w, "firstSecondMaxFrameMs", Math.Round(FirstSecondMaxFrameMs, 1));
                w.WriteNumber("exceptions", Exceptions);
                if (SoundOutput is { } so) w.WriteString("soundOutput", so); else w.WriteNull("soundOutput");
                if (SoundCpuPercent is { } sc) Num(w, "soundCpuPercent", Math.Round(sc, 2)); else w.WriteNull("soundCpuPercent");
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        static void Num(Utf8JsonWriter w, string name, double v)
        {
            w.WritePropertyName(name);
            w.WriteRawValue(ScriptJson.Float(v));
        }
    }

    const int TieringPauseMs = 250;

    static Result Measure(IGameSession session, BenchOptions bench, bool headless, double? firstFrameDone)
    {
        const int HeadlessWindowFrames = 60;
        // Warm-up: headless counts game time (frames), in the window real time. Its first frame (the first after
        // the one that loaded the scene) and the slowest frame of its first second show the hitch a load leaves.
        // With the autopilot the first frame already ran (it engaged the driver): it arrives as firstFrameDone.
        double firstFrameMs = firstFrameDone ?? 0, firstSecondMaxMs = firstFrameDone ?? 0;
        var warm = Stopwatch.StartNew();
        int warmFrames = firstFrameDone != null ? 1 : 0;
        while (headless ? warmFrames < (int)(BenchOptions.WarmUpSeconds * 60) : warm.Elapsed.TotalSeconds < BenchOptions.WarmUpSeconds)
        {
            if (session.Closed) break;
            long f0 = Stopwatch.GetTimestamp();
            session.Frame();
            double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            if (warmFrames == 0) firstFrameMs = ms;
            // The first second of play: 60 frames headless, one second of real time in the window.
            if (headless ? warmFrames < 60 : warm.Elapsed.TotalSeconds <= 1.0) firstSecondMaxMs = Math.Max(firstSecondMaxMs, ms);
            warmFrames++;
            // Headless, the whole run takes well under a second of wall time: the runtime would still be running the
            // first, quickly compiled code of every hot method. Pausing after each second of game time lets it
            // count the calls and compile the optimised code in the background, as it does in the window.
            if (headless && warmFrames % 60 == 0) Thread.Sleep(TieringPauseMs);
        }

        int expected = headless ? (int)MathF.Ceiling(bench.Seconds * 60f) : (int)(bench.Seconds * 2000) + 1000;
        var frameMs = new List<double>(expected);
        var simMs = new List<double>(expected);
        var fpsWindows = new List<double>((int)bench.Seconds + 2);
        long allocated = 0;
        int gen0 = GC.CollectionCount(0);
        long windowStart = Stopwatch.GetTimestamp();
        int windowFrames = 0;
        var sound = (Runtime.AudioBackend as Audio.DesktopAudio)?.Output;
        var soundCpu0 = sound?.CpuTime ?? TimeSpan.Zero;
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            if (headless ? frameMs.Count >= expected : Stopwatch.GetElapsedTime(start).TotalSeconds >= bench.Seconds) break;
            if (session.Closed) break;
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            session.Frame();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - a;
            frameMs.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            simMs.Add(Runtime.LastSimulationSeconds * 1000.0);
            windowFrames++;
            double windowSeconds = Stopwatch.GetElapsedTime(windowStart, t1).TotalSeconds;
            if (headless ? windowFrames == HeadlessWindowFrames : windowSeconds >= 1.0)
            {
                fpsWindows.Add(windowFrames / windowSeconds);
                windowFrames = 0;
                windowStart = t1;
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        int frames = frameMs.Count;
        double totalSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The sound thread's share of one core over the measured time.
        double? soundCpuPercent = sound != null && totalSeconds > 0 ? (sound.CpuTime - soundCpu0).TotalSeconds / totalSeconds * 100.0 : null;
        // A run shorter than one window reports its overall rate.
        double fps = fpsWindows.Count > 0 ? Percentile(fpsWindows, 50) : (totalSeconds > 0 ? frames / totalSeconds : 0);

        using var me = Process.GetCurrentProcess();
        me.Refresh();
        double? startup = session.FirstFrameAt is { } first ? (first - me.StartTime).TotalMilliseconds : null;
        return new Result(frames, fps, Percentile(frameMs, 50), Percentile(frameMs, 99), Percentile(simMs, 50), Percentile(simMs, 99),
            frames > 0 ? (double)allocated / frames : 0, gen0, me.PeakWorkingSet64 / (1024.0 * 1024.0), startup, Log.ExceptionCount,
            firstFrameMs, firstSecondMaxMs, allocated, sound?.Description, soundCpuPercent);
    }

    /// <summary>Nearest-rank percentile of the values (0 when there are none).</summary>
    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
