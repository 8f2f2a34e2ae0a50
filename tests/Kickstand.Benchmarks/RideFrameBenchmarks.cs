using BenchmarkDotNet.Attributes;

namespace Kickstand.Benchmarks;

/// <summary>
/// One simulated frame (1/60 s) of a ride level while the autopilot rides it, headless. Every iteration loads the
/// level afresh and measures the same ten seconds of riding: run on and on, the autopilot reaches the finish after
/// about a minute of game time, the bike stands still and a frame costs a tenth of a riding one (that is how this
/// benchmark once read 17 µs while `bench` measured 0.14–0.31 ms).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class RideFrameBenchmarks : AutopilotFrame
{
    const int FramesPerIteration = 600;

    [Params("bikegamplay", "bicyclegameplay")]
    public string Scene { get; set; } = "bikegamplay";

    [Params(10)]
    public int Level { get; set; }

    // Past the warm-up: lists sized, meshes built, the rider under way.
    [IterationSetup]
    public void StartRide() => StartDrive(Scene, Level, 180);
}
