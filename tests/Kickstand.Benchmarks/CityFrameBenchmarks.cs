using BenchmarkDotNet.Attributes;
using Kickstand.Game.State;

namespace Kickstand.Benchmarks;

/// <summary>
/// One simulated frame (1/60 s) of "Metro City" at its busiest level, headless: the city's traffic (its drivers, their
/// bodies and wheels, the lights they stop at), the people on the pavements and at the kerbs, and the player's car
/// driven by the autopilot. Each iteration loads the level afresh and measures the same ten seconds of driving, from
/// sixteen seconds in: past the first gate (its fireworks, the next gate shown) and the physics world's early growth
/// of its contact stores, before the second gate. <c>MemoryDiagnoser</c> shows the bytes a frame allocates.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class CityFrameBenchmarks : AutopilotFrame
{
    const int FramesPerIteration = 600, WarmFrames = 960;

    [Params(10)]
    public int Level { get; set; }

    [IterationSetup]
    public void StartDrive() => StartDrive(SceneNames.MetroCity, Level, WarmFrames);
}
