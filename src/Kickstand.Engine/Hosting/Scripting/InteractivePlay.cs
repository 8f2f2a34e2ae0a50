using System.Buffers;
using System.Text;
using System.Text.Json;
using Kickstand.Engine.Core;

namespace Kickstand.Engine.Hosting.Scripting;

/// <summary>
/// A script typed line by line: each line is read, run as a script line would be, and answered with one JSON object
/// on the output. Between lines nothing is stepped, so the game's time stands still however long the tester takes;
/// a line's own time is game time. The lines can be written out as a script that replays the same run.
/// </summary>
public sealed class InteractivePlay
{
    readonly ScriptRunner runner;
    readonly IScriptTarget target;
    readonly Func<string?> nextLine;
    readonly TextWriter output;
    readonly TextWriter? record;
    readonly ArrayBufferWriter<byte> buffer = new(1024);

    /// <summary>Writes the player's vehicle as the property "vehicle" (null where the scene has none).</summary>
    public Action<Utf8JsonWriter>? DescribePlayer { get; init; }

    /// <param name="nextLine">Blocks until the tester's next line; null at the end of the input.</param>
    /// <param name="record">Where the lines go as a replayable script, or null.</param>
    public InteractivePlay(ScriptRunner runner, IScriptTarget target, Func<string?> nextLine, TextWriter output, TextWriter? record = null)
    {
        this.runner = runner;
        this.target = target;
        this.nextLine = nextLine;
        this.output = output;
        this.record = record;
    }

    /// <summary>Reads and runs lines until <c>quit</c>, the end of the input, or the game's end. Returns 0.</summary>
    public int Run()
    {
        runner.BeginSession();
        Report(w => w.WriteBoolean("ready", true));
        int number = 0;
        while (!target.Closed && !Runtime.QuitRequested)
        {
            string? text = nextLine();
            if (text == null) break;
            number++;
            var command = ScriptParser.ParseOne(number, text, out string? parseError);
            var result = parseError != null ? new ScriptRunner.LineResult(ScriptRunner.ScriptFault, parseError, 0)
                : command == null ? new ScriptRunner.LineResult(ScriptRunner.Ok, null, 0)
                : runner.RunOne(command);
            Record(text.Trim(), command, parseError, result);
            int n = number;
            Report(w =>
            {
                w.WriteNumber("line", n);
                w.WriteString("input", ScriptParser.Printable(text.Trim()));
                w.WriteString("result", result.Code switch { ScriptRunner.Ok => "ok", ScriptRunner.ExpectFailed => "failed", _ => "error" });
                if (result.Message != null) w.WriteString("error", ScriptParser.Printable(result.Message));
                w.WriteNumber("frames", result.Frames);
            });
            if (command is QuitCommand && result.Code == ScriptRunner.Ok) break;
        }
        record?.Flush();
        return ScriptRunner.Ok;
    }

    void Report(Action<Utf8JsonWriter> head)
    {
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer, ScriptJson.Options))
        {
            w.WriteStartObject();
            head(w);
            var scene = SceneManager.activeScene;
            if (scene == null) w.WriteNull("scene"); else w.WriteString("scene", scene.name);
            w.WritePropertyName("time");
            ScriptJson.WriteFloat(w, Time.time);
            w.WriteNumber("frame", runner.FramesRun);
            if (DescribePlayer != null) DescribePlayer(w); else w.WriteNull("vehicle");
            w.WriteEndObject();
        }
        output.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        output.Flush();
    }

    /// <summary>
    /// The line as a replay needs it: what ran, as typed; what stepped frames and then failed, as that many frames
    /// (the game went on for them); pictures and lines that did nothing, as comments, so the replay runs headless too.
    /// </summary>
    void Record(string text, ScriptCommand? command, string? parseError, ScriptRunner.LineResult result)
    {
        if (record == null || text.Length == 0) return;
        string line = ScriptParser.Printable(text);
        if (parseError != null) record.WriteLine($"# not understood: {line}");
        else if (command == null) record.WriteLine(line); // a comment as typed
        else if (command is ScreenshotCommand or ShotsCommand or QuitCommand) record.WriteLine($"# {line}");
        else if (result.Code == ScriptRunner.Ok) record.WriteLine(line);
        else if (result.Frames > 0) record.WriteLine($"frames {result.Frames}  # failed after these frames: {line}");
        else record.WriteLine($"# failed: {line}");
        record.Flush();
    }
}
