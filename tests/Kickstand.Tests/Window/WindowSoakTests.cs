/*
 * Runs the game's own soak command once in a separate process on a virtual display, then judges it
 * by its exit code and the JSON report that ends its output. The report, script and game data go
 * under a temporary folder that is deleted afterwards.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Kickstand.Tests.Window;

/// <summary>Minutes of random play in a real window: what the headless soak cannot see (drawing, sound, the window's own input).</summary>
public sealed class WindowSoakTests(ITestOutputHelper output) : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-wsoak-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [LongWindowFact]
    public void Random_play_in_a_window_over_every_scene_raises_nothing_and_counts_its_stalls()
    {
        Directory.CreateDirectory(dir);
        using var display = new VirtualDisplay();
        var run = GameProcess.Run(
            ["soak", "--window", "--seed", "11", "--frames-per-scene", "500", "--data-dir", Path.Combine(dir, "data"), "--script-out", Path.Combine(dir, "soak.txt")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromMinutes(20));
        output.WriteLine(run.Stdout);
        Assert.True(run.ExitCode == 0, run.Stderr + run.Stdout);
        // The report is the last line of output; trimming first keeps a trailing newline from
        // making that line empty.
        using var doc = JsonDocument.Parse(run.Stdout.Trim().Split('\n')[^1]);
        var r = doc.RootElement;
        var registered = Kickstand.Game.GameSetup.Builders.Select(b => b.Name).Order(StringComparer.Ordinal).ToArray();
        // The arrays are compared in sequence, so the report must list each registered scene in
        // ordinal name order.
        Assert.Equal(registered, r.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToArray());
        Assert.True(r.GetProperty("frames").GetInt32() >= registered.Length * 500);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());
        // Stalls are only printed, so a slow machine does not fail the test.
        output.WriteLine($"frames over 100 ms: {r.GetProperty("framesOver100ms").GetInt32()} of {r.GetProperty("frames").GetInt32()}, longest {r.GetProperty("longestFrameMs").GetDouble()} ms");
    }
}
