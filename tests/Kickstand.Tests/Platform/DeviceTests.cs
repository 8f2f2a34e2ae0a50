/*
 * Tests Device.OpenURL from three sides: an opener that cannot start, addresses full of shell
 * characters, and addresses that must be refused. PATH, the log event and Device.Launcher belong
 * to the whole process, so each test puts back what it changed in a finally block, even when an
 * assertion fails.
 */
using Kickstand.Engine.Core;
using Kickstand.Platform.Device;

namespace Kickstand.Tests.Platform;

public sealed class DeviceTests
{
    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_the_game_goes_on()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        var empty = Directory.CreateTempSubdirectory("kickstand-nopath-");
        var lines = new List<string>();
        // A named function lets the finally block unsubscribe the same handler; a second lambda
        // with the same body would not match the first.
        void Keep(string l) => lines.Add(l);
        Log.Line += Keep;
        try
        {
            // With only an empty folder on the PATH, no opener can be found by name.
            Environment.SetEnvironmentVariable("PATH", empty.FullName);
            Assert.False(Device.OpenURL("https://example.com/privacy"));
            // The address is recorded even though the launch failed.
            Assert.Equal("https://example.com/privacy", Device.LastOpenedUrl);
            Assert.Contains(lines, l => l.Contains("could not open 'https://example.com/privacy'"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Log.Line -= Keep;
            empty.Delete();
        }
    }

    /// <summary>
    /// Spaces, double quotes, line breaks and backticks come out percent-encoded, but ';', '$',
    /// parentheses and apostrophes survive parsing. That is why the address must also stay away
    /// from a shell.
    /// </summary>
    public static TheoryData<string, string> HostileAddresses => new()
    {
        { "https://example.com/a b", "https://example.com/a%20b" },
        { "https://example.com/\"x\"", "https://example.com/%22x%22" },
        { "https://example.com/a\nb", "https://example.com/a%0Ab" },
        { "http://example.com/;rm -rf ~", "http://example.com/;rm%20-rf%20~" },
        { "https://example.com/$(touch /tmp/owned)", "https://example.com/$(touch%20/tmp/owned)" },
        { "https://example.com/?q='1' `id`", "https://example.com/?q='1'%20%60id%60" },
    };

    /// <summary>
    /// The browser is handed the address as parsed, as one argument of xdg-open and without a shell: a stand-in
    /// xdg-open first on the PATH writes down the arguments it got.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileAddresses))]
    public void A_web_address_reaches_xdg_open_parsed_as_one_argument(string given, string expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Environment.GetEnvironmentVariable("PATH");
        var bin = Directory.CreateTempSubdirectory("kickstand-xdg-");
        string record = Path.Combine(bin.FullName, "args");
        // Writes the argument count, then each argument on its own line. The rename at the end
        // makes the record appear complete, so the polling below cannot read half of it.
        File.WriteAllText(Path.Combine(bin.FullName, "xdg-open"), $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(Path.Combine(bin.FullName, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            // The old PATH stays behind the new folder because the script still has to find mv.
            Environment.SetEnvironmentVariable("PATH", bin.FullName + ":" + path);
            Assert.True(Device.OpenURL(given));
            Assert.Equal(expected, Device.LastOpenedUrl);
            // The opener runs as a separate process, so its record may come after OpenURL returns.
            // This waits up to 250 * 20 ms = 5 seconds.
            for (int i = 0; i < 250 && !File.Exists(record); i++) Thread.Sleep(20);
            // The leading "1" is the argument count; an address split at a space would give a
            // higher one.
            Assert.Equal(["1", expected], File.ReadAllLines(record));
            Assert.False(File.Exists("/tmp/owned"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            bin.Delete(true);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("https:///no-host")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_an_http_address_with_a_host_is_refused(string url)
    {
        var old = Device.Launcher;
        int launched = 0;
        // Counts launches and reports success, so a wrongly accepted address fails the test
        // without opening a browser.
        Device.Launcher = _ => { launched++; return true; };
        try { Assert.False(Device.OpenURL(url)); }
        finally { Device.Launcher = old; }
        Assert.Equal(0, launched);
    }
}
