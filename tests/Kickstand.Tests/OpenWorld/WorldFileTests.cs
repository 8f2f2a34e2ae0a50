/*
 * Checks the shipped open world as it stands, then again with one fault at a time planted in it.
 * The world is parsed first and its plan handed to the delivery parser, which needs that world's
 * places and roads to plan the stops. Each fault case parses its own JSON trees from the shared
 * static texts, so damage never carries over. Break turns a row's label into an edit, and the
 * row's other columns say which file, field and message the LevelFormatException must carry.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kickstand.Game.Modes.OpenWorld;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Scenes.OpenWorld;
using Kickstand.Game.Worlds;
using Xunit.Abstractions;

namespace Kickstand.Tests.OpenWorld;

public class WorldFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must stay above the two texts: static initialisers run in the order they are written, and
    /// both paths are built from this one.
    /// </summary>
    static readonly string Folder = WorldFile.Folder(OpenWorldFile.Id);
    static readonly string WorldJson = File.ReadAllText(Path.Combine(Folder, "openworld.json"));
    static readonly string DeliveriesJson = File.ReadAllText(Path.Combine(Folder, DeliveryFile.Name));
    /// <summary>
    /// JsonNode.Parse throws on a comment by default, so without these options a commented world
    /// file could not be edited here.
    /// </summary>
    static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip };

    [Fact]
    public void Every_delivery_of_the_world_is_on_the_roads_and_drivable()
    {
        var sw = Stopwatch.StartNew();
        var world = Assert.IsType<OpenWorldPlan>(WorldFile.Load(OpenWorldFile.Id));
        var plans = DeliveryFile.Parse(DeliveriesJson, DeliveryFile.DisplayName, world);
        output.WriteLine($"planned in {sw.ElapsedMilliseconds} ms");
        Assert.True(world.Data.Size >= 1500f, "the world is at least 1.5 km across");
        Assert.True(plans.Length >= 12);
        int swaps = 0;
        foreach (var d in plans)
        {
            output.WriteLine($"{d.Index + 1,2} {d.Data.Name,-26} truck {d.TruckMetres,5:0} m  bike {d.BikeMetres,4:0} m  prize {d.Data.Prize}");
            Assert.Equal(StopKind.Pickup, d.Stops[0].Kind);
            Assert.Equal(StopKind.Dropoff, d.Stops[^1].Kind);
            foreach (var s in d.Stops)
            {
                // The bike rides only from a change to the bike until the change back.
                Assert.Equal(s.Kind is StopKind.BikeStop or StopKind.ToTruck, s.ByBike);
                Assert.True(s.Route.Length > 0);
                // Counted over all deliveries together, so a single delivery may do without a
                // change to the bike.
                if (s.Kind == StopKind.ToBike) swaps++;
            }
        }
        Assert.True(swaps >= 4, "the bike has tracks of its own to ride");
    }

    /// <summary>
    /// Fields are given by index, so reordering roads, places or deliveries in the shipped files
    /// can move or undo an expected fault.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults() => new()
    {
        // what is broken, the file whose field is named, the field, the message
        { "a road end outside the world", "openworld.json", "roads[1].points[0][1]", "must lie between -880 and 880" },
        { "an unknown road kind", "openworld.json", "roads[3].kind", "must be one of" },
        { "two places of one name", "openworld.json", "places[1].name", "is the name of places[0]" },
        { "a world without its kind", "openworld.json", "kind", "is missing" },
        { "a place moved off every road", "deliveries.json", "deliveries[4].pickup", "\"the bakery\" at [40, -200] is not on a road the truck can drive" },
        { "a delivery to nowhere", "deliveries.json", "deliveries[1].dropoff", "names no place" },
        { "a drop-off up a bike track", "deliveries.json", "deliveries[0].dropoff", "is not on a road the truck can drive" },
        { "a change point without a track", "deliveries.json", "deliveries[2].swaps[0].at", "has no track for the bike" },
        { "a pick-up where the truck stands", "deliveries.json", "deliveries[1].pickup", "less than 30 m from the stop before it" },
        { "no deliveries", "deliveries.json", "deliveries", "at least one delivery" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_the_world_or_its_deliveries_names_its_file_and_field(string what, string file, string field, string message)
    {
        var world = JsonNode.Parse(WorldJson, documentOptions: Comments)!;
        var deliveries = JsonNode.Parse(DeliveriesJson, documentOptions: Comments)!;
        Break(world, deliveries, what);
        var ex = Assert.Throws<LevelFormatException>(() =>
        {
            // Both parses sit in the lambda because either may throw: a broken world stops here, a
            // broken delivery at the next line. The path passed with each text comes back as
            // ex.File.
            var plan = (OpenWorldPlan)WorldFile.Parse(world.ToJsonString(), "openworld/openworld.json");
            DeliveryFile.Parse(deliveries.ToJsonString(), "openworld/deliveries.json", plan);
        });
        output.WriteLine(ex.Message);
        Assert.Equal("openworld/" + file, ex.File);
        Assert.Equal(field, ex.Field);
        Assert.Contains(message, ex.Message);
    }

    static void Break(JsonNode world, JsonNode deliveries, string what)
    {
        var d = deliveries["deliveries"]!;
        switch (what)
        {
            // Only -1200 is beyond the limit of 880; -100 is within it, so the error must name the
            // second coordinate, points[0][1].
            case "a road end outside the world": world["roads"]![1]!["points"]![0] = new JsonArray(-100, -1200); break;
            case "an unknown road kind": world["roads"]![3]!["kind"] = "motorway"; break;
            case "two places of one name": world["places"]![1]!["name"] = "the depot yard"; break;
            case "a world without its kind": world.AsObject().Remove("kind"); break;
            // The edit is in the world but the error is expected in deliveries.json: the world
            // still parses with a place off the roads, and the fault shows once a delivery has to
            // reach it.
            case "a place moved off every road": world["places"]![2]!["at"] = new JsonArray(40, -200); break;
            case "a delivery to nowhere": d[1]!["dropoff"] = "the moon"; break;
            case "a drop-off up a bike track": d[0]!["dropoff"] = "the radio mast"; break;
            case "a change point without a track": d[2]!["swaps"]![0]!["at"] = "the mill"; break;
            // The truck ends delivery 0 at its drop-off, so a pick-up at the same place is 0 m
            // away, under the 30 m minimum.
            case "a pick-up where the truck stands": d[1]!["pickup"] = d[0]!["dropoff"]!.GetValue<string>(); break;
            case "no deliveries": deliveries["deliveries"] = new JsonArray(); break;
            default: throw new ArgumentException(what);
        }
    }
}
