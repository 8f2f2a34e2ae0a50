using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Engine.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Game;
using Kickstand.Game.Modes;

namespace Kickstand.Benchmarks;

/// <summary>
/// One simulated frame (1/60 s) of a ride level while the autopilot rides it, headless. Every iteration loads the
/// level afresh and measures the same ten seconds of riding: run on and on, the autopilot reaches the finish after
/// about a minute of game time, the bike stands still and a frame costs a tenth of a riding one (that is how this
/// benchmark once read 17 µs while `bench` measured 0.14–0.31 ms).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class RideFrameBenchmarks
{
    const int FramesPerIteration = 600;
    HeadlessHost? host;

    [Params("bikegamplay", "bicyclegameplay")]
    public string Scene { get; set; } = "bikegamplay";

    [Params(10)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        AdSettings.Mode = AdMode.Instant;
        host = new HeadlessHost(null, GameSetup.Configure);
    }

    [IterationSetup]
    public void StartRide()
    {
        PlayerPrefs.SetInt("SelectLevel", Level);
        host!.Load(Scene);
        host.Frames(2);
        Autopilot.Engage();
        // Past the warm-up: lists sized, meshes built, the rider under way.
        host.Frames(180);
    }

    [Benchmark]
    public void Frame() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
