using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;
using Kickstand.Platform.Ads;
using Kickstand.Tests.Scripting;

namespace Kickstand.Tests.OpenWorld;

/// <summary>
/// The drives recorded by hand under scripts/drives/ replay headless to their end (each ends with an expect of what
/// it achieved). They take minutes of game time, too long to watch in a window, so only the headless run has them.
/// </summary>
public class HandDriveScriptTests
{
    public static TheoryData<string> Drives()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ExampleScriptTests.ScriptsDir(), "drives"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_drive_recorded_by_hand_replays_to_its_end(string name)
    {
        Log.ToStderr = false;
        var text = File.ReadAllText(Path.Combine(ExampleScriptTests.ScriptsDir(), "drives", name));
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-drive-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stderr = new StringWriter();
            int code = ScriptedPlay.Run(text, new SessionOptions(Headless: true, DataDir: dir, Ads: AdMode.Instant, Seed: 1), new StringWriter(), stderr);
            Assert.True(code == 0, $"{name} exited {code}:\n{stderr}");
            Assert.True(Log.ExceptionCount == 0, $"{name}: component exceptions were logged");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
