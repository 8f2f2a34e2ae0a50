using System.Text.Json;
using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Scenes.OpenWorld;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Modes.OpenWorld;

/// <summary>A change to the bike at <see cref="At"/> (where a track only the bike can take leaves the road), a ride to <see cref="Stop"/> and back.</summary>
public sealed record DeliverySwap(string At, string Stop, string StopText);

/// <summary>One delivery as written: load at the pick-up, on by bike where the road ends, unload at the drop-off.</summary>
public sealed record Delivery(string Name, string Goal, string Pickup, string Dropoff, int Prize, DeliverySwap[] Swaps);

/// <summary>What a stop of a delivery asks of the player.</summary>
public enum StopKind
{
    /// <summary>Load the truck.</summary>
    Pickup,
    /// <summary>The road ends: change to the bike.</summary>
    ToBike,
    /// <summary>Where only the bike gets to.</summary>
    BikeStop,
    /// <summary>Back at the truck: change to it.</summary>
    ToTruck,
    /// <summary>Unload the truck: the delivery is made.</summary>
    Dropoff,
}

/// <summary>One stop of a delivery and the way to it from the stop before (or the delivery's start).</summary>
public sealed record PlannedStop(StopKind Kind, string Name, string Text, Vector3 Position, float Yaw, RoutePath Route, bool ByBike)
{
    /// <summary>For a change to the bike: where the bike waits, and its heading.</summary>
    public Vector3 BikeStand { get; init; }
    public float BikeYaw { get; init; }
}

/// <summary>A delivery laid on the world's roads: where it starts (the truck's place then) and its stops in order.</summary>
public sealed record DeliveryPlan(int Index, Delivery Data, Vector3 Start, float StartYaw, PlannedStop[] Stops)
{
    public float TruckMetres { get { float m = 0; foreach (var s in Stops) if (!s.ByBike) m += s.Route.Length; return m; } }
    public float BikeMetres { get { float m = 0; foreach (var s in Stops) if (s.ByBike) m += s.Route.Length; return m; } }
}

/// <summary>
/// The open-world mode's deliveries (content/openworld/deliveries.json), read and laid on the world's roads: every
/// place they name must exist, pick-ups, drop-offs and change points must be on roads the truck drives, a change point
/// must have a track for the bike beside it, and every leg must be drivable by the vehicle that takes it. A fault is
/// one <see cref="LevelFormatException"/> naming the file and the field.
/// </summary>
public static class DeliveryFile
{
    public const string Name = "deliveries.json";
    public const int MaxDeliveries = 40, MaxSwaps = 3;
    /// <summary>Far enough from a stop that the vehicle does not stand in the next one's trigger when it shows.</summary>
    public const float MinStopSpacing = 30f;
    /// <summary>How far up its track the bike waits from the change point.</summary>
    public const float BikeStandIn = 12f;

    public static string DisplayName => Path.Combine(OpenWorldFile.Id, Name);

    /// <summary>The world and its deliveries for the scenes of the mode; false (the error logged and its panel with Home built) when a file is broken.</summary>
    public static bool TryLoadForScene(out OpenWorldPlan world, out DeliveryPlan[] deliveries)
    {
        (OpenWorldPlan, DeliveryPlan[]) Load()
        {
            var plan = (OpenWorldPlan)WorldFile.Load(OpenWorldFile.Id);
            return (plan, Parse(ContentFile.Read(Path.Combine(WorldFile.Folder(OpenWorldFile.Id), Name), DisplayName), DisplayName, plan));
        }
        bool ok = ContentFile.TryForScene(Load, out var both);
        (world, deliveries) = both;
        return ok;
    }

    public static DeliveryPlan[] Parse(string json, string file, OpenWorldPlan world)
    {
        using var doc = ContentFile.Document(json, file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, "(document)", "must be an object");
        var r = new LevelFile.Reader(file);
        WorldPlace Place(JsonElement o, string f)
        {
            string p = r.String(o, f);
            return world.Data.Place(p) ?? throw new LevelFormatException(file, f, $"names no place of {world.File} (\"{p}\")");
        }
        var start = Place(root, "start");
        var list = r.Array(root, "deliveries");
        r.Limit(list, "deliveries", MaxDeliveries);
        if (list.GetArrayLength() == 0) throw new LevelFormatException(file, "deliveries", "must hold at least one delivery");

        var (at, atYaw) = world.OnRoad(start, file, "start", truck: true);
        var plans = new DeliveryPlan[list.GetArrayLength()];
        for (int i = 0; i < plans.Length; i++)
        {
            var o = list[i];
            string f = $"deliveries[{i}]";
            if (o.ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, f, "must be an object");
            string name = r.String(o, f + ".name");
            string goal = r.String(o, f + ".goal");
            if (goal.Length > 90) throw new LevelFormatException(file, f + ".goal", "must be at most 90 characters (it is shown on one line)");
            var pickup = Place(o, f + ".pickup");
            var dropoff = Place(o, f + ".dropoff");
            int prize = (int)r.Number(o, f + ".prize", 1, 100000);
            var swapPlaces = new List<(WorldPlace At, WorldPlace Stop, string Text)>();
            if (o.TryGetProperty("swaps", out _))
            {
                var sl = r.Array(o, f + ".swaps");
                r.Limit(sl, f + ".swaps", MaxSwaps);
                for (int k = 0; k < sl.GetArrayLength(); k++)
                {
                    string sf = $"{f}.swaps[{k}]";
                    if (sl[k].ValueKind != JsonValueKind.Object) throw new LevelFormatException(file, sf, "must be an object");
                    swapPlaces.Add((Place(sl[k], sf + ".at"), Place(sl[k], sf + ".stop"), r.String(sl[k], sf + ".text")));
                }
            }
            var data = new Delivery(name, goal, pickup.Name, dropoff.Name, prize, swapPlaces.ConvertAll(s => new DeliverySwap(s.At.Name, s.Stop.Name, s.Text)).ToArray());

            var stops = new List<PlannedStop>();
            var last = at;
            void Add(StopKind kind, string stopName, string text, Vector3 p, float yaw, bool bike, string field)
            {
                if (new Vector2(p.X - last.X, p.Z - last.Z).Length() < MinStopSpacing)
                    throw new LevelFormatException(file, field, $"\"{stopName}\" is less than {MinStopSpacing:0} m from the stop before it");
                var way = world.Way(last, p, truck: !bike)
                    ?? throw new LevelFormatException(file, field, bike ? "cannot be reached by the bike from the stop before it" : "cannot be reached by the truck on the roads from the stop before it");
                stops.Add(new PlannedStop(kind, stopName, text, p, yaw, world.Route(way), bike));
                last = p;
            }
            var (pp, py) = world.OnRoad(pickup, file, f + ".pickup", truck: true);
            Add(StopKind.Pickup, pickup.Name, "Load up at " + pickup.Name, pp, py, false, f + ".pickup");
            for (int k = 0; k < swapPlaces.Count; k++)
            {
                var (sAt, sStop, sText) = swapPlaces[k];
                string sf = $"{f}.swaps[{k}]";
                var (cp, cy) = world.OnRoad(sAt, file, sf + ".at", truck: true);
                var stand = world.TrackStartNear(cp, BikeStandIn)
                    ?? throw new LevelFormatException(file, sf + ".at", $"\"{sAt.Name}\" has no track for the bike starting within 30 m");
                Add(StopKind.ToBike, sAt.Name, "Change to the bike at " + sAt.Name, cp, cy, false, sf + ".at");
                stops[^1] = stops[^1] with { BikeStand = stand.Position, BikeYaw = stand.Yaw };
                last = stand.Position;
                var (bp, by) = world.OnRoad(sStop, file, sf + ".stop", truck: false);
                Add(StopKind.BikeStop, sStop.Name, sText, bp, by, true, sf + ".stop");
                Add(StopKind.ToTruck, sAt.Name, "Back to the truck at " + sAt.Name, cp, cy, true, sf + ".at");
            }
            var (dp, dy) = world.OnRoad(dropoff, file, f + ".dropoff", truck: true);
            Add(StopKind.Dropoff, dropoff.Name, "Deliver to " + dropoff.Name, dp, dy, false, f + ".dropoff");
            plans[i] = new DeliveryPlan(i, data, at, atYaw, stops.ToArray());
            (at, atYaw) = (dp, dy);
        }
        return plans;
    }
}
