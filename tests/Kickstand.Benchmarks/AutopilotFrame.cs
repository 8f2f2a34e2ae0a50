using BenchmarkDotNet.Attributes;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting;
using Kickstand.Platform.Ads;
using Kickstand.Engine.Storage;
using Kickstand.Game;
using Kickstand.Game.Modes;
using Kickstand.Game.State;

namespace Kickstand.Benchmarks;

/// <summary>
/// One simulated frame (1/60 s) of a level while the autopilot plays it, headless. Each iteration loads the level
/// afresh and drives on to the same point before its frames are measured (see the derived benchmarks for why).
/// </summary>
public abstract class AutopilotFrame
{
    HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStderr = false;
        AdSettings.Mode = AdMode.Instant;
        host = new HeadlessHost(null, GameSetup.Configure);
    }

    /// <summary>Loads <paramref name="scene"/> at <paramref name="level"/>, hands it to the autopilot and runs <paramref name="warmFrames"/> frames.</summary>
    protected void StartDrive(string scene, int level, int warmFrames)
    {
        PlayerPrefs.SetInt(Keys.SelectLevel, level);
        host!.Load(scene);
        host.Frames(2);
        Autopilot.Engage();
        host.Frames(warmFrames);
    }

    [Benchmark]
    public void Frame() => Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}
