using System.CommandLine;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;

namespace Kickstand.Desktop.Commands;

/// <summary><c>play SCRIPT [--headless] [--data-dir DIR] [--ads MODE] [--seed N] [--time-limit S] [--fixed-step]</c> or <c>play --interactive [--record FILE]</c>: plays the game from a script.</summary>
static class PlayCommand
{
    /// <summary>A script larger than this is not a script (64 MiB is some two million lines).</summary>
    public const int MaxScriptBytes = 64 << 20;

    public static Command Create()
    {
        var script = new Argument<string?>("SCRIPT")
        {
            Description = "The play script (see the README: one command per line, # starts a comment); left out with --interactive",
            Arity = ArgumentArity.ZeroOrOne,
        };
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
        var interactive = new Option<bool>("--interactive")
        {
            Description = "Read the script's lines from standard input one at a time; the game's time stands still between them and each line is answered with one JSON line",
        };
        var record = new Option<string?>("--record")
        {
            HelpName = "FILE",
            Description = "With --interactive: write the lines as a script that replays the same run",
        };
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "In the window, step every frame by 1/60 s of game time as headless does (a recorded session replays exactly)",
        };
        var cmd = new Command("play", "Plays the game from a script; exit 0 all held, 1 an expect failed, 2 a bad script")
            { script, headless, dataDir, ads, seed, timeLimit, interactive, record, fixedStep };
        cmd.SetAction(r =>
        {
            string? path = r.GetValue(script);
            bool live = r.GetValue(interactive);
            string? recordPath = r.GetValue(record);
            if (live && path != null) return Usage("SCRIPT: --interactive reads its lines from standard input: leave out the script file");
            if (!live && recordPath != null) return Usage("--record: only with --interactive (a script file is already a record)");
            string text = "";
            if (!live && Read(path ?? "", out text) is { } problem) return Usage(problem);
            int? chosenSeed = r.GetValue(seed);
            // A session that may be replayed needs its randomness named: one is chosen and written down.
            if (live && chosenSeed == null) chosenSeed = Random.Shared.Next(1, int.MaxValue);
            TextWriter? recordTo = null;
            if (recordPath != null && OpenRecord(recordPath, out recordTo) is { } why) return Usage(why);
            // stdout carries only the script's print lines; everything the game says goes to stderr.
            Log.ToStderr = true;
            var options = new SessionOptions(r.GetValue(headless), r.GetValue(dataDir), r.GetValue(ads), chosenSeed, FixedStep: r.GetValue(fixedStep));
            float? limit = (float?)r.GetValue(timeLimit);
            if (!live) return ScriptedPlay.Run(text, options, StdoutGuard.Claim(), Console.Error, limit ?? ScriptParser.DefaultTimeLimit);
            using (recordTo)
            {
                recordTo?.WriteLine($"# typed with play --interactive; replay: play FILE --seed {chosenSeed} --ads {Kickstand.Platform.Ads.AdSettings.Name(options.Ads)}");
                return ScriptedPlay.RunInteractive(Console.In, options, StdoutGuard.Claim(), Console.Error, recordTo, limit ?? ScriptParser.MaxInteractiveTime);
            }
        });
        return cmd;
    }

    static int Usage(string problem)
    {
        Console.Error.WriteLine($"kickstand: {problem}");
        return 2;
    }

    /// <summary>Opens the file the session's lines are recorded in; returns why it cannot be, or null.</summary>
    static string? OpenRecord(string path, out TextWriter? writer)
    {
        writer = null;
        if (string.IsNullOrWhiteSpace(path)) return "--record: needs a file path, not an empty value";
        string shown = ScriptParser.Excerpt(path);
        if (Directory.Exists(path)) return $"--record: '{shown}' is a folder, not a file";
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) return $"--record: the folder of '{shown}' does not exist";
        try
        {
            writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = false };
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"--record: cannot write '{shown}': {ScriptParser.Printable(ex.Message)}";
        }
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
