/*
 * Checks that a browser launch which fails makes Device.OpenURL return false, while the address is
 * still kept in LastOpenedUrl and a line is logged.
 */
using Kickstand.Engine.Core;
using Kickstand.Engine.Platform.Device;

namespace Kickstand.Tests.Menus;

public sealed class DeviceTests
{
    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_the_game_goes_on()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        var empty = Directory.CreateTempSubdirectory("kickstand-nopath-");
        var lines = new List<string>();
        void Keep(string l) => lines.Add(l);
        Log.Line += Keep;
        try
        {
            // With PATH naming only an empty directory, a launcher looked up by name cannot be
            // found. The variable belongs to the whole process, so the finally block must restore
            // it.
            Environment.SetEnvironmentVariable("PATH", empty.FullName);
            Assert.False(Device.OpenURL("https://example.com/privacy"));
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
}
