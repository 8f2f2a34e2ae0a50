/*
 * Runs Benchmark.Run headless with string writers in place of the console and checks its contract:
 * exit code 0 with one JSON line on stdout, or a non-zero code with the reason on stderr and
 * nothing on stdout. A level that fails to build gives 1, and a request that cannot be measured
 * gives 2. The percentile helper behind such figures is tested directly on small lists.
 */
using System.Text.Json;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;

namespace Kickstand.Tests.Scripting;

public class BenchTests
{
    [Fact]
    public void Headless_bench_prints_one_json_line_with_every_figure()
    {
        Log.ToStderr = false;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Benchmark.Run(new BenchOptions("OTMainMenu", Level: 2, Seconds: 2f), new SessionOptions(Headless: true, Seed: 1), stdout, stderr);
        // The captured stderr is the assertion message, so a failing run shows its own reason.
        Assert.True(code == 0, stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        var r = doc.RootElement;
        Assert.Equal("OTMainMenu", r.GetProperty("scene").GetString());
        Assert.Equal(2, r.GetProperty("level").GetInt32());
        // Headless: 2 s of game time at 60 frames a second, after the warm-up.
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        // Timings and memory differ from machine to machine, so these figures are checked only for
        // being present and not negative. A missing property throws in GetProperty, and the name
        // passed to Assert.True tells which figure was negative.
        foreach (var name in new[] { "fps", "frameMsP50", "frameMsP99", "simMsP50", "simMsP99", "allocBytesPerFrame", "allocatedBytes", "peakWorkingSetMB", "startupMs", "firstFrameMs", "firstSecondMaxFrameMs" })
            Assert.True(r.GetProperty(name).GetDouble() >= 0, name);
        Assert.True(r.GetProperty("frameMsP99").GetDouble() >= r.GetProperty("frameMsP50").GetDouble());
        // The slowest frame of the first second includes the first frame after the load.
        Assert.True(r.GetProperty("firstSecondMaxFrameMs").GetDouble() >= r.GetProperty("firstFrameMs").GetDouble());
        Assert.True(r.GetProperty("fps").GetDouble() > 0);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void Bench_of_a_level_that_cannot_be_built_says_so_instead_of_measuring_the_error_panel()
    {
        Log.ToStderr = false;
        string file = Kickstand.Game.Scenes.Levels.LevelFile.PathOf("bike", 3);
        // The test changes the level file on disk, so its text is kept here and written back in
        // the finally block. Without that, later tests that load bike level 3 would read the
        // broken file.
        string saved = File.ReadAllText(file);
        try
        {
            // Renaming the key leaves valid JSON that lacks timeforlevel, so the failure comes
            // from building the level and the message has to name the missing key.
            File.WriteAllText(file, saved.Replace("\"timeforlevel\"", "\"timeforlvl\""));
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = Benchmark.Run(new BenchOptions("bikegamplay", 3, 1f), new SessionOptions(Headless: true), stdout, stderr);
            Assert.Equal(1, code);
            Assert.Contains("could not be built", stderr.ToString());
            Assert.Contains("timeforlevel", stderr.ToString());
            // Empty stdout matters to a caller that parses it: a failed run must not leave figures
            // that look like a measurement.
            Assert.Equal("", stdout.ToString());
        }
        finally { File.WriteAllText(file, saved); }
    }

    /// <summary>
    /// The first case fails on the scene name. The second names a real scene but asks for an
    /// autopilot there, which it does not have.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", false, "unknown scene 'Nowhere'")]
    [InlineData("OTMainMenu", true, "no autopilot for this scene")]
    public void Bench_refuses_what_it_cannot_measure(string scene, bool autopilot, string message)
    {
        Log.ToStderr = false;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Benchmark.Run(new BenchOptions(scene, null, 1f, autopilot), new SessionOptions(Headless: true), stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// Nearest rank picks an actual value from the sorted list instead of interpolating. For 1 to 5
    /// at 50 percent the rank is 0.5 times 5, rounded up to 3, which gives 3; at 99 percent 4.95
    /// rounds up to 5, which gives 5. An empty list gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 50, 3)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 99, 5)]
    [InlineData(new double[] { 7 }, 99, 7)]
    [InlineData(new double[0], 50, 0)]
    public void Percentiles_are_nearest_rank(double[] values, double p, double expected)
    {
        Assert.Equal(expected, Benchmark.Percentile(values.ToList(), p));
    }
}
