using Xunit.Abstractions;

namespace Kickstand.Tests.Modes;

/// <summary>
/// Every level's clock leaves a decent rider some time but not a lot: the autopilot, which rides about as well
/// as a careful player, must finish with 15 to 30 % of the clock to spare. A new route or scenery that gets in
/// the way shows up here before a player meets it.
/// </summary>
public class RideSpareTimeTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> AllLevels()
    {
        var d = new TheoryData<string, int>();
        foreach (var scene in new[] { "bikegamplay", "bicyclegameplay" })
            for (int l = 1; l <= 10; l++) d.Add(scene, l);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_bot_finishes_with_a_fair_share_of_the_clock_left(string scene, int level)
    {
        using var r = new RideScene(scene, level);
        var (left, clock, ridden, outcome) = RideBotTests.Ride(r, 400f);
        float spare = left / clock * 100f;
        output.WriteLine($"{scene} {level}: clock {clock:0} s, bot {ridden:0.0} s, left {left:0.0} s, spare {spare:0.0} %, {outcome}");
        Assert.Equal("finish", outcome);
        Assert.InRange(spare, 15f, 30f);
    }
}
