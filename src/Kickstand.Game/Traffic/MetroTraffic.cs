using Kickstand.Engine.Navigation;
using Kickstand.Game.Scenes.City;

namespace Kickstand.Game.Traffic;

/// <summary>
/// Traffic and people for "Metro City", from its layout: marks the streets, junctions, crossings and sidewalks for
/// navigation, chains the city's right-hand lanes into loops round the blocks and the ring road, walks round every
/// block's sidewalk, and puts passengers at the kerbs of the shopping streets and downtown.
/// </summary>
public static class MetroTraffic
{
    /// <summary>
    /// Everything at once: the ground marked, then traffic and people at the level's density (0 to 1); no vehicle starts
    /// near the spots in <paramref name="keepClear"/> (the player's start).
    /// </summary>
    public static TrafficPopulation Populate(CityLayout layout, float density, Transform? parent = null, IEnumerable<Vector3>? keepClear = null, int seed = 12)
        => Populate(layout, density, parent, keepClear, out _, seed);

    /// <summary>As above, handing back the plan the traffic was placed by (its lanes are the city's traffic routes).</summary>
    public static TrafficPopulation Populate(CityLayout layout, float density, Transform? parent, IEnumerable<Vector3>? keepClear, out TrafficPlan plan, int seed = 12)
    {
        MarkGround(layout, parent);
        plan = Plan(layout, density, seed);
        if (keepClear != null) plan.keepClear.AddRange(keepClear);
        var pop = CityTraffic.Populate(plan, parent);
        foreach (var v in pop.vehicles) v.AddComponent<SignalStop>(s => s.layout = layout);
        return pop;
    }

    /// <summary>
    /// How far the streets stop short of a node: a junction's radius; where two streets meet at a bend, their half
    /// width (so the bands do not overlap); where one runs straight on into the next, a little.
    /// </summary>
    static float Trim(CityLayout layout, CityNode n)
    {
        if (n.Edges.Count >= 3) return n.JunctionRadius;
        if (n.Edges.Count < 2) return 0f;
        var e0 = layout.Edges[n.Edges[0]]; var e1 = layout.Edges[n.Edges[1]];
        var d0 = Away(e0, n.Index); var d1 = Away(e1, n.Index);
        if (Vector3.Dot(d0, d1) < -0.985f) return 0.75f;
        return MathF.Max(e0.Width, e1.Width) / 2f + 0.5f;
    }

    static Vector3 Away(CityEdge e, int node)
    {
        var p = e.Points;
        var d = e.A == node ? p[1] - p[0] : p[^2] - p[^1];
        d.Y = 0f;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// Marks the city's walkable ground: each street as a band trimmed back at its ends, each junction as the outline
    /// round the ends of its streets (so they join edge to edge), zebra crossings beside the signalled junctions, and
    /// the sidewalks round every block at kerb height.
    /// </summary>
    public static void MarkGround(CityLayout layout, Transform? parent = null)
    {
        var root = new GameObject("navigation ground", parent);
        var roads = new GameObject("streets", root.transform).AddComponent<NavSurface>(s => s.area = NavArea.Road);
        var crossings = new GameObject("crossings", root.transform).AddComponent<NavSurface>(s => s.area = NavArea.Crossing);
        var walks = new GameObject("sidewalks", root.transform).AddComponent<NavSurface>(s => s.area = NavArea.Sidewalk);
        var ends = new Dictionary<int, List<Vector3>>();
        const float zebra = 4f, gap = 0.5f;
        foreach (var e in layout.Edges)
        {
            var a = layout.Nodes[e.A]; var b = layout.Nodes[e.B];
            float ta = Trim(layout, a), tb = Trim(layout, b);
            float len = e.Length;
            if (len - ta - tb < 1f) continue;
            // Straight streets out of signalled junctions get their crossing as a piece of its own.
            bool straight = e.Points.Length == 2;
            var cuts = new List<(float from, float to, bool crossing)>();
            float s0 = ta, s1 = len - tb;
            if (straight && a.Signal && s1 - s0 > 2 * (zebra + gap) + 2f) { cuts.Add((s0, s0 + gap, false)); cuts.Add((s0 + gap, s0 + gap + zebra, true)); s0 += gap + zebra; }
            float endRoad = s1;
            bool crossB = straight && b.Signal && s1 - s0 > zebra + gap + 2f;
            if (crossB) endRoad = s1 - gap - zebra;
            cuts.Add((s0, endRoad, false));
            if (crossB) { cuts.Add((endRoad, endRoad + zebra, true)); cuts.Add((endRoad + zebra, s1, false)); }
            List<Vector3>? first = null, last = null;
            foreach (var (from, to, isCrossing) in cuts)
            {
                var piece = Simplify(Cut(e.Points, from, to), e.Width * 0.2f);
                if (piece.Count < 2) continue;
                (isCrossing ? crossings : roads).AddStrip(piece, e.Width);
                first ??= piece;
                last = piece;
            }
            if (first == null || last == null) continue;
            // The junction outlines meet the bands' end edges exactly, so they are made from the same points.
            AddEnd(ends, e.A, first[0], first[1], e.Width, Bend(layout, a) ? ta + e.Width / 2f : 0f);
            AddEnd(ends, e.B, last[^1], last[^2], e.Width, Bend(layout, b) ? tb + e.Width / 2f : 0f);
        }
        foreach (var (node, pts) in ends)
        {
            if (pts.Count < 4) continue;
            var hull = Hull(pts);
            if (hull.Length >= 3) roads.AddPolygon(hull);
        }
        float w = layout.Data.Sidewalk, y = CityLayout.KerbHeight;
        foreach (var bl in layout.Blocks)
        {
            if (bl.Kind == BlockKind.River) continue;
            float x0 = bl.X0, z0 = bl.Z0, x1 = bl.X1, z1 = bl.Z1;
            var strips = new[] { (x0, z0, x1, z0 + w), (x0, z1 - w, x1, z1), (x0, z0 + w, x0 + w, z1 - w), (x1 - w, z0 + w, x1, z1 - w) };
            foreach (var (ax, az, bx, bz) in strips)
                walks.AddPolygon(new Vector3(ax, y, az), new Vector3(bx, y, az), new Vector3(bx, y, bz), new Vector3(ax, y, bz));
        }
    }

    /// <summary>The two corners of a street's end: <paramref name="at"/> ± half its width across <paramref name="at"/>→<paramref name="inward"/>.</summary>
    /// <remarks>At a bend the band is also carried on past the node by <paramref name="beyond"/>, so the outline fills the bend's outer corner.</remarks>
    static void AddEnd(Dictionary<int, List<Vector3>> ends, int node, Vector3 at, Vector3 inward, float width, float beyond)
    {
        var d = inward - at; d.Y = 0f;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        var side = new Vector3(d.Z, 0f, -d.X) * (width / 2f);
        if (!ends.TryGetValue(node, out var list)) ends[node] = list = new List<Vector3>();
        list.Add(at + side); list.Add(at - side);
        if (beyond > 0f) { list.Add(at - d * beyond + side); list.Add(at - d * beyond - side); }
    }

    static bool Bend(CityLayout layout, CityNode n) => n.Edges.Count == 2 && Trim(layout, n) > 0.75f;

    /// <summary>The stretch of a polyline from distance <paramref name="from"/> to <paramref name="to"/> along it.</summary>
    static List<Vector3> Cut(Vector3[] pts, float from, float to)
    {
        var r = new List<Vector3>();
        float run = 0f;
        for (int i = 1; i < pts.Length; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            float a = run, b = run + seg;
            if (b >= from && a <= to && seg > 0f)
            {
                float u0 = MathF.Max(0f, (from - a) / seg), u1 = MathF.Min(1f, (to - a) / seg);
                var p0 = Vector3.Lerp(pts[i - 1], pts[i], u0);
                if (r.Count == 0 || Vector3.Distance(r[^1], p0) > 1e-3f) r.Add(p0);
                r.Add(Vector3.Lerp(pts[i - 1], pts[i], u1));
            }
            run = b;
        }
        return r;
    }

    /// <summary>
    /// Drops points closer than <paramref name="minGap"/> to the last one kept (the ends stay): a short first step of a
    /// wide band mitred at a bend would fold its outer side back over itself.
    /// </summary>
    static List<Vector3> Simplify(List<Vector3> pts, float minGap)
    {
        if (pts.Count <= 2) return pts;
        var r = new List<Vector3> { pts[0] };
        for (int i = 1; i < pts.Count - 1; i++)
            if (Vector3.Distance(pts[i], r[^1]) >= minGap && Vector3.Distance(pts[i], pts[^1]) >= minGap) r.Add(pts[i]);
        r.Add(pts[^1]);
        return r;
    }

    /// <summary>Convex outline round points, seen from above, at their mean height.</summary>
    static Vector3[] Hull(List<Vector3> pts)
    {
        var p = pts.OrderBy(v => v.X).ThenBy(v => v.Z).ToList();
        float y = pts.Average(v => v.Y);
        static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
        var h = new List<Vector3>();
        foreach (var v in p) { while (h.Count >= 2 && Cross(h[^2], h[^1], v) <= 1e-4f) h.RemoveAt(h.Count - 1); h.Add(v); }
        int lower = h.Count + 1;
        for (int i = p.Count - 2; i >= 0; i--) { var v = p[i]; while (h.Count >= lower && Cross(h[^2], h[^1], v) <= 1e-4f) h.RemoveAt(h.Count - 1); h.Add(v); }
        h.RemoveAt(h.Count - 1);
        return h.Select(v => v with { Y = y }).ToArray();
    }

    /// <summary>The city's traffic plan: loops round blocks and the ring in both directions, walks round every block, passengers.</summary>
    public static TrafficPlan Plan(CityLayout layout, float density, int seed = 12)
    {
        density = Mathf.Clamp01(density);
        var plan = new TrafficPlan
        {
            vehicles = (int)MathF.Round(24 + 36 * density),
            walkers = (int)MathF.Round(30 + 40 * density),
            vehicleSpacing = 18f,
            turnRadius = 6f,
            seed = seed,
        };
        var lanes = new Dictionary<(int, int), CityLane>();
        foreach (var l in layout.Lanes)
        {
            // The outer lane of each direction (the slow one, on the right).
            var e = layout.Edges[l.Edge];
            if (l.Index == e.LanesEachWay - 1) lanes[(l.From, l.To)] = l;
        }
        void Loop(List<int> nodes)
        {
            for (int dir = 0; dir < 2; dir++)
            {
                var pts = new List<Vector3>();
                bool ok = true;
                for (int i = 0; i < nodes.Count && ok; i++)
                {
                    int a = nodes[i], b = nodes[(i + 1) % nodes.Count];
                    if (!lanes.TryGetValue((a, b), out var lane)) { ok = false; break; }
                    pts.AddRange(lane.Points);
                }
                if (ok && pts.Count >= 4) plan.lanes.Add(new TrafficLine(pts.ToArray(), true));
                nodes.Reverse();
            }
        }
        int c = layout.Data.Columns, r = layout.Data.Rows;
        // Round every other block, so the lanes of one street are not all used by two loops.
        for (int row = 0; row < r; row++)
            for (int col = 0; col < c; col++)
            {
                if ((col + row) % 2 != 0) continue;
                var corners = new[] { layout.NodeAt(col, row), layout.NodeAt(col + 1, row), layout.NodeAt(col + 1, row + 1), layout.NodeAt(col, row + 1) };
                if (corners.Any(n => n == null)) continue;
                Loop(corners.Select(n => n!.Index).ToList());
            }
        var ring = RingNodes(layout);
        if (ring.Count > 4) Loop(ring);

        foreach (var sw in layout.Sidewalks)
        {
            plan.walks.Add(new TrafficLine(sw, true));
            // A second walk the other way, a little further in, so walkers pass rather than meet.
            var centre = sw.Aggregate(Vector3.Zero, (s, v) => s + v) / sw.Length;
            var inner = sw.Select(v => v + new Vector3(MathF.Sign(centre.X - v.X), 0f, MathF.Sign(centre.Z - v.Z)) * 0.8f).Reverse().ToArray();
            plan.walks.Add(new TrafficLine(inner, true));
        }
        var rng = new Random(seed);
        foreach (var bl in layout.Blocks)
        {
            if (bl.Kind is not (BlockKind.Shops or BlockKind.Downtown)) continue;
            if (rng.NextDouble() > 0.5) continue;
            // At the middle of the block's south kerb, facing the street.
            plan.passengers.Add((new Vector3((bl.X0 + bl.X1) / 2f + (float)(rng.NextDouble() - 0.5) * 20f, CityLayout.KerbHeight, bl.Z0 + 0.6f), 180f));
        }
        return plan;
    }

    /// <summary>The ring road's nodes in order round the city (from its south-west corner, eastward).</summary>
    static List<int> RingNodes(CityLayout layout)
    {
        int c = layout.Data.Columns, r = layout.Data.Rows;
        bool OnRing(CityNode n) => n.GX == -1 || n.GX == c + 1 || n.GZ == -1 || n.GZ == r + 1;
        var start = layout.NodeAt(0, -1);
        var list = new List<int>();
        if (start == null) return list;
        int prev = -1, cur = start.Index;
        for (int guard = 0; guard < 1000; guard++)
        {
            list.Add(cur);
            int next = -1;
            // Eastward first from the start, then whichever ring neighbour is not the one we came from.
            foreach (int ei in layout.Nodes[cur].Edges)
            {
                var e = layout.Edges[ei];
                if (e.Kind is not (EdgeKind.Ring or EdgeKind.Ramp or EdgeKind.Highway or EdgeKind.Bridge)) continue;
                int o = e.Other(cur);
                if (o == prev || !OnRing(layout.Nodes[o])) continue;
                if (prev == -1 && layout.Nodes[o].Position.X < layout.Nodes[cur].Position.X) continue;
                next = o;
                break;
            }
            if (next < 0 || next == start.Index) break;
            prev = cur; cur = next;
        }
        return list;
    }
}

/// <summary>
/// Holds a traffic vehicle at the stop line while the light of the junction ahead is red or amber for it, and lets
/// it go on green. Vehicles already at the junction carry on. It also keeps junction boxes clear: a vehicle does not
/// drive into a junction while the way out straight ahead is taken by one standing there (a queue from the next
/// light reaching back), so a queue never stands across the crossing and blocks the cross street.
/// </summary>
public sealed class SignalStop : Component
{
    public CityLayout layout = null!;
    NavAgent agent = null!;
    float next;
    bool holding;

    // Every vehicle that minds the junctions, to see who stands in a junction's way out.
    static readonly List<SignalStop> all = new();
    static SignalStop() => GameSetup.ResetStatics += all.Clear;

    public override void Awake() => agent = GetComponent<NavAgent>()!;
    public override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    public override void OnDisable() => all.Remove(this);

    /// <summary>Whether it stands held at a line (by a light or a full way out).</summary>
    public bool Holding => holding;

    public override void Update()
    {
        if (Time.timeSinceLevelLoad < next) return;
        next = Time.timeSinceLevelLoad + 0.15f;
        var signals = CitySignals.Instance;
        bool hold = false;
        var p = transform.position;
        var f = transform.forward; f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        float v = agent.velocity.Length();
        float brake = v * v / (4f * MathF.Max(0.5f, agent.acceleration)) + 1.5f;
        foreach (var n in layout.Nodes)
        {
            if (n.Edges.Count < 3) continue;
            var to = n.Position - p; to.Y = 0f;
            float ahead = Vector3.Dot(to, f);
            if (ahead <= 0f || ahead > 40f) continue;
            float lateral = MathF.Abs(to.X * f.Z - to.Z * f.X);
            if (lateral > n.JunctionRadius) continue;
            // The stop line is before the crossing; past it, the vehicle clears the junction.
            float toLine = ahead - n.JunctionRadius - 5.5f;
            if (toLine < -0.5f || toLine > MathF.Max(brake, 3f) + (holding ? 20f : 0f)) continue;
            if (n.Signal && signals != null)
            {
                bool alongZ = MathF.Abs(f.Z) > MathF.Abs(f.X);
                var light = signals.Light(n.Index, alongZ);
                hold = light == SignalLight.Red || (light == SignalLight.Amber && toLine > 2f);
            }
            if (!hold) hold = WayOutTaken(p, f, ahead + n.JunctionRadius);
            break;
        }
        if (hold != holding) { holding = hold; agent.isStopped = hold; }
    }

    /// <summary>Whether another vehicle stands (or crawls) in this one's line just past <paramref name="exit"/> metres on.</summary>
    bool WayOutTaken(Vector3 p, Vector3 f, float exit)
    {
        float room = agent.length + 2f;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o == this || !o.isActiveAndEnabled) continue;
            var d = o.transform.position - p; d.Y = 0f;
            float along = Vector3.Dot(d, f);
            if (along < exit - 1f || along > exit + room) continue;
            if (MathF.Abs(d.X * f.Z - d.Z * f.X) > 1.8f) continue;
            if (o.agent.velocity.LengthSquared() < 1.5f * 1.5f) return true;
        }
        return false;
    }
}
