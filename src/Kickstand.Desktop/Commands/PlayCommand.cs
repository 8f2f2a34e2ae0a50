using System.CommandLine;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;

namespace Kickstand.Desktop.Commands;

/// <summary><c>play SCRIPT [--headless] [--data-dir DIR] [--ads MODE] [--seed N] [--time-limit S]</c>: plays the game from a script.</summary>
static class PlayCommand
{
    /// <summary>A script larger than this is not a script (64 MiB is some two million lines).</summary>
    public const int MaxScriptBytes = 64 << 20;

    public static Command Create()
    {
        var script = new Argument<string>("SCRIPT") { Description = "The play script (see the README: one command per line, # starts a comment)" };
        var headless = CommonOptions.Headless();
        var dataDir = CommonOptions.DataDir("a fresh temporary folder, removed afterwards");
        var ads = CommonOptions.Ads();
        var seed = CommonOptions.Seed();
        var timeLimit = new Option<double?>("--time-limit")
        {
            HelpName = "SECONDS",
            Description = $"Game time the whole script may take (default {ScriptParser.DefaultTimeLimit:0} s; at most ten days)",
            CustomParser = r => GameOptions.Seconds(r, "--time-limit", 864_000),
        };
        var cmd = new Command("play", "Plays the game from a script; exit 0 all held, 1 an expect failed, 2 a bad script") { script, headless, dataDir, ads, seed, timeLimit };
        cmd.SetAction(r =>
        {
            if (Read(r.GetValue(script) ?? "", out string text) is { } problem)
            {
                Console.Error.WriteLine($"kickstand: {problem}");
                return 2;
            }
            // stdout carries only the script's print lines; everything the game says goes to stderr.
            Log.ToStderr = true;
            var options = new SessionOptions(r.GetValue(headless), r.GetValue(dataDir), r.GetValue(ads), r.GetValue(seed));
            float limit = (float)(r.GetValue(timeLimit) ?? ScriptParser.DefaultTimeLimit);
            return ScriptedPlay.Run(text, options, StdoutGuard.Claim(), Console.Error, limit);
        });
        return cmd;
    }

    /// <summary>Reads the script file; returns why it cannot be a script (one line for the user), or null.</summary>
    internal static string? Read(string path, out string text)
    {
        text = "";
        if (string.IsNullOrWhiteSpace(path)) return "SCRIPT: needs the path of a script file, not an empty value";
        string shown = ScriptParser.Excerpt(path);
        if (Directory.Exists(path)) return $"SCRIPT: '{shown}' is a folder, not a script file";
        if (!File.Exists(path)) return $"SCRIPT: '{shown}' does not exist";
        // Through a size cap and only from a plain file: /dev/zero or a pipe would be read for ever.
        var bytes = PlainFile.ReadCapped(path, MaxScriptBytes, out var whyNot);
        if (bytes == null) return $"SCRIPT: cannot read '{shown}': {ScriptParser.Printable(whyNot ?? "")}";
        return ScriptParser.Decode(bytes, out text) is { } why ? $"SCRIPT: '{shown}' cannot be a script: {why}" : null;
    }
}
