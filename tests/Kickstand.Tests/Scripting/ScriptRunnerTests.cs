/*
 * Drives ScriptRunner through ScriptFixture and checks the script language from both sides: lines
 * that act like a player, and lines that stop the script with a number, a reason and an exit code.
 * The runner parses the whole text first and plays nothing if a line is bad; after that it runs
 * line by line until one fails. Tests read the results from the captured output, FailedLine and
 * PlayerPrefs. Most go through the fixture's Run, while those that need a time limit or autopilot
 * callbacks build a runner on the fixture's host.
 */
using Kickstand.Engine;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Engine.Storage;

namespace Kickstand.Tests.Scripting;

public class ScriptRunnerTests
{
    [Fact]
    public void Pointer_keys_and_store_lines_act_as_a_player_would()
    {
        using var f = new ScriptFixture();
        // Most checks are made by the script itself, so a wrong value ends it with a non-zero
        // code. The two lines with no expect after them, hold and key, are measured by ScriptProbe
        // and checked below.
        int code = f.Run("""
            # two clicks, then check them
            press add 1
            press add 1
            expect pref Clicks = 2
            expect text count = "2"
            slider soundchange 0.25
            expect pref Sound = 0.25
            slider soundchange 1
            expect pref Sound = 1.0
            hold gas 1
            key Space 0.5
            set Name string "Rider #1"   # a quoted # is not a comment
            expect pref Name = "Rider #1"
            set Lives int 3
            expect pref Lives = 3
            expect active PlayerVehicle
            expect inactive Stored
            expect scene = ScriptFixture
            """);
        Assert.True(code == 0, f.Err.ToString());
        Assert.Equal("", f.Out.ToString());
        // A one-second hold covers whole frames, so the sum may fall a little short through float
        // rounding or run over by up to three frames of 1/60 s.
        Assert.InRange(PlayerPrefs.GetFloat("Held"), 0.99f, 1.05f);
        // Half a second at 60 frames a second is 30 frames, with room for two more at the ends.
        Assert.InRange(PlayerPrefs.GetInt("SpaceFrames"), 30, 32);
        Assert.Equal(0, PlayerPrefs.GetInt("CoveredClicked"));
    }

    [Fact]
    public void Print_writes_one_json_object_per_line()
    {
        using var f = new ScriptFixture();
        int code = f.Run("""
            set TotalCash int 300
            set Sound float 0.25
            set Who string "a \"b\""
            print prefs
            print scene
            print object PlayerVehicle
            print object count
            """);
        Assert.True(code == 0, f.Err.ToString());
        var lines = f.Out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The prefs come out in order of name, not in the order they were set: Sound stands before
        // TotalCash although it was set later. Quotes inside a string stay escaped, an object
        // without text gives null, and whole coordinates keep a decimal, as in 20.0.
        Assert.Equal(new[]
        {
            """{"prefs":{"Sound":0.25,"TotalCash":300,"Who":"a \"b\""}}""",
            """{"scene":"ScriptFixture","buildIndex":-1}""",
            """{"object":"PlayerVehicle","active":true,"position":[1.5,0.5,20.0],"text":null}""",
        }, lines[..3]);
        // The label's position comes from the canvas layout, so only the parts around it are
        // compared.
        Assert.StartsWith("""{"object":"count","active":true,"position":[""", lines[3]);
        Assert.EndsWith("""],"text":"0"}""", lines[3]);
    }

    /// <summary>
    /// Children are nested under their parent, so "add 1" is looked for inside Canvas and not among
    /// the roots.
    /// </summary>
    [Fact]
    public void Print_tree_lists_root_objects_with_their_children()
    {
        using var f = new ScriptFixture();
        Assert.Equal(0, f.Run("print tree"));
        var json = System.Text.Json.JsonDocument.Parse(f.Out.ToString());
        var roots = json.RootElement.GetProperty("tree").EnumerateArray().Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Contains("Canvas", roots);
        Assert.Contains("PlayerVehicle", roots);
        var canvas = json.RootElement.GetProperty("tree").EnumerateArray().First(e => e.GetProperty("name").GetString() == "Canvas");
        Assert.Contains(canvas.GetProperty("children").EnumerateArray(), c => c.GetProperty("name").GetString() == "add 1");
    }

    public static TheoryData<string, int, int, string> Failures => new()
    {
        // script, exit code, line reported, part of the message
        { "press add 1\nexpect pref Clicks = 3", 1, 2, "\"Clicks\" is int 1" },
        { "expect pref Sound = 0.5", 1, 1, "\"Sound\" is not in the store" },
        { "slider soundchange 0.75\nexpect pref Sound = 0.5", 1, 2, "\"Sound\" is float 0.75" },
        { "set Sound float 0.5\nexpect pref Sound = loud", 1, 2, "is float 0.5" },
        { "set Lives string 3\nexpect pref Lives = 4", 1, 2, "is string \"3\"" },
        { "expect scene = OTMainMenu", 1, 1, "the scene is \"ScriptFixture\"" },
        { "expect text count = \"9\"", 1, 1, "the text of 'count' is \"0\"" },
        { "expect text PlayerVehicle = \"x\"", 1, 1, "'PlayerVehicle' has no text" },
        { "expect inactive PlayerVehicle", 1, 1, "'PlayerVehicle' is active" },
        { "expect active Stored", 1, 1, "'Stored' is inactive" },
        { "expect active Nobody", 1, 1, "no object named 'Nobody'" },
        { "press slowmo\nwait 1", 1, 2, "did not end within ten minutes" },
        { "press covered", 2, 1, "button 'covered' is covered by 'cover'" },
        { "press locked", 2, 1, "button 'locked' is not interactable" },
        { "press hidden", 2, 1, "button 'hidden' is not active" },
        { "wait 0.1\npress start", 2, 2, "no button named 'start'" },
        { "press count", 2, 1, "'count' is not a button" },
        { "hold hidden 1", 2, 1, "button 'hidden' is not active" },
        { "slider soundchange 2", 2, 1, "outside the range of slider 'soundchange'" },
        { "slider volume 1", 2, 1, "no slider named 'volume'" },
        { "print object Nobody", 2, 1, "no object named 'Nobody'" },
        { "wait 1\nscene Nowhere", 2, 2, "unknown scene 'Nowhere'" },
        { "screenshot shot.png", 2, 1, "screenshot needs a window" },
        { "autopilot 5", 2, 1, "no autopilot for this scene (\"ScriptFixture\")" },
        { "wait 0.5 until active Nobody", 1, 1, "'Nobody' did not become active within 0.5 s: there is no object named 'Nobody'" },
        { "wait 0.25 until inactive PlayerVehicle", 1, 1, "'PlayerVehicle' did not become inactive within 0.25 s: 'PlayerVehicle' is still active" },
        { "press pause\nwait 0.5 until active Stored", 1, 2, "'Stored' did not become active within 0.5 s" },
        // Unparsable lines: nothing runs.
        { "wait 1\njump", 2, 2, "unknown command 'jump'" },
        { "key Foo down", 2, 1, "unknown key 'Foo'" },
        { "key Space sideways", 2, 1, "key needs a number of seconds" },
        { "wait soon", 2, 1, "wait needs a number of seconds" },
        { "wait -1", 2, 1, "wait needs a number of seconds" },
        { "wait 601", 2, 1, "longer than 600 seconds" },
        { "wait until active", 2, 1, "wait until active needs an object name" },
        { "wait until shown PlayerVehicle", 2, 1, "wait until needs active NAME or inactive NAME" },
        { "wait 2 later", 2, 1, "wait needs a number of seconds, not '2 later'" },
        { "wait 700 until active PlayerVehicle", 2, 1, "longer than 600 seconds" },
        { "scene OTMainMenu\nframes 50000", 2, 2, "more than 36000" },
        { "set Lives long 3", 2, 1, "unknown type 'long'" },
        { "set Lives int three", 2, 1, "'three' is not an int" },
        { "expect text count = 0", 2, 1, "expect text needs NAME = \"TEXT\"" },
        { "expect text count = \"0", 2, 1, "not closed" },
        { "expect scene OTMainMenu", 2, 1, "expect scene needs = NAME" },
        { "print everything", 2, 1, "print needs prefs, scene, tree or object NAME" },
        { "\n\n  # only a comment\npress", 2, 4, "press needs a button name" },
        // Lines may end in a lone CR; what a line quotes is shown without its control characters.
        { "wait 0.1\rjump", 2, 2, "unknown command 'jump'" },
        { "wait 0.1\r\n\rjump", 2, 3, "unknown command 'jump'" },
        { "ju\u0007mp\u001b[2J", 2, 1, "unknown command 'ju?mp?[2J'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bad_line_stops_the_script_with_its_line_number_and_reason(string script, int exit, int line, string message)
    {
        using var f = new ScriptFixture();
        int code = f.Run(script);
        string err = f.Err.ToString();
        Assert.True(code == exit, $"exit {code}, expected {exit}: {err}");
        // Matching from the start of stderr makes sure that no other error was reported before
        // this one.
        Assert.StartsWith($"line {line}: ", err);
        Assert.Contains(message, err);
        // FailedLine gives calling code the same number that the message shows, so the two must
        // agree. Runner is set here because Run has just created it.
        Assert.Equal(line, f.Runner!.FailedLine);
    }

    [Fact]
    public void Parse_errors_are_all_reported_before_anything_runs()
    {
        using var f = new ScriptFixture();
        // The first line is valid and would set Clicks to 1 if it ran. Clicks is still 0 at the
        // end, which shows that the whole text is parsed before any line acts, and both bad lines
        // are reported, not just the first.
        int code = f.Run("press add 1\nfly\nwait x\n");
        Assert.Equal(2, code);
        var err = f.Err.ToString();
        Assert.Contains("line 2: unknown command 'fly'", err);
        Assert.Contains("line 3: wait needs a number of seconds", err);
        Assert.Equal(0, PlayerPrefs.GetInt("Clicks"));
    }

    [Fact]
    public void A_file_of_many_bad_lines_lists_a_few_and_counts_the_rest()
    {
        using var f = new ScriptFixture();
        // A large input shows that the report stays short however many lines are bad: the first
        // ParsedScript.ListedErrors are listed, and one closing line gives the rest and the total.
        int code = f.Run(string.Concat(Enumerable.Repeat("fly\n", 100_000)));
        Assert.Equal(2, code);
        var lines = f.Err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ParsedScript.ListedErrors + 1, lines.Length);
        Assert.Equal($"... and {100_000 - ParsedScript.ListedErrors} more errors (100000 in all)", lines[^1]);
    }

    [Fact]
    public void The_whole_script_has_a_time_limit_however_its_lines_add_up()
    {
        using var f = new ScriptFixture();
        var runner = new ScriptRunner(new HeadlessScriptTarget(f.Host), f.Out, f.Err) { TimeLimit = 5f };
        int code = runner.Run("wait 3\nwait 3\nwait 3");
        Assert.Equal(2, code);
        Assert.Equal(2, runner.FailedLine);
        Assert.Contains("time limit of 5 s", f.Err.ToString());
        // The message has to name the option that raises the limit, so a user with a long script
        // knows what to change.
        Assert.Contains("--time-limit", f.Err.ToString());
    }

    [Fact]
    public void A_wait_while_the_clock_is_stopped_counts_real_time()
    {
        using var f = new ScriptFixture();
        // The "pause" button sets the time scale to 0, so game time no longer moves. The wait can
        // end only because it then counts real time, and the last line shows that the script goes
        // on after it.
        int code = f.Run("press pause\nwait 2\nexpect scene = ScriptFixture");
        Assert.True(code == 0, f.Err.ToString());
    }

    [Fact]
    public void Autopilot_runs_for_the_given_game_time_then_lets_go()
    {
        using var f = new ScriptFixture();
        object bot = new();
        // Holds the start time first and the elapsed time afterwards: engaging stores the clock,
        // and disengaging replaces it with the difference. Engaged at 0.5 and released at 2.5, it
        // ends as 2. If the runner never let go, the start time would be left here and the range
        // check below would be expected to fail.
        float engagedAt = -1;
        var runner = new ScriptRunner(new HeadlessScriptTarget(f.Host), f.Out, f.Err)
        {
            EngageAutopilot = () => { engagedAt = Kickstand.Engine.Core.Time.time; return bot; },
            DisengageAutopilot = () => engagedAt = Kickstand.Engine.Core.Time.time - engagedAt,
        };
        Assert.Equal(0, runner.Run("autopilot 2"));
        // The run ends on a frame boundary, so it may pass 2 s by one frame of 1/60 s, about
        // 0.017.
        Assert.InRange(engagedAt, 2f, 2.02f);
    }

    /// <summary>
    /// Names are matched without regard to case, a bare digit means the key in the number row, and
    /// Esc is accepted as a short form of Escape.
    /// </summary>
    [Theory]
    [InlineData("up", KeyCode.Up)]
    [InlineData("W", KeyCode.W)]
    [InlineData("7", KeyCode.Alpha7)]
    [InlineData("F12", KeyCode.F12)]
    [InlineData("Esc", KeyCode.Escape)]
    [InlineData("enter", KeyCode.Enter)]
    public void Key_names(string name, KeyCode key)
    {
        Assert.True(ScriptKeys.TryParse(name, out var k));
        Assert.Equal(key, k);
    }
}
