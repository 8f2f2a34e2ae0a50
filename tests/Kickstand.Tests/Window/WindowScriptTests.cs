using Kickstand.Tests.Scripting;

namespace Kickstand.Tests.Window;

/// <summary>
/// Every example script passes in a real (virtual) window too, where slow first frames put the game clock behind
/// real time. The two long drives have a class each: a class is one test collection and collections run side by
/// side, so they no longer queue behind the short scripts (each run has its own display and save folder).
/// </summary>
public abstract class WindowScriptRuns : IDisposable
{
    /// <summary>The scripts that take a minute or more in a window, each run by its own class below.</summary>
    public const string CityDrive = "city-first-level.txt", KeyboardOnly = "keyboard-only.txt";

    readonly string dir = Path.Combine(Path.GetTempPath(), "kickstand-window-" + Guid.NewGuid().ToString("N"));

    protected WindowScriptRuns() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Every example script but the long ones; a script added to the folder lands here without naming.</summary>
    public static TheoryData<string> ShortScripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ExampleScriptTests.ScriptsDir(), "*.txt").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(f);
            if (name != CityDrive && name != KeyboardOnly) data.Add(name);
        }
        return data;
    }

    protected void Passes(string name)
    {
        using var display = new VirtualDisplay();
        var script = Path.Combine(ExampleScriptTests.ScriptsDir(), name);
        Assert.True(File.Exists(script), $"{name} is not among the example scripts");
        var run = GameProcess.Run(["play", script, "--data-dir", dir], new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromMinutes(4));
        Assert.True(run.ExitCode == 0, $"{name} exited {run.ExitCode}; stderr:\n{run.Stderr}");
    }
}

public sealed class WindowScriptTests : WindowScriptRuns
{
    [WindowTheory]
    [MemberData(nameof(ShortScripts))]
    public void Example_script_passes_in_a_window(string name) => Passes(name);
}

public sealed class CityDriveWindowScriptTests : WindowScriptRuns
{
    [WindowFact]
    public void The_city_drive_script_passes_in_a_window() => Passes(CityDrive);
}

public sealed class KeyboardOnlyWindowScriptTests : WindowScriptRuns
{
    [WindowFact]
    public void The_keyboard_only_script_passes_in_a_window() => Passes(KeyboardOnly);
}
