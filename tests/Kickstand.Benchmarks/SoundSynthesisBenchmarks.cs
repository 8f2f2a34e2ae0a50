using BenchmarkDotNet.Attributes;
using Kickstand.Game.Startup;

namespace Kickstand.Benchmarks;

/// <summary>
/// What making the game's sounds costs: all seven clips at start-up, and the four radio stations that are made
/// the first time they are tuned in (both uncached).
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark]
    public int AllClips() => Total(SoundClips.SynthesiseAll());

    [Benchmark]
    public int OnDemandRadioStations() => Total(RadioStations.SynthesiseOnDemand());

    static int Total(float[][] clips)
    {
        int n = 0;
        foreach (var c in clips) n += c.Length;
        return n;
    }
}
