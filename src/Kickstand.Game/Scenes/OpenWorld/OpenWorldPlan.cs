using Kickstand.Game.Scenes.Levels;
using Kickstand.Game.Worlds;

namespace Kickstand.Game.Scenes.OpenWorld;

/// <summary>A road of the world laid on the ground: its dense centre line with heights, eased to the road's grade.</summary>
public sealed class PlannedRoad
{
    public required WorldRoad Road;
    public required RoutePath Path;
    /// <summary>Index of this road's first point in the plan's network of points.</summary>
    public int FirstNode;
    public float Width => Road.Width;
    public bool TruckFits => Road.TruckFits;
}

/// <summary>
/// The world laid out from its description: the ground's height everywhere, the roads with their height profiles
/// (a road that starts or ends on another meets it at the same height) and the network of roads for finding the way
/// from one place to another, by truck or by bike.
/// </summary>
public sealed partial class OpenWorldPlan : IWorldPlan
{
    public readonly OpenWorldData Data;
    public readonly PlannedRoad[] Roads;

    public string File => Data.File;
    public string Name => Data.Name;
    public int Seed => Data.Seed;
    public SkyLook Sky => Data.Sky;
    public IReadOnlyList<IWorldFeature> Features => OpenWorld.Features;

    const float BucketSize = 32f;
    /// <summary>How far a road's end may lie from another road and still be joined to it.</summary>
    public const float JoinDistance = 12f;
    /// <summary>Over this distance from a road's edge the ground climbs back from the road to the hills.</summary>
    public const float Shoulder = 24f;

    readonly Dictionary<long, List<(int road, int seg)>> buckets = new();

    public OpenWorldPlan(OpenWorldData data)
    {
        Data = data;
        var roads = new List<PlannedRoad>(data.Roads.Length);
        int node = 0;
        for (int i = 0; i < data.Roads.Length; i++)
        {
            var r = data.Roads[i];
            var path = new RoutePath(r.Points, BaseHeight, RoadKinds.MaxGrade(r.Kind));
            var pr = new PlannedRoad { Road = r, Path = path, FirstNode = node };
            if (r.Kind == RoadKind.Footbridge) LevelDeck(path);
            node += path.Points.Length;
            // A road that starts or ends on one laid before it meets it at that road's height.
            PinEnd(pr, roads, atStart: true);
            PinEnd(pr, roads, atStart: false);
            roads.Add(pr);
            Index(roads.Count - 1, pr);
        }
        Roads = roads.ToArray();
        BuildNetwork();
    }

    /// <summary>A footbridge runs straight from bank to bank, a little above the water, whatever the bed below does.</summary>
    void LevelDeck(RoutePath path)
    {
        var pts = path.Points;
        float y0 = pts[0].Y, y1 = pts[^1].Y;
        for (int k = 0; k < pts.Length; k++)
        {
            float y = y0 + (y1 - y0) * path.Distance[k] / path.Length;
            if (InLake(pts[k].X, pts[k].Z, out float level, 1.3f)) y = MathF.Max(y, level + DeckAboveWater);
            pts[k].Y = y;
        }
        // Up onto the deck and down off it at a grade a bike takes without a jump: the raised middle is kept, the
        // ends ease down to the banks.
        float g = RoadKinds.MaxGrade(RoadKind.Footbridge);
        pts[0].Y = y0; pts[^1].Y = y1;
        for (int k = 1; k < pts.Length; k++) pts[k].Y = MathF.Min(pts[k].Y, pts[k - 1].Y + g * (path.Distance[k] - path.Distance[k - 1]) + 0.001f);
        for (int k = pts.Length - 2; k >= 0; k--) pts[k].Y = MathF.Min(pts[k].Y, pts[k + 1].Y + g * (path.Distance[k + 1] - path.Distance[k]) + 0.001f);
    }

    public const float DeckAboveWater = 1.4f;

    void PinEnd(PlannedRoad pr, List<PlannedRoad> earlier, bool atStart)
    {
        var pts = pr.Path.Points;
        var end = atStart ? pts[0] : pts[^1];
        float best = JoinDistance, pinY = 0;
        bool found = false;
        foreach (var o in earlier)
        {
            var (d, y, _, _) = NearestOn(o, end.X, end.Z);
            if (d < best) { best = d; pinY = y; found = true; }
        }
        if (!found) return;
        float dy = pinY - end.Y;
        float reach = MathF.Min(120f, pr.Path.Length * 0.5f);
        for (int k = 0; k < pts.Length; k++)
        {
            float along = atStart ? pr.Path.Distance[k] : pr.Path.Length - pr.Path.Distance[k];
            if (along > reach) continue;
            pts[k].Y += dy * (1f - Mathf.SmoothStep(0f, 1f, along / reach));
        }
    }

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    void Index(int roadIndex, PlannedRoad pr)
    {
        var pts = pr.Path.Points;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float mx = (pts[i].X + pts[i + 1].X) / 2, mz = (pts[i].Z + pts[i + 1].Z) / 2;
            long key = Key((int)MathF.Floor(mx / BucketSize), (int)MathF.Floor(mz / BucketSize));
            if (!buckets.TryGetValue(key, out var l)) buckets[key] = l = new List<(int, int)>();
            l.Add((roadIndex, i));
        }
    }

    /// <summary>The nearest point of one road: distance, height there, segment and fraction.</summary>
    static (float Distance, float Y, int Seg, float T) NearestOn(PlannedRoad r, float x, float z)
    {
        var pts = r.Path.Points;
        float best = float.MaxValue, by = 0, bt = 0; int bs = 0;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            var (d2, t) = SegmentDistance(pts[i], pts[i + 1], x, z);
            if (d2 < best) { best = d2; bs = i; bt = t; by = pts[i].Y + (pts[i + 1].Y - pts[i].Y) * t; }
        }
        return (MathF.Sqrt(best), by, bs, bt);
    }

    static (float D2, float T) SegmentDistance(Vector3 a, Vector3 b, float x, float z)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z, apx = x - a.X, apz = z - a.Z;
        float l2 = abx * abx + abz * abz;
        float t = l2 > 0 ? Math.Clamp((apx * abx + apz * abz) / l2, 0, 1) : 0;
        float ex = apx - abx * t, ez = apz - abz * t;
        return (ex * ex + ez * ez, t);
    }

    /// <summary>
    /// The road nearest to (x, z) within <paramref name="reach"/> metres: its distance from the centre line (less its
    /// half width when <paramref name="fromEdge"/>), the road's height there, the road and its segment; road −1 when none.
    /// Footbridges are left out unless asked for: the ground under them stays where it is.
    /// </summary>
    public (float Distance, float Y, int Road, int Seg, float T) NearestRoad(float x, float z, float reach, bool fromEdge = false,
        bool truckOnly = false, bool withFootbridges = false)
    {
        int r = (int)MathF.Ceiling(reach / BucketSize);
        int bx = (int)MathF.Floor(x / BucketSize), bz = (int)MathF.Floor(z / BucketSize);
        float best = float.MaxValue, by = 0, bt = 0; int br = -1, bs = 0;
        for (int dz = -r; dz <= r; dz++)
            for (int dx = -r; dx <= r; dx++)
            {
                if (!buckets.TryGetValue(Key(bx + dx, bz + dz), out var list)) continue;
                foreach (var (ri, si) in list)
                {
                    var road = Roads[ri];
                    if (truckOnly && !road.TruckFits) continue;
                    if (!withFootbridges && road.Road.Kind == RoadKind.Footbridge) continue;
                    var a = road.Path.Points[si]; var b = road.Path.Points[si + 1];
                    var (d2, t) = SegmentDistance(a, b, x, z);
                    float d = MathF.Sqrt(d2);
                    if (fromEdge) d -= road.Width / 2f;
                    if (d < best) { best = d; br = ri; bs = si; bt = t; by = a.Y + (b.Y - a.Y) * t; }
                }
            }
        return br < 0 || best > reach ? (float.MaxValue, 0, -1, 0, 0) : (best, by, br, bs, bt);
    }

    /// <summary>The hills, pressed down in the level areas and hollowed where the lakes and quarries lie.</summary>
    public float BaseHeight(float x, float z)
    {
        var d = Data;
        float hill = d.Hills * Levels.Noise.Fbm(x / d.HillScale + 17.3f, z / d.HillScale - 4.1f, d.Seed);
        // The hills rise toward the north: the valley floor is in the south, the high ground beyond the forest.
        hill *= 0.35f + 0.65f * Mathf.SmoothStep(0f, 1f, (z + d.Half * 0.2f) / (d.Half * 1.1f));
        float h = hill;
        foreach (var f in d.Flats)
        {
            float dist = Vector2.Distance(new Vector2(x, z), f.At);
            float k = 1f - Mathf.SmoothStep(0f, 1f, (dist - f.Radius * 0.6f) / (f.Radius * 0.6f));
            h = Mathf.Lerp(h, f.Height + (hill - f.Height) * 0.08f, k);
        }
        foreach (var l in d.Lakes)
        {
            float u = (x - l.At.X) / l.Radius.X, v = (z - l.At.Y) / l.Radius.Y;
            float e = MathF.Sqrt(u * u + v * v);
            // A shore that slopes from the grass down under the water, and a bed a few metres below the surface.
            float bed = l.Level - 5f;
            float k = 1f - Mathf.SmoothStep(0f, 1f, (e - 0.75f) / 0.45f);
            h = Mathf.Lerp(MathF.Max(h, l.Level + 0.6f * (1f - k)), bed, k);
        }
        foreach (var q in d.Quarries)
        {
            float dist = Vector2.Distance(new Vector2(x, z), q.At);
            float k = 1f - Mathf.SmoothStep(0f, 1f, (dist - q.Radius * 0.55f) / (q.Radius * 0.45f));
            h -= q.Depth * k;
        }
        return h;
    }

    /// <summary>The ground's height: the hills, eased onto the roads' profiles near them.</summary>
    public float GroundHeight(float x, float z)
    {
        float b = BaseHeight(x, z);
        var near = NearestRoad(x, z, 40f + Shoulder, fromEdge: true);
        if (near.Road < 0) return b;
        float t = Mathf.SmoothStep(0f, 1f, (near.Distance - 1.2f) / Shoulder);
        return Mathf.Lerp(near.Y, b, t);
    }

    /// <summary>Whether (x, z) lies in a lake, and the water level there.</summary>
    public bool InLake(float x, float z, out float level, float grow = 1f)
    {
        foreach (var l in Data.Lakes)
        {
            float u = (x - l.At.X) / l.Radius.X, v = (z - l.At.Y) / l.Radius.Y;
            if (u * u + v * v < grow * grow) { level = l.Level; return true; }
        }
        level = 0;
        return false;
    }

    /// <summary>
    /// A place on its road: the point of the road nearest to it and the road's heading there. A place off the roads
    /// (the truck's roads when <paramref name="truck"/>) is a fault of the file that names it: <paramref name="file"/>'s
    /// <paramref name="field"/>.
    /// </summary>
    public (Vector3 Position, float Yaw) OnRoad(WorldPlace place, string file, string field, bool truck)
    {
        var n = NearestRoad(place.At.X, place.At.Y, 100f, truckOnly: truck, withFootbridges: !truck);
        if (n.Road < 0 || n.Distance > Roads[n.Road].Width / 2f + 3f)
            throw new LevelFormatException(file, field, $"\"{place.Name}\" at {Fmt(place.At)} is not on {(truck ? "a road the truck can drive" : "a road")}"
                + (n.Road < 0 ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $" (the nearest, {Roads[n.Road].Road.Name}, passes {n.Distance:0} m away)")));
        var pts = Roads[n.Road].Path.Points;
        var p = Vector3.Lerp(pts[n.Seg], pts[n.Seg + 1], n.T);
        var dir = pts[n.Seg + 1] - pts[n.Seg];
        return (p, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }

    internal static string Fmt(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{p.X:0}, {p.Y:0}]");
}
