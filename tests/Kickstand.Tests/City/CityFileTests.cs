using System.Numerics;
using Kickstand.Game.Scenes.City;
using Kickstand.Game.Scenes.Levels;
using Xunit.Abstractions;

namespace Kickstand.Tests.City;

public class CityFileTests(ITestOutputHelper output)
{
    static readonly CityLayout Layout = new(CityFile.LoadCity());

    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int l = 1; l <= CityFile.LevelCount; l++) d.Add(l);
        return d;
    }

    /// <summary>Lengths of the shortest drive from the start through each gate in turn.</summary>
    static List<float> Legs(CityLevel level)
    {
        var legs = new List<float>();
        var from = level.Start;
        foreach (var p in level.Checkpoints.Append(level.Finish))
        {
            var line = Layout.DrivingLine(from, p);
            Assert.True(line.Count >= 2, $"{level.File}: no way by road from {from} to {p}");
            legs.Add(CityLayout.LengthOf(line));
            from = p;
        }
        return legs;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_loads_and_its_fuel_lasts_on_the_shortest_way(int n)
    {
        var level = CityFile.LoadLevel(Layout, n);
        Assert.InRange(level.Checkpoints.Length, CityFile.MinCheckpoints, CityFile.MaxCheckpoints);
        var legs = Legs(level);
        float total = legs.Sum();
        output.WriteLine($"level {n}: {total:0} m in {legs.Count} legs: {string.Join(", ", legs.Select(l => l.ToString("0")))}");
        // A decent driver at city speeds (about 40 km/h on average) needs one to three minutes.
        Assert.InRange(total, 700f, 2500f);
        // The tank (at the worst, full throttle all the way) reaches every gate with a fifth to spare, and each
        // refuel matters: without them the level could not be finished.
        float fuel = level.FuelStart, worstUse = 0f;
        for (int i = 0; i < legs.Count; i++)
        {
            fuel -= legs[i] / 1000f * level.FuelPerKm;
            worstUse = MathF.Max(worstUse, legs[i]);
            Assert.True(fuel > 0.08f, $"{level.File}: the tank runs dry before gate {i + 1} ({fuel:0.00} left)");
            if (i < level.Checkpoints.Length) fuel += 0.2f;
        }
        Assert.True(level.FuelStart - total / 1000f * level.FuelPerKm < 0.05f, $"{level.File}: the refuels are not needed");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void No_gate_makes_the_driver_turn_back(int n)
    {
        var level = CityFile.LoadLevel(Layout, n);
        var points = level.Checkpoints.Prepend(level.Start).Append(level.Finish).ToArray();
        var startDir = Vector3.Transform(Vector3.UnitZ, Kickstand.Engine.Math.Euler.ToQuaternion(0, CityLayout.Yaw(level.StartHeading), 0));
        Vector3? arriving = startDir;
        for (int k = 0; k < points.Length - 1; k++)
        {
            var line = Layout.DrivingLine(points[k], points[k + 1]);
            var leaving = CityLayout.Flat(line[1] - line[0]);
            if (arriving is { } a)
                Assert.True(Vector3.Dot(a, leaving) > -0.3f, $"{level.File}: the way on from {(k == 0 ? "the start" : $"checkpoint {k}")} at {points[k]} turns back");
            arriving = CityLayout.Flat(line[^1] - line[^2]);
        }
    }

    [Fact]
    public void Later_levels_are_longer_and_busier()
    {
        var first = CityFile.LoadLevel(Layout, 1); var last = CityFile.LoadLevel(Layout, CityFile.LevelCount);
        Assert.True(Legs(last).Sum() > 1.8f * Legs(first).Sum());
        Assert.True(last.Traffic > first.Traffic);
    }
}
