using BenchmarkDotNet.Attributes;
using Kickstand.Game.Startup;

namespace Kickstand.Benchmarks;

/// <summary>What making the game's sounds costs at start-up (all seven clips, uncached).</summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmarks
{
    [Benchmark]
    public int AllClips()
    {
        int n = 0;
        foreach (var c in SoundClips.SynthesiseAll()) n += c.Length;
        return n;
    }
}
