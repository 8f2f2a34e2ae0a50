using System.CommandLine;
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;

namespace Kickstand.Desktop.Commands;

/// <summary><c>play SCRIPT [--headless] [--data-dir DIR] [--ads MODE] [--seed N]</c>: plays the game from a script.</summary>
static class PlayCommand
{
    public static Command Create()
    {
        var script = new Argument<FileInfo>("SCRIPT") { Description = "The play script (see the README: one command per line, # starts a comment)" };
        var headless = CommonOptions.Headless();
        var dataDir = CommonOptions.DataDir("a fresh temporary folder, removed afterwards");
        var ads = CommonOptions.Ads();
        var seed = CommonOptions.Seed();
        var cmd = new Command("play", "Plays the game from a script; exit 0 all held, 1 an expect failed, 2 a bad script") { script, headless, dataDir, ads, seed };
        cmd.SetAction(r =>
        {
            var file = r.GetValue(script)!;
            string text;
            try { text = File.ReadAllText(file.FullName); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the script {file.FullName}: {ex.Message}");
                return 2;
            }
            // stdout carries only the script's print lines; everything the game says goes to stderr.
            Log.ToStderr = true;
            var options = new SessionOptions(r.GetValue(headless), r.GetValue(dataDir), r.GetValue(ads), r.GetValue(seed));
            return ScriptedPlay.Run(text, options, StdoutGuard.Claim(), Console.Error);
        });
        return cmd;
    }
}
