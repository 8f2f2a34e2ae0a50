using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Game;

namespace Kickstand.Desktop.Scripting;

/// <summary>The play command: opens the game where a player's run does (the start-up scene) and plays a script on it.</summary>
public static class ScriptedPlay
{
    /// <returns>0 every line ran and every expect held; 1 an expect failed; 2 the script is wrong (see <see cref="ScriptRunner"/>).</returns>
    /// <param name="timeLimit">Game seconds the whole script may take.</param>
    public static int Run(string scriptText, SessionOptions options, TextWriter stdout, TextWriter stderr, float timeLimit = ScriptParser.DefaultTimeLimit)
    {
        var script = ScriptParser.Parse(scriptText);
        if (!script.Ok)
        {
            script.WriteErrors(stderr);
            return ScriptRunner.ScriptFault;
        }
        IGameSession session;
        try { session = GameSessions.Open(options); }
        catch (Exception ex) when (ex is SessionStartException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cannot start the game: {ex.Message}");
            return ScriptRunner.ScriptFault;
        }
        using (session)
        {
            var runner = new ScriptRunner(session, stdout, stderr)
            {
                EngageAutopilot = GameAutopilot.Engage,
                DisengageAutopilot = GameAutopilot.Disengage,
                TimeLimit = timeLimit,
            };
            int code = runner.Run(script);
            Log.Info($"quitting in scene '{SceneManager.activeScene?.name}' at the end of the script");
            if (Log.ExceptionCount > 0) stderr.WriteLine($"note: {Log.ExceptionCount} exception(s) in game components were logged during the script");
            return code;
        }
    }
}
