/*
 * Lets the autopilot drive each city level in a headless scene, one simulated second at a time,
 * until the level-complete panel shows, and writes its progress to the test output.
 */
using Kickstand.Game.Modes;
using Xunit.Abstractions;

namespace Kickstand.Tests.City;

public class CityDriveTests(ITestOutputHelper output)
{
    public static TheoryData<int> AllLevels() => CityFileTests.AllLevels();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_drives_the_level_to_its_result(int level)
    {
        using var city = new CityScene(level);
        Assert.NotNull(Autopilot.Engage());
        // Counted in game seconds; it ends the loop for a stuck car, and the final assert then
        // fails.
        float limit = 300f, t = 0f;
        while (!city.Shown("levelcomplete") && t < limit)
        {
            city.Seconds(1f);
            t += 1f;
            if ((int)t % 10 == 0) output.WriteLine($"{t}s at {city.Car.transform.position} fuel {city.Controller.fuel:0.00} kmh {city.Controller.SpeedKmh:0} gate {city.StandingGate?.name}");
        }
        output.WriteLine($"level {level}: result after {t} s, counted {city.Manager.timevalue:0.0} s");
        Assert.True(city.Shown("levelcomplete"), $"no result after {limit} s");
    }
}
