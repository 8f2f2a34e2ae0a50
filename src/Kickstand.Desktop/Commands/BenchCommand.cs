using System.CommandLine;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;

namespace Kickstand.Desktop.Commands;

/// <summary><c>bench --scene NAME [--level N] [--seconds S] [--headless] [--autopilot]</c>: measures the game's speed in one scene.</summary>
static class BenchCommand
{
    public static Command Create()
    {
        var scene = new Option<string>("--scene") { Description = "The scene to measure, by name", Required = true };
        var level = new Option<int?>("--level") { Description = "Written to \"SelectLevel\" before the scene loads" };
        var seconds = new Option<float>("--seconds") { Description = "How long to measure after a 3 s warm-up", DefaultValueFactory = _ => 20f };
        var headless = CommonOptions.Headless();
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the driver ride the level while measuring" };
        var dataDir = CommonOptions.DataDir("a fresh temporary folder, removed afterwards");
        var ads = CommonOptions.Ads();
        var seed = CommonOptions.Seed();
        seconds.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<float>();
            if (!(v > 0f && v <= 600f)) r.AddError("--seconds must be more than 0 and at most 600");
        });
        var cmd = new Command("bench", "Measures frames, frame and simulation times, allocations and memory; prints one JSON line")
        {
            scene, level, seconds, headless, autopilot, dataDir, ads, seed,
        };
        cmd.SetAction(r =>
        {
            Log.ToStderr = true;
            var options = new SessionOptions(r.GetValue(headless), r.GetValue(dataDir), r.GetValue(ads), r.GetValue(seed) ?? 1, Unthrottled: true);
            var bench = new BenchOptions(r.GetValue(scene)!, r.GetValue(level), r.GetValue(seconds), r.GetValue(autopilot));
            return Benchmark.Run(bench, options, StdoutGuard.Claim(), Console.Error);
        });
        return cmd;
    }
}
