using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Scenes.OpenWorld;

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

/// <summary>A delivery laid on the roads: where it starts (the truck's place then) and its stops in order.</summary>
public sealed record DeliveryPlan(int Index, WorldDelivery Data, Vector3 Start, float StartYaw, PlannedStop[] Stops)
{
    public float TruckMetres { get { float m = 0; foreach (var s in Stops) if (!s.ByBike) m += s.Route.Length; return m; } }
    public float BikeMetres { get { float m = 0; foreach (var s in Stops) if (s.ByBike) m += s.Route.Length; return m; } }
}

public sealed partial class WorldPlan
{
    Vector3[] nodes = Array.Empty<Vector3>();
    int[] nodeRoad = Array.Empty<int>();
    List<(int To, float Cost)>[] links = Array.Empty<List<(int, float)>>();

    /// <summary>Far enough from a stop that the vehicle does not stand in the next one's trigger when it shows.</summary>
    public const float MinStopSpacing = 30f;
    /// <summary>How far up its track the bike waits from the change point.</summary>
    public const float BikeStandIn = 12f;

    void BuildNetwork()
    {
        int count = 0;
        foreach (var r in Roads) count += r.Path.Points.Length;
        nodes = new Vector3[count];
        nodeRoad = new int[count];
        links = new List<(int, float)>[count];
        for (int ri = 0; ri < Roads.Length; ri++)
        {
            var pts = Roads[ri].Path.Points;
            for (int k = 0; k < pts.Length; k++)
            {
                int n = Roads[ri].FirstNode + k;
                nodes[n] = pts[k];
                nodeRoad[n] = ri;
                links[n] = new List<(int, float)>(3);
                if (k > 0) Link(n - 1, n);
            }
        }
        // Each end of a road joins the nearest piece of any other road within reach.
        for (int ri = 0; ri < Roads.Length; ri++)
        {
            var r = Roads[ri];
            foreach (int end in new[] { r.FirstNode, r.FirstNode + r.Path.Points.Length - 1 })
            {
                var p = nodes[end];
                var (other, seg) = NearestOther(p.X, p.Z, JoinDistance, ri);
                if (other < 0) continue;
                int a = Roads[other].FirstNode + seg;
                Link(end, a);
                Link(end, a + 1);
            }
        }
    }

    void Link(int a, int b)
    {
        float c = Vector3.Distance(nodes[a], nodes[b]);
        links[a].Add((b, c));
        links[b].Add((a, c));
    }

    (int Road, int Seg) NearestOther(float x, float z, float reach, int exclude)
    {
        int bx = (int)MathF.Floor(x / BucketSize), bz = (int)MathF.Floor(z / BucketSize);
        float best = reach * reach; int br = -1, bs = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!buckets.TryGetValue(Key(bx + dx, bz + dz), out var list)) continue;
                foreach (var (ri, si) in list)
                {
                    if (ri == exclude) continue;
                    var (d2, _) = SegmentDistance(Roads[ri].Path.Points[si], Roads[ri].Path.Points[si + 1], x, z);
                    if (d2 < best) { best = d2; br = ri; bs = si; }
                }
            }
        return (br, bs);
    }

    /// <summary>The node nearest to a point on the roads the vehicle may use.</summary>
    int NodeNear(Vector3 p, bool truck)
    {
        var n = NearestRoad(p.X, p.Z, 40f, truckOnly: truck, withFootbridges: !truck);
        if (n.Road < 0) return -1;
        return Roads[n.Road].FirstNode + n.Seg + (n.T > 0.5f ? 1 : 0);
    }

    /// <summary>The shortest way along the roads from <paramref name="from"/> to <paramref name="to"/>, or null when none joins them.</summary>
    public List<Vector3>? Way(Vector3 from, Vector3 to, bool truck)
    {
        int a = NodeNear(from, truck), b = NodeNear(to, truck);
        if (a < 0 || b < 0) return null;
        var dist = new float[nodes.Length];
        var prev = new int[nodes.Length];
        Array.Fill(dist, float.PositiveInfinity);
        Array.Fill(prev, -1);
        var queue = new PriorityQueue<int, float>();
        dist[a] = 0;
        queue.Enqueue(a, 0);
        while (queue.TryDequeue(out int n, out float d))
        {
            if (d > dist[n]) continue;
            if (n == b) break;
            foreach (var (m, c) in links[n])
            {
                if (truck && !Roads[nodeRoad[m]].TruckFits) continue;
                float nd = d + c;
                if (nd < dist[m]) { dist[m] = nd; prev[m] = n; queue.Enqueue(m, nd); }
            }
        }
        if (float.IsPositiveInfinity(dist[b])) return null;
        var way = new List<Vector3>();
        for (int n = b; n >= 0; n = prev[n]) way.Add(nodes[n]);
        way.Add(from);
        way.Reverse();
        way.Add(to);
        // Points closer than half a metre are one point to the route.
        for (int i = way.Count - 1; i > 0; i--)
            if (Flat(way[i] - way[i - 1]).Length() < 0.5f) way.RemoveAt(i == way.Count - 1 ? i - 1 : i);
        return way;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    RoutePath Route(List<Vector3> way)
    {
        var control = new Vector2[way.Count];
        for (int i = 0; i < way.Count; i++) control[i] = Flat(way[i]);
        return new RoutePath(control, GroundHeight, 1f);
    }

    RoutePath Leg(Vector3 from, Vector3 to, bool truck, string field)
    {
        var way = Way(from, to, truck);
        if (way == null || way.Count < 2)
            throw new LevelFormatException(Data.File, field, truck ? "cannot be reached by the truck on the roads from the stop before it" : "cannot be reached by the bike from the stop before it");
        return Route(way);
    }

    DeliveryPlan[] PlanDeliveries()
    {
        var plans = new DeliveryPlan[Data.Deliveries.Length];
        var at = StartPosition;
        float atYaw = StartYaw;
        for (int i = 0; i < plans.Length; i++)
        {
            var d = Data.Deliveries[i];
            string f = $"deliveries[{i}]";
            var stops = new List<PlannedStop>();
            var start = at;
            var last = at;
            void Add(StopKind kind, string name, string text, Vector3 p, float yaw, bool bike, string field)
            {
                if (Flat(p - last).Length() < MinStopSpacing)
                    throw new LevelFormatException(Data.File, field, $"\"{name}\" is less than {MinStopSpacing:0} m from the stop before it");
                stops.Add(new PlannedStop(kind, name, text, p, yaw, Leg(last, p, !bike, field), bike));
                last = p;
            }
            var (pp, py) = OnRoad(Data.Place(d.Pickup)!, f + ".pickup", truck: true);
            Add(StopKind.Pickup, d.Pickup, "Load up at " + d.Pickup, pp, py, false, f + ".pickup");
            for (int s = 0; s < d.Swaps.Length; s++)
            {
                var sw = d.Swaps[s];
                string sf = $"{f}.swaps[{s}]";
                var (cp, cy) = OnRoad(Data.Place(sw.At)!, sf + ".at", truck: true);
                var (stand, standYaw) = BikeStandNear(cp, sf + ".at", sw.At);
                Add(StopKind.ToBike, sw.At, "Change to the bike at " + sw.At, cp, cy, false, sf + ".at");
                stops[^1] = stops[^1] with { BikeStand = stand, BikeYaw = standYaw };
                last = stand;
                var (bp, by) = OnRoad(Data.Place(sw.Stop)!, sf + ".stop", truck: false);
                Add(StopKind.BikeStop, sw.Stop, sw.StopText, bp, by, true, sf + ".stop");
                Add(StopKind.ToTruck, sw.At, "Back to the truck at " + sw.At, cp, cy, true, sf + ".at");
            }
            var (dp, dy) = OnRoad(Data.Place(d.Dropoff)!, f + ".dropoff", truck: true);
            Add(StopKind.Dropoff, d.Dropoff, "Deliver to " + d.Dropoff, dp, dy, false, f + ".dropoff");
            plans[i] = new DeliveryPlan(i, d, start, atYaw, stops.ToArray());
            at = dp; atYaw = dy;
        }
        return plans;
    }

    /// <summary>Where the bike waits for a change point: a little way up the nearest track that only the bike can take.</summary>
    (Vector3, float) BikeStandNear(Vector3 changePoint, string field, string name)
    {
        PlannedRoad? best = null; bool fromStart = true; float bd = 30f;
        foreach (var r in Roads)
        {
            if (r.TruckFits) continue;
            float d0 = Flat(r.Path.Points[0] - changePoint).Length(), d1 = Flat(r.Path.Points[^1] - changePoint).Length();
            if (d0 < bd) { bd = d0; best = r; fromStart = true; }
            if (d1 < bd) { bd = d1; best = r; fromStart = false; }
        }
        if (best == null) throw new LevelFormatException(Data.File, field, $"\"{name}\" has no track for the bike starting within 30 m");
        float along = fromStart ? MathF.Min(BikeStandIn, best.Path.Length / 2) : MathF.Max(best.Path.Length - BikeStandIn, best.Path.Length / 2);
        var p = best.Path.PointAtDistance(along);
        var dir = best.Path.DirectionAtDistance(along);
        if (!fromStart) dir = -dir;
        return (p, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }
}
