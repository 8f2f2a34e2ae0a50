using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;

namespace Kickstand.Tests.Scripting;

/// <summary>Random play over every scene the game registers, short enough for every test run.</summary>
public sealed class SoakTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-soak-" + Guid.NewGuid().ToString("N"));

    public SoakTests() { Directory.CreateDirectory(dir); Log.ToStderr = false; }
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Random_play_over_every_scene_raises_nothing_and_its_lines_replay_the_run()
    {
        const int frames = 2500;
        string scriptPath = Path.Combine(dir, "soak.txt");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Soak.Run(new SoakOptions(Seed: 3, FramesPerScene: frames, ScriptOut: scriptPath), new SessionOptions(Headless: true, Seed: 3), stdout, stderr);
        Assert.True(code == 0, stderr.ToString() + stdout);

        using var doc = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        var r = doc.RootElement;
        // Every scene the game registers, whoever added it.
        var registered = Kickstand.Game.GameSetup.Builders.Select(b => b.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(registered, r.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToArray());
        Assert.True(r.GetProperty("frames").GetInt32() >= registered.Length * frames);
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(0, r.GetProperty("errors").GetInt32());

        // The lines it played are a script: pressed buttons, held keys and sliders among them, and it replays cleanly.
        // When random play quit the game, the run went on in a new start: each start is a script of its own.
        int parts = r.GetProperty("parts").GetInt32();
        string all = string.Concat(Enumerable.Range(0, parts).Select(i => File.ReadAllText(Soak.PartPath(scriptPath, i))));
        foreach (var kind in new[] { "\nscene ", "\npress ", "\nkey ", "\nframes " }) Assert.Contains(kind, all);
        for (int i = 0; i < parts; i++)
        {
            var replayErr = new StringWriter();
            int replay = ScriptedPlay.Run(File.ReadAllText(Soak.PartPath(scriptPath, i)), new SessionOptions(Headless: true, Seed: 3), TextWriter.Null, replayErr);
            // The last line of a part that quit the game is where the replay stops too.
            Assert.True(replay == 0 || (i < parts - 1 && replayErr.ToString().Contains("the game quit here")), replayErr.ToString());
            Assert.Equal(0, Log.ExceptionCount);
        }
    }
}
