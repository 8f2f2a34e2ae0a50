/*
 * Runs game scripts through ScriptedPlay with no window and checks the exit code and both output
 * streams. The first test takes its cases from the repository's scripts folder, so a new .txt file
 * there is tested without any change here. The second feeds in short scripts that must stop, and
 * checks which line is blamed and why. Both use a fixed seed and instant ads.
 */
using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;

namespace Kickstand.Tests.Scripting;

/// <summary>Every example script under scripts/ plays through headless, as CI runs them.</summary>
public class ExampleScriptTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until it meets the one holding Kickstand.slnx, so it
    /// does not depend on the working directory or the depth of the build output.
    /// </summary>
    internal static string ScriptsDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Kickstand.slnx"))) return Path.Combine(d.FullName, "scripts");
        }
        throw new DirectoryNotFoundException("the repository root (Kickstand.slnx) was not found above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the cases in the same sequence under any culture, and passing bare
        // file names keeps the checkout path out of the test names.
        foreach (var f in Directory.GetFiles(ScriptsDir(), "*.txt").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Example_script_passes_headless(string name)
    {
        Log.ToStderr = false;
        var text = File.ReadAllText(Path.Combine(ScriptsDir(), name));
        // A new name for each run keeps one script's saved data from affecting another.
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = ScriptedPlay.Run(text, new SessionOptions(Headless: true, DataDir: dir, Ads: AdMode.Instant, Seed: 1), stdout, stderr);
            Assert.True(code == 0, $"{name} exited {code}:\n{stderr}");
            // Checked apart from the exit code, so a script that finishes with 0 still fails if a
            // component threw along the way.
            Assert.True(Log.ExceptionCount == 0, $"{name}: component exceptions were logged");
            // stdout holds only the print lines: each is one JSON object.
            foreach (var line in stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                System.Text.Json.JsonDocument.Parse(line).Dispose();
        }
        finally
        {
            // A run that never created the folder ends here quietly too, because
            // DirectoryNotFoundException is an IOException.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Exit code 1 means an expectation was not met, as when cash_text is "0" instead of "100".
    /// Code 2 means a step could not be carried out or read: an unknown scene, a missing button, no
    /// autopilot, or a wait that is not a number.
    /// </summary>
    [Theory]
    [InlineData("scene OTMainMenu\nwait 6.1\nexpect text cash_text = \"100\"", 1, "line 3: expect text cash_text = \"100\"", "the text of 'cash_text' is \"0\"")]
    [InlineData("expect scene = OTMainMenu", 1, "line 1: expect scene = OTMainMenu", "the scene is \"Startup\" (build index 0)")]
    [InlineData("wait 1\nscene Main Menu", 2, "line 2: scene Main Menu", "unknown scene 'Main Menu'")]
    [InlineData("press Accept 2", 2, "line 1: press Accept 2", "no button named 'Accept 2' in scene \"Startup\"")]
    [InlineData("scene bikegamplay\nwait 1\npress play", 2, "line 3: press play", "no button named 'play' in scene \"bikegamplay\"")]
    [InlineData("scene OTMainMenu\nautopilot 3", 2, "line 2: autopilot 3", "no autopilot for this scene (\"OTMainMenu\")")]
    [InlineData("expect pref PP = 1\nwait x", 2, "line 2: wait needs a number of seconds, not 'x'", "")]
    public void The_game_reports_the_line_that_stopped_a_script(string script, int exit, string first, string reason)
    {
        Log.ToStderr = false;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ScriptedPlay.Run(script, new SessionOptions(Headless: true, Ads: AdMode.Instant, Seed: 1), stdout, stderr);
        Assert.Equal(exit, code);
        // Trimming also removes the '\r' that Windows line ends leave after the split.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(first, lines[0]);
        // Searched for in the whole error text, since the reason may follow on a later line than
        // the step it explains.
        Assert.Contains(reason, stderr.ToString());
        // None of these scripts prints anything, so a failure report that strayed into stdout
        // would show up here.
        Assert.Equal("", stdout.ToString());
    }
}
