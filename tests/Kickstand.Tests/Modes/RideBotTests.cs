using Kickstand.Engine.Core;
using Kickstand.Game.Modes;

namespace Kickstand.Tests.Modes;

/// <summary>The autopilot rides real levels on the real bike physics.</summary>
public class RideBotTests
{
    /// <summary>Rides until the finish, a loss or the time limit; returns the clock left at the finish (NaN when not finished).</summary>
    public static (float Left, float Clock, float Ridden, string Outcome) Ride(RideScene r, float limitSeconds)
    {
        float clock = r.Manager.Clock;
        Assert.NotNull(Autopilot.Engage());
        float start = Time.time;
        bool done = r.Game.Host.RunUntil(() => r.Shown("cutsceneend") || r.Shown("losspannel"), limitSeconds);
        float ridden = Time.time - start;
        string outcome = !done ? "timeout" : r.Shown("cutsceneend") ? "finish" : "clock out";
        if (r.Shown("levelfail")) outcome += " (water)";
        return (outcome.StartsWith("finish") ? r.Manager.Clock : float.NaN, clock, ridden, outcome);
    }

    [Theory]
    [InlineData("bikegamplay")]
    [InlineData("bicyclegameplay")]
    public void The_bot_finishes_level_one_within_its_clock(string scene)
    {
        using var r = new RideScene(scene, 1);
        var (left, clock, _, outcome) = Ride(r, 200f);
        Assert.Equal("finish", outcome);
        Assert.InRange(left, 0.01f, clock);
        // Every checkpoint was ridden through on the way.
        Assert.Empty(GameObject.FindGameObjectsWithTag("check_point"));
    }
}
