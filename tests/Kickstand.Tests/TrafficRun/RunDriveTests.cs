using Kickstand.Game.Modes;
using Kickstand.Game.Modes.TrafficRun;
using Kickstand.Game.State;
using Xunit.Abstractions;

namespace Kickstand.Tests.TrafficRun;

public class RunDriveTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> AllLevels()
    {
        var d = new TheoryData<int, int>();
        foreach (int mode in new[] { 1, 2 })
            for (int level = 1; level <= TrafficRunRules.LevelCount; level++) d.Add(mode, level);
        return d;
    }

    /// <summary>
    /// The autopilot drives every level from its first frame (Skip pressed at once, as a player would) to the result
    /// panel through the traffic; a timed level must leave it between 15 and 30 % of the clock.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_finishes_the_level(int mode, int level)
    {
        using var run = new RunScene(mode, level);
        Assert.NotNull(Autopilot.Engage());
        float t = 0f, limit = 160f;
        while (!run.Manager.is_complete && t < limit && !run.Manager.OutOfTime && !Player.isFallinWater)
        {
            run.Seconds(1f);
            t += 1f;
            if ((int)t % 10 == 0) output.WriteLine($"{t}s at {run.Car.transform.position} clock {GameManager.i_time:0.0}");
        }
        float left = GameManager.i_time;
        output.WriteLine($"mode {mode} level {level}: finished {run.Manager.is_complete} after {t} s, clock left {left:0.0} s ({left / TrafficRunRules.StartTime:P0})");
        Assert.False(Player.isFallinWater, "the autopilot fell");
        Assert.True(run.Manager.is_complete, $"no finish after {t} s");
        run.Seconds(0.3f);
        Assert.True(run.Shown("LevelComplete"));
        if (mode == 1) Assert.InRange(left / TrafficRunRules.StartTime, 0.15f, 0.30f);
    }
}
