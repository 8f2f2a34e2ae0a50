/*
 * Builds the `bench` command: its options with their parsers, and an action that checks what the
 * parsers could not, then hands the run to Benchmark.Run. The level is checked against the chosen
 * scene first, then each --set value is turned into a command, and either failure prints one line
 * to stderr and ends with exit code 2 before anything is measured. Only after those checks is
 * stdout claimed for the result, and the code Benchmark.Run returns becomes the command's own.
 */
using System.CommandLine;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Game.Modes;

namespace Kickstand.Desktop.Commands;

/// <summary><c>bench --scene NAME [--level N] [--seconds S] [--headless] [--autopilot] [--quality low|medium|high]</c>: measures the game's speed in one scene.</summary>
static class BenchCommand
{
    public static Command Create()
    {
        var scene = new Option<string>("--scene")
        {
            Description = "The scene to measure, by name",
            Required = true,
            CustomParser = r => GameOptions.NonBlank(r, "--scene", "a scene name") ?? "",
        };
        var level = new Option<int?>("--level")
        {
            Description = "Written to \"SelectLevel\" before the scene loads (a ride scene takes 1 to its number of levels)",
            CustomParser = r => GameOptions.WholeNumber(r, "--level", 1, 999),
        };
        // The option holds a plain float, so a null from the parser needs a number here: it
        // becomes 20, the same as when the option is left out. Keep the two figures equal.
        var seconds = new Option<float>("--seconds")
        {
            Description = "How long to measure after a 3 s warm-up (at most 600)",
            DefaultValueFactory = _ => 20f,
            CustomParser = r => (float)(GameOptions.Seconds(r, "--seconds", 600) ?? 20),
        };
        var headless = CommonOptions.Headless();
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the driver ride the level while measuring" };
        var set = new Option<string[]>("--set")
        {
            Description = "A saved value written before the scene loads, as a script's set line has it: \"KEY int|float|string VALUE\" (may be given more than once)",
            AllowMultipleArgumentsPerToken = false,
        };
        var dataDir = CommonOptions.DataDir("a fresh temporary folder, removed afterwards");
        var ads = CommonOptions.Ads();
        var seed = CommonOptions.Seed();
        var cmd = new Command("bench", "Measures frames, frame and simulation times, allocations and memory; prints one JSON line")
        {
            scene, level, seconds, headless, autopilot, set, dataDir, ads, seed, GameOptions.Quality,
        };
        cmd.SetAction(r =>
        {
            // A level the scene does not have would be measured as another one and reported as this one.
            string sceneName = r.GetValue(scene)!;
            // Only a scene that ByPlayScene matches to a mode with levels is checked; for any
            // other, the parser's 1 to 999 is the sole limit. With a LevelCount of 10, --level 12
            // stops here with exit code 2.
            if (r.GetValue(level) is { } l && GameModes.ByPlayScene(sceneName) is { LevelCount: > 0 } mode && l > mode.LevelCount)
            {
                Console.Error.WriteLine($"kickstand: --level: the scene '{sceneName}' has levels 1 to {mode.LevelCount}, not {l}");
                return 2;
            }
            var prefs = new List<SetPrefCommand>();
            foreach (var line in r.GetValue(set) ?? Array.Empty<string>())
            {
                // Putting "set " in front makes the value a script line, so the script parser's
                // own rules apply: "COINS int 5" is read as "set COINS int 5". A value that gives
                // no command, several, or one of another kind is refused below even when the
                // parser reports no error.
                var parsed = ScriptParser.Parse("set " + line);
                if (parsed.Errors.Count > 0 || parsed.Commands.Count != 1 || parsed.Commands[0] is not SetPrefCommand c)
                {
                    Console.Error.WriteLine($"kickstand: --set: '{line}': " + (parsed.Errors.Count > 0 ? parsed.Errors[0].Reason : "must be KEY int|float|string VALUE"));
                    return 2;
                }
                prefs.Add(c);
            }
            Log.ToStderr = true;
            // Without --seed the run takes seed 1, so repeated measurements start from the same
            // randomness.
            var options = new SessionOptions(r.GetValue(headless), r.GetValue(dataDir), r.GetValue(ads), r.GetValue(seed) ?? 1, Unthrottled: true);
            var bench = new BenchOptions(r.GetValue(scene)!, r.GetValue(level), r.GetValue(seconds), r.GetValue(autopilot)) { Prefs = prefs, Quality = r.GetValue(GameOptions.Quality) };
            return Benchmark.Run(bench, options, StdoutGuard.Claim(), Console.Error);
        });
        return cmd;
    }
}
