using Kickstand.Desktop.Scripting;
using Kickstand.Engine.Core;
using Kickstand.Engine.Platform.Ads;

namespace Kickstand.Tests.Scripting;

/// <summary>Every example script under scripts/ plays through headless, as CI runs them.</summary>
public class ExampleScriptTests
{
    static string ScriptsDir()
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
        foreach (var f in Directory.GetFiles(ScriptsDir(), "*.txt").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Example_script_passes_headless(string name)
    {
        Log.ToStderr = false;
        var text = File.ReadAllText(Path.Combine(ScriptsDir(), name));
        var dir = Path.Combine(Path.GetTempPath(), "kickstand-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = ScriptedPlay.Run(text, new SessionOptions(Headless: true, DataDir: dir, Ads: AdMode.Instant, Seed: 1), stdout, stderr);
            Assert.True(code == 0, $"{name} exited {code}:\n{stderr}");
            Assert.True(Log.ExceptionCount == 0, $"{name}: component exceptions were logged");
            // stdout holds only the print lines: each is one JSON object.
            foreach (var line in stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                System.Text.Json.JsonDocument.Parse(line).Dispose();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
