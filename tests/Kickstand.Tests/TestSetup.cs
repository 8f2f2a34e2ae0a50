using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Game;

// The engine is one per process (static clocks, singletons): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kickstand.Tests;

/// <summary>A headless game for one test: the game's scenes registered, a temporary save folder, fails on component exceptions.</summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; }
    bool checkedFaults;

    public GameHost(string? dataDir = null)
    {
        Log.ToStderr = false;
        Host = new HeadlessHost(dataDir, GameSetup.Configure);
    }

    public static GameHost InScene(string scene, string? dataDir = null)
    {
        var g = new GameHost(dataDir);
        g.Host.Load(scene);
        return g;
    }

    /// <summary>Asserts that no component threw so far.</summary>
    public void AssertNoFaults()
    {
        checkedFaults = true;
        Assert.Equal(0, Log.ExceptionCount);
    }

    public void Dispose()
    {
        int faults = Log.ExceptionCount;
        Host.Dispose();
        if (!checkedFaults) Assert.True(faults == 0, $"{faults} component exception(s) were logged during the test");
    }
}
