using Kickstand.Engine.Core;
using Kickstand.Engine.Hosting.Scripting;
using Kickstand.Game.Modes.TrafficRun;

namespace Kickstand.Tests.TrafficRun;

/// <summary>
/// A script that pauses a traffic run and waits: the pause holds the time scale at a millionth, not 0, and a wait
/// there counted game time, so "wait 2" asked for weeks of frames. It counts real time while the clock all but stands.
/// </summary>
public class RunScriptPauseTests
{
    [Theory]
    // The script's lines, its exit code, whether the run is still paused at its end.
    [InlineData("press pause\nwait 2\nexpect active pause_panel\npress resume\nexpect inactive pause_panel", 0, false)]
    // A wait for something the pause never brings fails after its 1.5 s instead of hanging.
    [InlineData("key Escape 0.1\nwait 1.5 until inactive pause_panel", 1, true)]
    public void A_script_waits_through_the_pause_in_real_time(string lines, int exit, bool paused)
    {
        using var run = new RunScene(mode: 1, level: 2);
        run.Click("skipcutscene");
        var err = new StringWriter();
        var runner = new ScriptRunner(new HeadlessScriptTarget(run.Game.Host), new StringWriter(), err);
        Assert.True(runner.Run(lines) == exit, err.ToString());
        Assert.Equal(paused, Time.timeScale == playUI.PausedScale);
    }
}
