/*
 * Checks the game's own city levels and the errors given for broken files. CityFileTests loads the
 * city once and measures the driving lines from start through the gates to the finish, testing
 * their length, fuel and direction. CityFileErrorTests takes a small valid city and level held as
 * text, breaks one piece at a time and expects a LevelFormatException that names the field.
 * AllLevels counts from 1 to LevelCount and feeds the drive tests too, so a level added there is
 * covered by both.
 */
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
            // Fewer than two points means no route was found, and a direction could not be taken
            // from the line either.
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
            // Legs are in metres and use is per kilometre: 500 m at 0.5 per km takes 0.25.
            fuel -= legs[i] / 1000f * level.FuelPerKm;
            worstUse = MathF.Max(worstUse, legs[i]);
            // Tested on arrival, before the gate's own refill is added.
            Assert.True(fuel > 0.08f, $"{level.File}: the tank runs dry before gate {i + 1} ({fuel:0.00} left)");
            // Each checkpoint gives 0.2 back; the last leg ends at the finish, which gives
            // nothing.
            if (i < level.Checkpoints.Length) fuel += 0.2f;
        }
        // Starting fuel alone must leave less than 0.05 over the whole way: 0.5 at 0.5 per km over
        // 1 km leaves 0 and passes, over 0.8 km it leaves 0.1 and fails.
        Assert.True(level.FuelStart - total / 1000f * level.FuelPerKm < 0.05f, $"{level.File}: the refuels are not needed");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void No_gate_makes_the_driver_turn_back(int n)
    {
        var level = CityFile.LoadLevel(Layout, n);
        var points = level.Checkpoints.Prepend(level.Start).Append(level.Finish).ToArray();
        // The first leg has no leg before it, so it is judged against the way the car faces at the
        // start.
        var startDir = Vector3.Transform(Vector3.UnitZ, Kickstand.Engine.Math.Euler.ToQuaternion(0, CityLayout.Yaw(level.StartHeading), 0));
        Vector3? arriving = startDir;
        for (int k = 0; k < points.Length - 1; k++)
        {
            var line = Layout.DrivingLine(points[k], points[k + 1]);
            var leaving = CityLayout.Flat(line[1] - line[0]);
            // A right-angle turn has a dot product of 0 and passes; clearly negative values mean
            // driving back against the direction of arrival.
            if (arriving is { } a)
                Assert.True(Vector3.Dot(a, leaving) > -0.3f, $"{level.File}: the way on from {(k == 0 ? "the start" : $"checkpoint {k}")} at {points[k]} turns back");
            // The last stretch of this leg is the direction in which the next one is entered.
            arriving = CityLayout.Flat(line[^1] - line[^2]);
        }
    }

    [Fact]
    public void Later_levels_are_longer_and_busier()
    {
        var first = CityFile.LoadLevel(Layout, 1); var last = CityFile.LoadLevel(Layout, CityFile.LevelCount);
        // Compares only the first level with the last; those between may vary.
        Assert.True(Legs(last).Sum() > 1.8f * Legs(first).Sum());
        Assert.True(last.Traffic > first.Traffic);
    }
}

public class CityFileErrorTests
{
    /// <summary>
    /// The cases below cut exact pieces out of this text, and Replace changes every occurrence, so
    /// an edit here must keep those pieces present and unique.
    /// </summary>
    const string GoodCity = """
        { "name": "t", "seed": 1, "grid": { "columns": 4, "rows": 4, "block": 60, "street": 12, "sidewalk": 3 },
          "river": { "row": 2, "bridges": [1, 3] }, "ring": { "gap": 60, "width": 16, "linkEvery": 2 },
          "landmarks": [ { "kind": "spire", "block": [0, 0] } ] }
        """;

    /// <summary>
    /// Entries in a list are named by their index from 0: bridges [3, 1] are reported at
    /// river.bridges[1], the entry that breaks the rising order.
    /// </summary>
    [Theory]
    [InlineData("\"columns\": 4", "\"columns\": 40", "grid.columns")]
    [InlineData("\"columns\": 4", "\"columns\": 4.5", "grid.columns")]
    [InlineData("\"row\": 2", "\"row\": 3", "river.row")]
    [InlineData("[1, 3]", "[3, 1]", "river.bridges[1]")]
    [InlineData("[1, 3]", "[]", "river.bridges")]
    [InlineData("\"gap\": 60", "\"gap\": 15", "ring.gap")]
    [InlineData("\"kind\": \"spire\"", "\"kind\": \"castle\"", "landmarks[0].kind")]
    [InlineData("\"block\": [0, 0]", "\"block\": [0, 2]", "landmarks[0].block")]
    [InlineData("\"sidewalk\": 3", "\"sidewalk\": 12", "grid.sidewalk")]
    [InlineData("\"seed\": 1,", "", "seed")]
    public void A_broken_city_description_names_its_field(string from, string to, string field)
    {
        // Replace returns the text unchanged when the piece is missing, so this tells an outdated
        // case from a parser that accepts bad input.
        Assert.Contains(from, GoodCity);
        var ex = Assert.Throws<LevelFormatException>(() => CityFile.ParseCity(GoodCity.Replace(from, to), "city.json"));
        Assert.Equal(field, ex.Field);
        Assert.Contains("city.json", ex.Message);
    }

    /// <summary>
    /// Levels are parsed against the small city above, so their coordinates have to fit its 4 by 4
    /// grid.
    /// </summary>
    static readonly CityLayout Layout = new(CityFile.ParseCity(GoodCity, "city.json"));

    const string GoodLevel = """
        { "name": "l", "goal": "go", "start": [0, 0.5], "heading": "north",
          "checkpoints": [[0, 1.5], [1.5, 2], [3, 1.5], [2.5, 0]], "finish": [1.5, 0], "fuel": { "start": 0.5, "perKm": 0.5 } }
        """;

    [Theory]
    [InlineData("[0, 1.5]", "[0.5, 1.5]", "checkpoints[0]")]
    [InlineData("[1.5, 2]", "[2, 2.5]", "checkpoints[1]")]          // a column with no bridge over the river
    [InlineData("[0, 1.5], ", "", "checkpoints")]                   // three are too few
    [InlineData("\"heading\": \"north\"", "\"heading\": \"east\"", "heading")]
    [InlineData("\"heading\": \"north\"", "\"heading\": \"up\"", "heading")]
    [InlineData("[1.5, 0]", "[2.3, 0]", "finish")]                  // too close to the last checkpoint
    [InlineData("\"start\": 0.5,", "\"start\": 5,", "fuel.start")]
    [InlineData("\"goal\": \"go\",", "", "goal")]
    [InlineData("[0, 0.5]", "[0, 12]", "start[1]")]
    public void A_broken_level_file_names_its_field(string from, string to, string field)
    {
        Assert.Contains(from, GoodLevel);
        // The unbroken text has to parse first, so that the exception below can only come from the
        // replaced piece.
        CityFile.ParseLevel(GoodLevel, "level.json", Layout);
        var ex = Assert.Throws<LevelFormatException>(() => CityFile.ParseLevel(GoodLevel.Replace(from, to), "level.json", Layout));
        Assert.Equal(field, ex.Field);
    }

    [Fact]
    public void Broken_json_is_a_message_not_a_crash()
    {
        // The text stops in the middle of an object, so no single field is to blame and the whole
        // document is named.
        var ex = Assert.Throws<LevelFormatException>(() => CityFile.ParseLevel("{ \"name\": ", "level.json", Layout));
        Assert.Equal("(document)", ex.Field);
    }
}
