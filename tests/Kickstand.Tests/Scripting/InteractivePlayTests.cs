/*
 * Feeds typed command lines to InteractivePlay against a headless game and checks the JSON it
 * answers with. Type is the shared driver: it hands the lines over one at a time, collects
 * everything written and returns the ready message at index 0, so that answers[n] belongs to the
 * n-th typed line, blank ones included. The tests read times, frame counts, results and errors
 * from those answers, or compare the recorded text with a replay through ScriptRunner. Tests that
 * drive a vehicle load a scene with level 1 selected and run two frames before the first line.
 */
using System.Numerics;
using System.Text.Json;
using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Engine.Storage;
using Kickstand.Game.State;
using Kickstand.Game.Vehicles;

namespace Kickstand.Tests.Scripting;

/// <summary>A script typed line by line: time between lines, the answer to each line, errors, held keys, the record.</summary>
public class InteractivePlayTests
{
    /// <summary>Runs <paramref name="lines"/> one at a time, pausing <paramref name="pauseMs"/> of real time before each; returns the JSON answers.</summary>
    static List<JsonElement> Type(IScriptTarget target, IEnumerable<string> lines, int pauseMs = 0, TextWriter? record = null, bool describe = false)
    {
        // The runner and the session write to the same buffer, so a command's own output is mixed
        // in with the answers and has to be filtered out below.
        var output = new StringWriter();
        var runner = new ScriptRunner(target, output, new StringWriter());
        using var queue = lines.GetEnumerator();
        string? Next()
        {
            // Null tells the session that the input has ended. It is returned before the pause, so
            // only real lines cost waiting time.
            if (!queue.MoveNext()) return null;
            if (pauseMs > 0) Thread.Sleep(pauseMs);
            return queue.Current;
        }
        var play = new InteractivePlay(runner, target, Next, output, record) { DescribePlayer = describe ? PlayerReport.Write : null };
        // Run must return 0 even when some of the lines failed; a failed line shows only in its
        // own answer.
        Assert.Equal(0, play.Run());
        // Only lines holding a quoted "line" or "ready" are parsed; the rest may not be JSON at
        // all. Clone gives each element a life apart from its document.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains("\"line\"") || l.Contains("\"ready\""))
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    static float Time(JsonElement e) => e.GetProperty("time").GetSingle();

    [Fact]
    public void Game_time_stands_still_between_lines_and_a_line_runs_its_own_game_time()
    {
        using var f = new ScriptFixture();
        // A real pause before every line: the game must not step while it waits.
        var answers = Type(new HeadlessScriptTarget(f.Host), ["wait 0.5", "", "print scene", "wait 0.25", ""], pauseMs: 120);
        Assert.True(answers[0].GetProperty("ready").GetBoolean());
        // Measured from the ready message, because the game clock need not be at zero when the
        // session begins.
        float start = Time(answers[0]);
        Assert.Equal(start + 0.5f, Time(answers[1]), 3);
        // Half a second is 30 frames, so the headless game steps at 60 frames a second.
        Assert.Equal(30, answers[1].GetProperty("frames").GetInt32());
        Assert.Equal(Time(answers[1]), Time(answers[2]));
        Assert.Equal(Time(answers[1]), Time(answers[3]));
        // A blank line is answered like any other but runs no frame, even after 120 ms of real
        // waiting.
        Assert.Equal(0, answers[3].GetProperty("frames").GetInt32());
        Assert.Equal(start + 0.75f, Time(answers[5]), 3);
        // "frame" is the running total where "frames" counts one line: 30 for the first wait and
        // 15 for the 0.25 s one make 45.
        Assert.Equal(45, answers[5].GetProperty("frame").GetInt64());
    }

    /// <summary>
    /// The result is "error" when the command cannot be carried out (unknown word, missing button,
    /// no window) and "failed" when it ran but what it waited for or expected did not come true.
    /// </summary>
    public static TheoryData<string, string, string> BadLines => new()
    {
        // line, result, part of the error
        { "fly away", "error", "unknown command 'fly'" },
        { "press nothing", "error", "no button named 'nothing'" },
        { "expect pref Clicks = 9", "failed", "\"Clicks\"" },
        { "wait 0.2 until active nowhere", "failed", "did not become active within 0.2 s" },
        { "screenshot shot.png", "error", "needs a window" },
        { "shots 1 shot-{n}.png", "error", "needs a window" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_that_fails_is_answered_with_its_error_and_the_next_line_still_runs(string bad, string result, string error)
    {
        using var f = new ScriptFixture();
        // The count starts from a known 0, so the single press after the bad line must bring it to
        // exactly 1.
        PlayerPrefs.SetInt("Clicks", 0);
        var answers = Type(new HeadlessScriptTarget(f.Host), [bad, "press add 1", "expect pref Clicks = 1"]);
        Assert.Equal(result, answers[1].GetProperty("result").GetString());
        Assert.Contains(error, answers[1].GetProperty("error").GetString());
        Assert.Equal(1, answers[1].GetProperty("line").GetInt32());
        Assert.Equal(bad, answers[1].GetProperty("input").GetString());
        // Skips the ready message and the bad line's answer; the two lines after it must both
        // succeed.
        Assert.All(answers.Skip(2), a => Assert.Equal("ok", a.GetProperty("result").GetString()));
        Assert.Equal(3, answers[3].GetProperty("line").GetInt32());
    }

    [Fact]
    public void A_key_pressed_on_one_line_stays_held_until_a_later_line_lets_it_go()
    {
        using var f = new ScriptFixture();
        // The two waits with Space down give 30 + 30 = 60 frames. The blank line between them adds
        // none, and neither does the last wait, after the key is let go.
        var answers = Type(new HeadlessScriptTarget(f.Host),
            ["key Space down", "wait 0.5", "", "wait 0.5", "key Space up", "wait 0.5", "expect pref SpaceFrames = 60"]);
        Assert.All(answers.Skip(1), a => Assert.Equal("ok", a.GetProperty("result").GetString()));
    }

    [Fact]
    public void Quit_ends_the_session_and_the_lines_after_it_are_not_read()
    {
        using var f = new ScriptFixture();
        var answers = Type(new HeadlessScriptTarget(f.Host), ["wait 0.1", "quit", "wait 5"]);
        // The ready message, the wait and the quit itself; had "wait 5" been read there would be a
        // fourth.
        Assert.Equal(3, answers.Count);
        Assert.Equal("quit", answers[2].GetProperty("input").GetString());
    }

    /// <summary>
    /// The city needs no starting command, but its blank line still gets an answer, which keeps the
    /// same indexes for both rows.
    /// </summary>
    public static TheoryData<string, string, string, bool> Drives => new()
    {
        // scene, the line that starts the drive, vehicle kind, has a gear
        { SceneNames.MetroCity, "", "Car", true },
        { SceneNames.BikeGameplay, "press skipcutscene", "Motorbike", false },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Each_answer_says_where_the_player_is_how_fast_which_way_and_where_the_next_gate_lies(string scene, string start, string kind, bool gear)
    {
        Keys.SelectLevel.Set(1);
        using var g = new GameHost();
        g.Host.Load(scene);
        g.Host.Frames(2);
        var answers = Type(new HeadlessScriptTarget(g.Host), [start, "key Up down", "wait 2", "key Up up"], describe: true);
        Assert.All(answers.Skip(1), a => Assert.Equal("ok", a.GetProperty("result").GetString()));
        // Index 3 answers "wait 2", while Up is still held, so the speed is read under throttle.
        var v = answers[3].GetProperty("vehicle");
        Assert.Equal(scene, answers[3].GetProperty("scene").GetString());
        Assert.Equal(PlayerSeat.PlayerVehicleName, v.GetProperty("object").GetString());
        Assert.Equal(kind, v.GetProperty("kind").GetString());
        Assert.True(v.GetProperty("active").GetBoolean());
        Assert.Equal(3, v.GetProperty("position").GetArrayLength());
        Assert.InRange(v.GetProperty("heading").GetSingle(), 0f, 359.99f);
        Assert.InRange(v.GetProperty("speedKmh").GetSingle(), 5f, 200f);
        // A vehicle without gears leaves the property out altogether, so its presence is what is
        // tested.
        Assert.Equal(gear, v.TryGetProperty("gear", out _));
        var gate = v.GetProperty("gate");
        Assert.InRange(gate.GetProperty("bearing").GetSingle(), -180f, 180f);
        Assert.True(gate.GetProperty("distance").GetSingle() > 0f);
        // The gate lies ahead of a vehicle that starts facing its road.
        Assert.InRange(MathF.Abs(gate.GetProperty("bearing").GetSingle()), 0f, 90f);
        g.AssertNoFaults();
    }

    [Fact]
    public void The_recorded_lines_replayed_as_a_script_end_where_the_typed_session_ended()
    {
        // Mixes lines that work with three that fail: one not understood, one that needs a window
        // and a wait that times out. The partial key values check that the strength of a push is
        // recorded too.
        string[] typed =
        [
            "key Up down", "wait 2.5", "key Left 0.3", "what is this", "screenshot x.png",
            "wait 0.7 until active no_such_thing", "wait 1", "key Up up", "key Right 0.4", "wait 1", "quit",
        ];
        var record = new StringWriter();
        Vector3 typedEnd;
        Keys.SelectLevel.Set(1);
        using (var g = new GameHost())
        {
            g.Host.Load(SceneNames.MetroCity);
            g.Host.Frames(2);
            Type(new HeadlessScriptTarget(g.Host), typed, record: record);
            typedEnd = Runtime.FindAnyByName(PlayerSeat.PlayerVehicleName)!.transform.position;
        }
        string script = record.ToString();
        // 0.7 s at 60 frames a second is 42 frames. They must be in the record although the wait
        // failed, or the replay would fall behind the typed run from here on.
        Assert.Contains("frames 42", script);           // the failed wait went on for 0.7 s
        Assert.Contains("# not understood: what is this", script);
        Assert.Contains("# screenshot x.png", script);

        // The replay has to begin from the same state as the typed session: same level, same
        // scene, same two frames.
        Keys.SelectLevel.Set(1);
        using var h = new GameHost();
        h.Host.Load(SceneNames.MetroCity);
        h.Host.Frames(2);
        var err = new StringWriter();
        Assert.Equal(0, new ScriptRunner(new HeadlessScriptTarget(h.Host), new StringWriter(), err).Run(script));
        // Compared without a tolerance: the same inputs on the same frames must give the very same
        // position.
        Assert.Equal(typedEnd, Runtime.FindAnyByName(PlayerSeat.PlayerVehicleName)!.transform.position);
    }

    [Fact]
    public void A_city_gate_already_reached_is_passed_over_for_the_one_it_showed()
    {
        Keys.SelectLevel.Set(1);
        using var g = new GameHost();
        g.Host.Load(SceneNames.MetroCity);
        g.Host.Frames(2);
        var car = Runtime.FindAnyByName(PlayerSeat.PlayerVehicleName)!;
        var first = PlayerReport.NextGate(car.transform.position)!;
        var gate = first.GetComponent<Kickstand.Game.Modes.City.CheckPoint>()!;
        Assert.NotNull(gate.nextPoint);
        // Reached: the next gate shows while the first stands a second longer for its fireworks.
        gate.nextPoint!.SetActive(true);
        // Asked from the first gate's own position, where that gate is at distance zero, so a
        // search for the nearest gate alone would return it again.
        Assert.Same(gate.nextPoint, PlayerReport.NextGate(first.transform.position));
        g.AssertNoFaults();
    }

    /// <summary>
    /// The number is padded to four digits. It replaces {n} where the pattern has one, otherwise it
    /// goes before the extension after a dash, and a name without an extension gets .png.
    /// </summary>
    [Theory]
    [InlineData("shots/frame-{n}.png", 3, "shots/frame-0003.png")]
    [InlineData("run.png", 12, "run-0012.png")]
    [InlineData("run", 1, "run-0001.png")]
    public void Shots_are_numbered_into_the_pattern(string pattern, int n, string expected)
        => Assert.Equal(expected, ScriptRunner.ShotPath(pattern, n));
}
