/*
 * Builds the `soak` command, which gathers its options into a SoakOptions and a SessionOptions and
 * passes both to Soak.Run, whose result is the exit code. The number options are nullable, so an
 * absent one reaches the action as null and gets its default there; the descriptions repeat those
 * defaults and must change with them.
 */
using System.CommandLine;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;

namespace Kickstand.Desktop.Commands;

/// <summary><c>soak --seed N --frames-per-scene F [--rounds R] [--script-out PATH] [--window]</c>: random play over every scene, headless or in a window.</summary>
static class SoakCommand
{
    public static Command Create()
    {
        // Built here rather than taken from CommonOptions because its description names a default;
        // the accepted range is the same as there.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seeds the random play and the game, so that the run repeats (default 1)",
            CustomParser = r => GameOptions.WholeNumber(r, "--seed", int.MinValue, int.MaxValue),
        };
        var frames = new Option<int?>("--frames-per-scene")
        {
            HelpName = "F",
            Description = "Frames played in each scene per round (default 3000)",
            CustomParser = r => GameOptions.WholeNumber(r, "--frames-per-scene", 1, 100_000_000),
        };
        var rounds = new Option<int?>("--rounds")
        {
            HelpName = "R",
            Description = "Times every scene is visited (memory is compared between rounds; default 1)",
            CustomParser = r => GameOptions.WholeNumber(r, "--rounds", 1, 100_000),
        };
        var scriptOut = new Option<string?>("--script-out")
        {
            HelpName = "PATH",
            Description = "Write the lines played here, as a script that replays the run (default soak-SEED.txt)",
            CustomParser = r => GameOptions.NewFile(r, "--script-out", "soak.txt"),
        };
        var dataDir = CommonOptions.DataDir("a fresh temporary folder, removed afterwards");
        var window = new Option<bool>("--window") { Description = "Play in a window (needs a display) instead of headless; frames over 100 ms are counted" };
        var cmd = new Command("soak", "Random play over every scene: counts exceptions and errors, samples memory; prints one JSON line; exit 0 when clean")
        {
            seed, frames, rounds, scriptOut, dataDir, window,
        };
        cmd.SetAction(r =>
        {
            // One seed serves the random play, the session and the default script name, so they
            // cannot drift apart: --seed 7 alone gives 3000 frames per scene, one round and
            // soak-7.txt.
            int s = r.GetValue(seed) ?? 1;
            var soak = new SoakOptions(s, r.GetValue(frames) ?? 3000, r.GetValue(rounds) ?? 1, r.GetValue(scriptOut) ?? $"soak-{s}.txt");
            // The game's log goes to its file; the terminal gets the soak's own findings.
            Log.ToStderr = false;
            // The session is headless unless --window is given, hence the negation. Stdout is
            // claimed as the call is made, so the writer passed on is the one that still reaches
            // the real stdout.
            return Soak.Run(soak, new SessionOptions(Headless: !r.GetValue(window), r.GetValue(dataDir), Seed: s), StdoutGuard.Claim(), Console.Error);
        });
        return cmd;
    }
}
