using System.Diagnostics;
using System.Text.Json.Nodes;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Scenes.OpenWorld;
using Xunit.Abstractions;

namespace Kickstand.Tests.OpenWorld;

public class WorldFileTests(ITestOutputHelper output)
{
    static readonly string Json = File.ReadAllText(Path.Combine(WorldFile.Folder, WorldFile.DescriptionName));

    [Fact]
    public void Every_delivery_of_the_world_is_on_the_roads_and_drivable()
    {
        var sw = Stopwatch.StartNew();
        var plan = new WorldPlan(WorldFile.Load());
        output.WriteLine($"planned in {sw.ElapsedMilliseconds} ms");
        Assert.True(plan.Data.Size >= 1500f, "the world is at least 1.5 km across");
        Assert.True(plan.Deliveries.Length >= 12);
        int swaps = 0;
        foreach (var d in plan.Deliveries)
        {
            output.WriteLine($"{d.Index + 1,2} {d.Data.Name,-26} truck {d.TruckMetres,5:0} m  bike {d.BikeMetres,4:0} m  prize {d.Data.Prize}");
            Assert.Equal(StopKind.Pickup, d.Stops[0].Kind);
            Assert.Equal(StopKind.Dropoff, d.Stops[^1].Kind);
            foreach (var s in d.Stops)
            {
                // The bike rides only from a change to the bike until the change back.
                Assert.Equal(s.Kind is StopKind.BikeStop or StopKind.ToTruck, s.ByBike);
                Assert.True(s.Route.Length > 0);
                if (s.Kind == StopKind.ToBike) swaps++;
            }
        }
        Assert.True(swaps >= 4, "the bike has tracks of its own to ride");
    }

    public static TheoryData<string, string, string> Faults() => new()
    {
        { "a place off every road", "deliveries[1].dropoff", "\"the bakery\" at [40, -200] is not on a road the truck can drive" },
        { "a road end outside the world", "roads[1].points[0][1]", "must lie between -880 and 880" },
        { "a delivery to nowhere", "deliveries[1].dropoff", "names no place" },
        { "a bike stop by the truck", "deliveries[0].dropoff", "is not on a road the truck can drive" },
        { "a change point without a track", "deliveries[2].swaps[0].at", "has no track for the bike" },
        { "an unknown road kind", "roads[3].kind", "must be one of" },
        { "two places of one name", "places[1].name", "is the name of places[0]" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_the_world_file_names_its_field(string what, string field, string message)
    {
        var doc = JsonNode.Parse(Json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        Break(doc, what);
        var ex = Assert.Throws<LevelFormatException>(() => new WorldPlan(WorldFile.Parse(doc.ToJsonString(), "openworld/world.json")));
        output.WriteLine(ex.Message);
        Assert.Equal(field, ex.Field);
        Assert.Contains(message, ex.Message);
    }

    /// <summary>Puts one fault into the description.</summary>
    static void Break(JsonNode doc, string what)
    {
        switch (what)
        {
            case "a place off every road": doc["places"]![2]!["at"] = new JsonArray(40, -200); break;
            case "a road end outside the world": doc["roads"]![1]!["points"]![0] = new JsonArray(-100, -1200); break;
            case "a delivery to nowhere": doc["deliveries"]![1]!["dropoff"] = "the moon"; break;
            case "a bike stop by the truck": doc["deliveries"]![0]!["dropoff"] = "the radio mast"; break;
            case "a change point without a track": doc["deliveries"]![2]!["swaps"]![0]!["at"] = "the mill"; break;
            case "an unknown road kind": doc["roads"]![3]!["kind"] = "motorway"; break;
            case "two places of one name": doc["places"]![1]!["name"] = "the depot yard"; break;
            default: throw new ArgumentException(what);
        }
    }
}
