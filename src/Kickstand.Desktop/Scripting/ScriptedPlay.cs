using System.Collections.Concurrent;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Game;
using Kickstand.Game.Vehicles;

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

    /// <summary>
    /// play --interactive: the lines come from <paramref name="input"/> one at a time; between them the game waits
    /// (the window stays alive, no game time passes). Each line is answered with one JSON object on
    /// <paramref name="stdout"/>; <paramref name="record"/>, when given, receives a script that replays the run.
    /// </summary>
    public static int RunInteractive(TextReader input, SessionOptions options, TextWriter stdout, TextWriter stderr,
        TextWriter? record = null, float timeLimit = ScriptParser.MaxInteractiveTime)
    {
        IGameSession session;
        try { session = GameSessions.Open(options with { FixedStep = true }); }
        catch (Exception ex) when (ex is SessionStartException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cannot start the game: {ex.Message}");
            return ScriptRunner.ScriptFault;
        }
        using (session)
        using (var lines = new LineQueue(input))
        {
            var runner = new ScriptRunner(session, stdout, stderr)
            {
                EngageAutopilot = GameAutopilot.Engage,
                DisengageAutopilot = GameAutopilot.Disengage,
                TimeLimit = timeLimit,
            };
            var play = new InteractivePlay(runner, session, () => lines.Next(session), stdout, record) { DescribePlayer = PlayerReport.Write };
            int code = play.Run();
            Log.Info($"quitting in scene '{SceneManager.activeScene?.name}' at the end of the input");
            if (Log.ExceptionCount > 0) stderr.WriteLine($"note: {Log.ExceptionCount} exception(s) in game components were logged during the session");
            return code;
        }
    }

    /// <summary>
    /// The tester's lines, read on a thread of their own so that the window is looked after while nobody types.
    /// </summary>
    sealed class LineQueue : IDisposable
    {
        readonly BlockingCollection<string?> lines = new();
        readonly Thread reader;

        public LineQueue(TextReader input)
        {
            reader = new Thread(() =>
            {
                try
                {
                    string? line;
                    while ((line = input.ReadLine()) != null) lines.Add(line);
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException) { }
                try { lines.Add(null); } catch (InvalidOperationException) { }
            }) { IsBackground = true, Name = "play input" };
            reader.Start();
        }

        /// <summary>The next line, or null at the end of the input or once the window was closed.</summary>
        public string? Next(IGameSession session)
        {
            while (true)
            {
                if (lines.TryTake(out var line, session.HasWindow ? 15 : 200)) return line;
                if (!session.Idle()) return null;
            }
        }

        public void Dispose() => lines.CompleteAdding();
    }
}
