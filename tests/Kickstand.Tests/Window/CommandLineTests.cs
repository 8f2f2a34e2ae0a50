/*
 * Calls the game's entry point directly and checks what a caller sees: the exit code, the two
 * output streams and the files left in the data folder. Run prepares a temporary folder with
 * sample scripts, swaps the console streams for string writers, calls Program.Main and puts the
 * streams back. The tests cover rejected arguments, short headless runs, the log's first line and
 * the version. The data folder test skips Run and asks DesktopOptions directly, with two
 * environment variables changed for the duration of the call.
 */
using Kickstand.Desktop;

namespace Kickstand.Tests.Window;

/// <summary>The game's command line, run in this process (no window is opened by these cases).</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder name.
    /// Nothing is created on disk until Run is called.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when a case never called Run. An IOException, such as from a file
        // still held open, leaves the folder behind instead of failing the test.
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }

    (int Code, string Out, string Err) Run(params string[] args)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "ok.txt"), "frames 1\n");
        // Bytes that must not reach a terminal raw: a zero, an escape sequence, a bell.
        File.WriteAllBytes(Path.Combine(dir, "binary.bin"), [0x7F, (byte)'E', (byte)'L', (byte)'F', 0x1B, (byte)'[', (byte)'2', (byte)'J', 0x07, 0, 0, 1]);
        // Attribute arguments must be constants, so the cases write {dir} and the real folder is
        // filled in here.
        var args2 = args.Select(a => a.Replace("{dir}", dir)).ToArray();
        // The console streams belong to the whole process, so they are restored in the finally
        // block even when Main throws.
        var oldOut = Console.Out; var oldErr = Console.Error;
        var o = new StringWriter(); var e = new StringWriter();
        Console.SetOut(o); Console.SetError(e);
        // Tuple parts are evaluated left to right: Main finishes before either writer is read.
        // Moving the code to a later place in the tuple would return empty text.
        try { return (Program.Main(args2), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    /// <summary>
    /// The first value is text the error line must contain, usually the option's name but for some
    /// script and folder errors a phrase such as "is a folder". Several cases give an option
    /// without its value: in "--screenshot --headless" the second option must not be swallowed as
    /// the file name. Others break a rule between options, such as --headless alone or
    /// --render-crowd without --render-test.
    /// </summary>
    [Theory]
    [InlineData("--size", new[] { "--size", "12" })]
    [InlineData("--size", new[] { "--size", "100x100" })]
    [InlineData("--ads", new[] { "--ads", "sometimes" })]
    [InlineData("--frames", new[] { "--frames", "0" })]
    [InlineData("--frames", new[] { "--frames", "ten" })]
    [InlineData("--exit-after", new[] { "--exit-after", "-1" })]
    [InlineData("--headless", new[] { "--headless" })]
    [InlineData("--screenshot", new[] { "--headless", "--frames", "1", "--screenshot", "x.png" })]
    [InlineData("--scene", new[] { "--headless", "--frames", "1", "--data-dir", "{dir}", "--scene", "NoSuchScene" })]
    [InlineData("--bogus", new[] { "--bogus" })]
    [InlineData("--render-crowd", new[] { "--render-test", "0", "--render-crowd", "many", "--headless", "--frames", "1" })]
    [InlineData("--render-crowd", new[] { "--render-crowd", "10", "--headless", "--frames", "1" })]
    [InlineData("--data-dir", new[] { "--headless", "--frames", "1", "--data-dir", "" })]
    [InlineData("--data-dir", new[] { "--headless", "--frames", "1", "--data-dir", "  " })]
    [InlineData("--screenshot", new[] { "--exit-after", "1", "--screenshot", "" })]
    [InlineData("--screenshot", new[] { "--exit-after", "1", "--screenshot", "{dir}" })]
    [InlineData("--seconds", new[] { "bench", "--scene", "OTMainMenu", "--seconds", "abc" })]
    [InlineData("--seconds", new[] { "bench", "--scene", "OTMainMenu", "--seconds", "0" })]
    [InlineData("--seconds", new[] { "bench", "--scene", "OTMainMenu", "--seconds", "601" })]
    [InlineData("--seed", new[] { "bench", "--scene", "OTMainMenu", "--seed", "abc" })]
    [InlineData("--level", new[] { "bench", "--scene", "bikegamplay", "--level", "abc" })]
    [InlineData("--level", new[] { "bench", "--scene", "bikegamplay", "--level", "0" })]
    [InlineData("--level", new[] { "bench", "--scene", "bikegamplay", "--level", "11" })]
    [InlineData("--data-dir", new[] { "bench", "--scene", "OTMainMenu", "--data-dir", "" })]
    [InlineData("--seed", new[] { "play", "{dir}/ok.txt", "--headless", "--seed", "abc" })]
    [InlineData("--data-dir", new[] { "play", "{dir}/ok.txt", "--headless", "--data-dir", "" })]
    [InlineData("--data-dir", new[] { "play", "{dir}/ok.txt", "--headless", "--data-dir", " \t" })]
    [InlineData("--time-limit", new[] { "play", "{dir}/ok.txt", "--headless", "--time-limit", "forever" })]
    [InlineData("is a folder", new[] { "play", "{dir}", "--headless" })]
    [InlineData("does not exist", new[] { "play", "{dir}/missing.txt", "--headless" })]
    [InlineData("SCRIPT", new[] { "play", "", "--headless" })]
    [InlineData("not a text file", new[] { "play", "{dir}/binary.bin", "--headless" })]
    [InlineData("not a plain file", new[] { "play", "/dev/zero", "--headless" })]
    [InlineData("--script-out", new[] { "soak", "--script-out", "{dir}/missing/soak.txt" })]
    [InlineData("--script-out", new[] { "soak", "--script-out", "{dir}" })]
    [InlineData("--screenshot", new[] { "--screenshot", "--headless", "--frames", "1" })]
    [InlineData("--screenshot", new[] { "--exit-after", "1", "--screenshot", "{dir}/missing/shot.png" })]
    [InlineData("--scene", new[] { "bench", "--scene", "--headless" })]
    [InlineData("is a file, not a folder", new[] { "--headless", "--frames", "1", "--data-dir", "{dir}/ok.txt" })]
    [InlineData("is a file, not a folder", new[] { "play", "{dir}/ok.txt", "--headless", "--data-dir", "{dir}/ok.txt" })]
    [InlineData("--interactive", new[] { "play", "{dir}/ok.txt", "--interactive", "--headless" })]
    [InlineData("--record", new[] { "play", "{dir}/ok.txt", "--headless", "--record", "{dir}/typed.txt" })]
    [InlineData("--record", new[] { "play", "--interactive", "--headless", "--record", "{dir}/missing/typed.txt" })]
    [InlineData("--record", new[] { "play", "--interactive", "--headless", "--record", "{dir}" })]
    public void A_bad_value_is_one_line_naming_the_option_and_exit_2(string option, string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        // Splitting on the line feed alone leaves any other control character in the line, where
        // the check below catches it.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(option, lines[0]);
        Assert.DoesNotContain(lines[0], c => char.IsControl(c));
        // The upper bound keeps a message from spilling a file's contents, the lower one from
        // being a bare word.
        Assert.InRange(lines[0].Length, 10, 400);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--scene OTMainMenu")]
    public void Headless_runs_the_frames_and_saves(string extra)
    {
        // Removing empty entries matters for the first case: splitting "" would otherwise pass one
        // empty argument to the game.
        var (code, _, err) = Run(["--headless", "--frames", "30", "--data-dir", dir, "--ads", "none", .. extra.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        // The captured error text becomes the failure message, since the console shows nothing
        // while Run has it redirected.
        Assert.True(code == 0, err);
        Assert.True(File.Exists(Path.Combine(dir, "save.db")));
        Assert.Contains("after 30 frames", File.ReadAllText(Path.Combine(dir, "kickstand.log")));
    }

    [Fact]
    public void The_log_opens_with_the_version_the_system_and_the_data_folder_for_a_bug_report()
    {
        var (code, _, err) = Run("--headless", "--frames", "1", "--data-dir", dir, "--ads", "none");
        Assert.True(code == 0, err);
        var first = File.ReadLines(Path.Combine(dir, "kickstand.log")).First();
        // The bracket is left open on purpose in the expected text: more may follow the runtime
        // identifier inside it.
        Assert.Contains($"kickstand {Program.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}", first);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSDescription, first);
        Assert.EndsWith($"data in {dir}", first);
        // The terminal keeps its own short start line; the machine's details are for the file.
        Assert.DoesNotContain(System.Runtime.InteropServices.RuntimeInformation.OSDescription, err);
    }

    [Fact]
    public void Version_prints_the_version()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        // Equality after trimming means that standard output holds the version and nothing else.
        Assert.Equal(Program.Version, output.Trim());
    }

    /// <summary>
    /// Each row removes the winner of the row before, so the next source shows through. The option
    /// and KICKSTAND_DATA_DIR are used as given, while XDG_DATA_HOME gets "kickstand" appended:
    /// "/xdg" becomes "/xdg/kickstand". A relative XDG_DATA_HOME is passed over in favour of the
    /// folder under the home directory, written "~" here.
    /// </summary>
    [Theory]
    [InlineData("/opt/a", "/env/b", "/xdg", "/opt/a")]
    [InlineData(null, "/env/b", "/xdg", "/env/b")]
    [InlineData(null, null, "/xdg", "/xdg/kickstand")]
    [InlineData(null, null, "relative/xdg", "~/.local/share/kickstand")]
    [InlineData(null, null, null, "~/.local/share/kickstand")]
    public void The_data_folder_comes_from_the_option_then_the_environment_then_xdg(string? option, string? env, string? xdg, string expected)
    {
        // Environment variables are shared by the whole process, so the old values are kept and
        // put back in the finally block.
        var oldEnv = Environment.GetEnvironmentVariable("KICKSTAND_DATA_DIR");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Setting null removes the variable, which is how a row says it is not set.
            Environment.SetEnvironmentVariable("KICKSTAND_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), new DesktopOptions { DataDir = option }.ResolveDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("KICKSTAND_DATA_DIR", oldEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }
}
