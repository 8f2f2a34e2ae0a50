namespace Kickstand.Game.Scenes.City;

public enum EdgeKind { Street, Bridge, Ring, Ramp, Highway }

/// <summary>A meeting point of streets. Grid nodes have whole grid numbers; -1 and count + 1 lie on the ring road.</summary>
public sealed class CityNode
{
    public required int Index;
    public required int GX, GZ;
    public required Vector3 Position;
    public readonly List<int> Edges = new(4);
    /// <summary>Half the size of the crossing area: lanes stop this far from the centre.</summary>
    public float JunctionRadius;
    /// <summary>A grid crossing of three or more streets: it has traffic lights.</summary>
    public bool Signal;
}

/// <summary>A stretch of road between two nodes, as a centre line (with its height) and a width.</summary>
public sealed class CityEdge
{
    public required int Index, A, B;
    public required EdgeKind Kind;
    public required Vector3[] Points;
    public required float Width;
    /// <summary>Lanes in each direction; traffic drives on the right.</summary>
    public required int LanesEachWay;
    public float Length;
    /// <summary>True when the edge runs along a grid line of constant x (north-south).</summary>
    public bool AlongZ;
    public int Other(int node) => node == A ? B : A;
}

/// <summary>One lane: a polyline in the driving direction, from junction to junction.</summary>
public sealed record CityLane(int Edge, int From, int To, int Index, Vector3[] Points);

/// <summary>A pedestrian crossing over one street next to a junction, from kerb to kerb.</summary>
public sealed record CityCrossing(int Node, int Edge, Vector3 A, Vector3 B);

/// <summary>One block of the grid: its kind and its plot (the raised area inside the kerbs, sidewalk included).</summary>
public sealed record CityBlock(int Column, int Row, BlockKind Kind, LandmarkKind? Landmark, float X0, float Z0, float X1, float Z1)
{
    public Vector2 Centre => new((X0 + X1) / 2, (Z0 + Z1) / 2);
}

/// <summary>
/// The city's plan worked out from its description, before anything is built: street lines, the road network
/// (nodes, edges, lanes that drive on the right), sidewalks, crossings and blocks. Pure data, shared by the
/// builder, the autopilot, the level checks and the traffic.
/// </summary>
public sealed class CityLayout : Worlds.IWorldPlan
{
    public const float KerbHeight = 0.15f;
    public const float LaneWidthTarget = 3.5f;

    public CityData Data { get; }

    // As a world: the description's file, name, seed and sky, built by the city's features.
    string Worlds.IWorldPlan.File => Data.File;
    string Worlds.IWorldPlan.Name => Data.Name;
    int Worlds.IWorldPlan.Seed => Data.Seed;
    Levels.SkyLook Worlds.IWorldPlan.Sky => Data.Sky;
    IReadOnlyList<Worlds.IWorldFeature> Worlds.IWorldPlan.Features => CityWorld.Features;
    readonly float[] lineX, lineZ;
    public readonly List<CityNode> Nodes = new();
    public readonly List<CityEdge> Edges = new();
    public readonly List<CityLane> Lanes = new();
    public readonly List<CityCrossing> Crossings = new();
    public readonly List<CityBlock> Blocks = new();
    /// <summary>Closed sidewalk loops (first point not repeated), one around each block, along the sidewalk's middle.</summary>
    public readonly List<Vector3[]> Sidewalks = new();
    readonly Dictionary<(int, int), int> nodeAt = new();

    /// <summary>Extent of the ground (the ring road and the outskirts beyond it).</summary>
    public float MinX { get; }
    public float MaxX { get; }
    public float MinZ { get; }
    public float MaxZ { get; }
    public const float Outskirts = 140f;

    public CityLayout(CityData data)
    {
        Data = data;
        int c = data.Columns, r = data.Rows;
        lineX = Lines(c, data.Pitch, data.Ring.Gap);
        lineZ = Lines(r, data.Pitch, data.Ring.Gap);
        MinX = LineX(-1) - Outskirts; MaxX = LineX(c + 1) + Outskirts;
        MinZ = LineZ(-1) - Outskirts; MaxZ = LineZ(r + 1) + Outskirts;
        BuildNetwork();
        BuildBlocks();
        BuildLanes();
        BuildCrossings();
    }

    static float[] Lines(int count, float pitch, float gap)
    {
        var a = new float[count + 3];
        float half = count * pitch / 2f;
        for (int i = 0; i <= count; i++) a[i + 1] = i * pitch - half;
        a[0] = -half - gap;
        a[count + 2] = half + gap;
        return a;
    }

    public float LineX(int i) => lineX[i + 1];
    public float LineZ(int j) => lineZ[j + 1];
    public float GridToX(float gx) => Interp(lineX, gx);
    public float GridToZ(float gz) => Interp(lineZ, gz);

    static float Interp(float[] lines, float g)
    {
        float u = Math.Clamp(g + 1, 0, lines.Length - 1);
        int i = Math.Min((int)MathF.Floor(u), lines.Length - 2);
        return lines[i] + (lines[i + 1] - lines[i]) * (u - i);
    }

    public bool IsRiverRow(int row) => Data.River is { } rv && rv.Row == row;

    public CityNode? NodeAt(int gx, int gz) => nodeAt.TryGetValue((gx, gz), out int k) ? Nodes[k] : null;

    // ------------------------------------------------------------------ network

    int Node(int gx, int gz, float y = 0f)
    {
        if (nodeAt.TryGetValue((gx, gz), out int k)) return k;
        k = Nodes.Count;
        Nodes.Add(new CityNode { Index = k, GX = gx, GZ = gz, Position = new Vector3(LineX(gx), y, LineZ(gz)) });
        nodeAt[(gx, gz)] = k;
        return k;
    }

    void Edge(int a, int b, EdgeKind kind, float width, Vector3[]? points = null)
    {
        var pa = Nodes[a].Position; var pb = Nodes[b].Position;
        var pts = points ?? new[] { pa, pb };
        var e = new CityEdge
        {
            Index = Edges.Count, A = a, B = b, Kind = kind, Points = pts, Width = width,
            LanesEachWay = Math.Max(1, (int)MathF.Round(width / 2f / LaneWidthTarget)),
            AlongZ = Nodes[a].GX == Nodes[b].GX && points == null,
        };
        for (int i = 1; i < pts.Length; i++) e.Length += Vector3.Distance(pts[i - 1], pts[i]);
        Edges.Add(e);
        Nodes[a].Edges.Add(e.Index);
        Nodes[b].Edges.Add(e.Index);
    }

    void BuildNetwork()
    {
        var d = Data;
        int c = d.Columns, r = d.Rows;
        float s = d.Street, w = d.Ring.Width;
        for (int j = 0; j <= r; j++)
            for (int i = 0; i <= c; i++) Node(i, j);
        for (int j = 0; j <= r; j++)
            for (int i = 0; i < c; i++) Edge(Node(i, j), Node(i + 1, j), EdgeKind.Street, s);
        for (int i = 0; i <= c; i++)
            for (int j = 0; j < r; j++)
            {
                if (IsRiverRow(j))
                {
                    if (Array.IndexOf(d.River!.Bridges, i) >= 0) Edge(Node(i, j), Node(i, j + 1), EdgeKind.Bridge, s);
                    continue;
                }
                Edge(Node(i, j), Node(i, j + 1), EdgeKind.Street, s);
            }

        // The ring: its sides pass every street line; the highway lifts the south side between its ramps.
        float h = d.Highway?.Height ?? 0f;
        for (int i = 0; i <= c; i++)
        {
            bool raised = d.Highway != null && i >= 1 && i <= c - 1;
            Node(i, -1, raised ? h : 0f);
            Node(i, r + 1);
        }
        for (int j = 0; j <= r; j++) { Node(-1, j); Node(c + 1, j); }
        for (int i = 0; i < c; i++)
        {
            var kind = d.Highway == null ? EdgeKind.Ring : i == 0 || i == c - 1 ? EdgeKind.Ramp : EdgeKind.Highway;
            Edge(Node(i, -1), Node(i + 1, -1), kind, w, kind == EdgeKind.Ramp ? RampPoints(Node(i, -1), Node(i + 1, -1)) : null);
            Edge(Node(i, r + 1), Node(i + 1, r + 1), EdgeKind.Ring, w);
        }
        for (int j = 0; j < r; j++)
        {
            var kind = IsRiverRow(j) ? EdgeKind.Bridge : EdgeKind.Ring;
            Edge(Node(-1, j), Node(-1, j + 1), kind, w);
            Edge(Node(c + 1, j), Node(c + 1, j + 1), kind, w);
        }
        // Rounded corners: quarter circles about the grid's corner crossings.
        Corner(Node(-1, 0), Node(0, -1), Nodes[Node(0, 0)].Position, w);
        Corner(Node(c, -1), Node(c + 1, 0), Nodes[Node(c, 0)].Position, w);
        Corner(Node(c + 1, r), Node(c, r + 1), Nodes[Node(c, r)].Position, w);
        Corner(Node(0, r + 1), Node(-1, r), Nodes[Node(0, r)].Position, w);

        // Links between the grid and the ring; the raised south side links only at its ends.
        int every = d.Ring.LinkEvery;
        for (int i = 0; i <= c; i++)
        {
            bool link = i % every == 0 || i == c;
            if (link && (d.Highway == null || i == 0 || i == c)) Edge(Node(i, 0), Node(i, -1), EdgeKind.Street, s);
            if (link) Edge(Node(i, r), Node(i, r + 1), EdgeKind.Street, s);
        }
        for (int j = 0; j <= r; j++)
        {
            if (IsRiverRow(j) || IsRiverRow(j - 1)) continue;
            if (j % every != 0 && j != r) continue;
            Edge(Node(0, j), Node(-1, j), EdgeKind.Street, s);
            Edge(Node(c, j), Node(c + 1, j), EdgeKind.Street, s);
        }

        foreach (var n in Nodes)
        {
            float wmax = 0f;
            foreach (int e in n.Edges) wmax = MathF.Max(wmax, Edges[e].Width);
            n.Signal = n.GX >= 0 && n.GX <= c && n.GZ >= 0 && n.GZ <= r && n.Edges.Count >= 3;
            n.JunctionRadius = n.Edges.Count >= 3 ? wmax / 2f + 1f : 0f;
        }
    }

    Vector3[] RampPoints(int a, int b)
    {
        var pa = Nodes[a].Position; var pb = Nodes[b].Position;
        const int n = 12;
        var pts = new Vector3[n + 1];
        for (int k = 0; k <= n; k++)
        {
            float t = k / (float)n;
            pts[k] = Vector3.Lerp(pa, pb, t) with { Y = RampHeight(pa.Y, pb.Y, t) };
        }
        return pts;
    }

    /// <summary>Height along a ramp: a straight climb between short easings, so a wheel never meets a step.</summary>
    public static float RampHeight(float y0, float y1, float t)
    {
        const float e = 0.15f;
        // A constant slope in the middle, with quadratic ends that meet it with the same slope.
        float k = 1f / (1f - e);
        float u = t < e ? k * t * t / (2 * e) : t > 1 - e ? 1f - k * (1 - t) * (1 - t) / (2 * e) : k * (t - e / 2);
        return y0 + (y1 - y0) * u;
    }

    void Corner(int a, int b, Vector3 centre, float width)
    {
        var pa = Nodes[a].Position; var pb = Nodes[b].Position;
        float a0 = MathF.Atan2(pa.Z - centre.Z, pa.X - centre.X), a1 = MathF.Atan2(pb.Z - centre.Z, pb.X - centre.X);
        float da = a1 - a0;
        while (da > MathF.PI) da -= 2 * MathF.PI;
        while (da < -MathF.PI) da += 2 * MathF.PI;
        float radius = Vector2.Distance(new Vector2(pa.X, pa.Z), new Vector2(centre.X, centre.Z));
        const int n = 10;
        var pts = new Vector3[n + 1];
        for (int k = 0; k <= n; k++)
        {
            float ang = a0 + da * k / n;
            pts[k] = new Vector3(centre.X + MathF.Cos(ang) * radius, 0, centre.Z + MathF.Sin(ang) * radius);
        }
        pts[0] = pa; pts[n] = pb;
        Edge(a, b, EdgeKind.Ring, width, pts);
    }

    // ------------------------------------------------------------------ blocks, lanes, sidewalks, crossings

    void BuildBlocks()
    {
        var d = Data;
        float hs = d.Street / 2f;
        for (int row = 0; row < d.Rows; row++)
            for (int col = 0; col < d.Columns; col++)
            {
                var kind = BlockKind.Residential;
                foreach (var dist in d.Districts)
                    if (col >= dist.Column0 && col <= dist.Column1 && row >= dist.Row0 && row <= dist.Row1) kind = dist.Kind;
                LandmarkKind? lm = null;
                foreach (var l in d.Landmarks)
                    if (l.Column == col && l.Row == row) { lm = l.Kind; kind = BlockKind.Landmark; }
                if (IsRiverRow(row)) kind = BlockKind.River;
                var b = new CityBlock(col, row, kind, lm, LineX(col) + hs, LineZ(row) + hs, LineX(col + 1) - hs, LineZ(row + 1) - hs);
                Blocks.Add(b);
                if (kind == BlockKind.River) continue;
                float m = d.Sidewalk / 2f, y = KerbHeight;
                Sidewalks.Add(new[]
                {
                    new Vector3(b.X0 + m, y, b.Z0 + m), new Vector3(b.X1 - m, y, b.Z0 + m),
                    new Vector3(b.X1 - m, y, b.Z1 - m), new Vector3(b.X0 + m, y, b.Z1 - m),
                });
            }
    }

    public CityBlock BlockAt(int column, int row) => Blocks[row * Data.Columns + column];

    void BuildLanes()
    {
        foreach (var e in Edges)
        {
            var fwd = Trim(e.Points, Nodes[e.A].JunctionRadius, Nodes[e.B].JunctionRadius);
            var back = (Vector3[])fwd.Clone();
            Array.Reverse(back);
            float lw = e.Width / 2f / e.LanesEachWay;
            for (int k = 0; k < e.LanesEachWay; k++)
            {
                float off = lw * (k + 0.5f);
                Lanes.Add(new CityLane(e.Index, e.A, e.B, k, Offset(fwd, off)));
                Lanes.Add(new CityLane(e.Index, e.B, e.A, k, Offset(back, off)));
            }
        }
    }

    void BuildCrossings()
    {
        float reach = Data.Sidewalk / 2f;
        foreach (var n in Nodes)
        {
            if (!n.Signal) continue;
            foreach (int ei in n.Edges)
            {
                var e = Edges[ei];
                var far = Nodes[e.Other(n.Index)].Position;
                var dir = Flat(far - n.Position);
                var at = n.Position + dir * (n.JunctionRadius + 2.5f);
                var side = Right(dir) * (e.Width / 2f + reach);
                Crossings.Add(new CityCrossing(n.Index, ei, at - side, at + side));
            }
        }
    }

    /// <summary>The polyline with its ends cut back by the given distances.</summary>
    static Vector3[] Trim(Vector3[] pts, float fromStart, float fromEnd)
    {
        var list = new List<Vector3>(pts);
        Cut(list, fromStart);
        list.Reverse();
        Cut(list, fromEnd);
        list.Reverse();
        return list.ToArray();

        static void Cut(List<Vector3> l, float d)
        {
            while (d > 0f && l.Count >= 2)
            {
                float seg = Vector3.Distance(l[0], l[1]);
                if (seg > d + 0.5f) { l[0] = Vector3.Lerp(l[0], l[1], d / seg); return; }
                if (l.Count == 2) { l[0] = Vector3.Lerp(l[0], l[1], 0.5f); return; }
                d -= seg;
                l.RemoveAt(0);
            }
        }
    }

    /// <summary>The polyline moved sideways by <paramref name="right"/> metres to the right of its direction.</summary>
    public static Vector3[] Offset(Vector3[] pts, float right)
    {
        var o = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[Math.Max(0, i - 1)]; var b = pts[Math.Min(pts.Length - 1, i + 1)];
            o[i] = pts[i] + Right(Flat(b - a)) * right;
        }
        return o;
    }

    public static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>The right-hand side of a flat direction (+Z forward, +X right).</summary>
    public static Vector3 Right(Vector3 dir) => new(dir.Z, 0, -dir.X);

    // ------------------------------------------------------------------ places on the network

    /// <summary>The straight edge that a grid point lies on and how far along it (0 at A, 1 at B); null off the streets.</summary>
    public (CityEdge Edge, float T)? Locate(GridPoint p)
    {
        foreach (var e in Edges)
        {
            var a = Nodes[e.A]; var b = Nodes[e.B];
            if (e.Points.Length > 2 && e.Kind != EdgeKind.Ramp) continue;
            if (a.GX == b.GX && p.X == a.GX && Between(p.Z, a.GZ, b.GZ)) return (e, (p.Z - a.GZ) / (b.GZ - a.GZ));
            if (a.GZ == b.GZ && p.Z == a.GZ && Between(p.X, a.GX, b.GX)) return (e, (p.X - a.GX) / (b.GX - a.GX));
        }
        return null;

        static bool Between(float v, int x, int y) => v >= Math.Min(x, y) && v <= Math.Max(x, y);
    }

    /// <summary>The road surface at a grid point (height included); off the streets, the flat ground there.</summary>
    public Vector3 World(GridPoint p)
    {
        if (Locate(p) is not { } at) return new Vector3(GridToX(p.X), 0, GridToZ(p.Z));
        return PointOn(at.Edge, at.T);
    }

    public static Vector3 PointOn(CityEdge e, float t)
    {
        var pts = e.Points;
        float want = Math.Clamp(t, 0, 1) * e.Length, run = 0f;
        for (int i = 1; i < pts.Length; i++)
        {
            float seg = Vector3.Distance(pts[i - 1], pts[i]);
            if (run + seg >= want || i == pts.Length - 1) return Vector3.Lerp(pts[i - 1], pts[i], seg > 0 ? Math.Clamp((want - run) / seg, 0, 1) : 0);
            run += seg;
        }
        return pts[0];
    }

    /// <summary>True when the street at <paramref name="p"/> runs in the heading's direction.</summary>
    public bool RunsAlong(GridPoint p, Heading h)
    {
        bool wantZ = h is Heading.North or Heading.South;
        foreach (var e in Edges)
        {
            if (e.Points.Length > 2 && e.Kind != EdgeKind.Ramp) continue;
            var a = Nodes[e.A]; var b = Nodes[e.B];
            bool alongZ = a.GX == b.GX;
            if (alongZ != wantZ) continue;
            if (alongZ ? p.X == a.GX && p.Z >= Math.Min(a.GZ, b.GZ) && p.Z <= Math.Max(a.GZ, b.GZ)
                       : p.Z == a.GZ && p.X >= Math.Min(a.GX, b.GX) && p.X <= Math.Max(a.GX, b.GX)) return true;
        }
        return false;
    }

    public static float Yaw(Heading h) => h switch { Heading.East => 90f, Heading.South => 180f, Heading.West => 270f, _ => 0f };

    /// <summary>The node nearest a world position (on the flat).</summary>
    public CityNode NearestNode(Vector3 p)
    {
        CityNode best = Nodes[0];
        float bd = float.MaxValue;
        foreach (var n in Nodes)
        {
            float d = (n.Position.X - p.X) * (n.Position.X - p.X) + (n.Position.Z - p.Z) * (n.Position.Z - p.Z);
            if (d < bd) { bd = d; best = n; }
        }
        return best;
    }

    /// <summary>Shortest way over the network from one node to another, as the nodes passed (both ends included).</summary>
    public List<int> Path(int from, int to)
    {
        var dist = new float[Nodes.Count];
        var prev = new int[Nodes.Count];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(prev, -1);
        dist[from] = 0;
        var open = new PriorityQueue<int, float>();
        open.Enqueue(from, 0);
        while (open.TryDequeue(out int n, out float dn))
        {
            if (dn > dist[n]) continue;
            if (n == to) break;
            foreach (int ei in Nodes[n].Edges)
            {
                var e = Edges[ei];
                int m = e.Other(n);
                float nd = dn + e.Length;
                if (nd < dist[m]) { dist[m] = nd; prev[m] = n; open.Enqueue(m, nd); }
            }
        }
        var path = new List<int>();
        if (dist[to] == float.MaxValue) return path;
        for (int n = to; n != -1; n = prev[n]) path.Add(n);
        path.Reverse();
        return path;
    }

    /// <summary>The edge joining two neighbouring nodes, or null.</summary>
    public CityEdge? EdgeBetween(int a, int b)
    {
        foreach (int ei in Nodes[a].Edges)
            if (Edges[ei].Other(a) == b) return Edges[ei];
        return null;
    }

    /// <summary>
    /// A drivable line from one place on the network to another along the shortest streets: the centre line
    /// moved to the right-hand lane. Used by the autopilot and by the level checks (its length).
    /// </summary>
    public List<Vector3> DrivingLine(GridPoint from, GridPoint to)
    {
        var line = new List<Vector3>();
        var fa = Locate(from); var ta = Locate(to);
        if (fa == null || ta == null) return line;
        var (fe, ft) = fa.Value; var (te, tt) = ta.Value;
        var start = PointOn(fe, ft); var goal = PointOn(te, tt);
        if (fe == te)
        {
            line.Add(start); line.Add(goal);
            return RightLane(line, fe.Width);
        }
        // Try both ends of both edges; keep the shortest.
        float best = float.MaxValue;
        List<int>? bestPath = null;
        foreach (int s in new[] { fe.A, fe.B })
            foreach (int g in new[] { te.A, te.B })
            {
                var p = Path(s, g);
                if (p.Count == 0) continue;
                float len = Vector3.Distance(start, Nodes[s].Position) + Vector3.Distance(goal, Nodes[g].Position);
                for (int i = 1; i < p.Count; i++) len += EdgeBetween(p[i - 1], p[i])!.Length;
                if (len < best) { best = len; bestPath = p; }
            }
        if (bestPath == null) return line;
        line.Add(start);
        for (int i = 0; i < bestPath.Count; i++)
        {
            if (i > 0)
            {
                var e = EdgeBetween(bestPath[i - 1], bestPath[i])!;
                var pts = e.Points;
                if (e.A == bestPath[i - 1]) for (int k = 1; k < pts.Length - 1; k++) line.Add(pts[k]);
                else for (int k = pts.Length - 2; k >= 1; k--) line.Add(pts[k]);
            }
            line.Add(Nodes[bestPath[i]].Position);
        }
        line.Add(goal);
        return RightLane(line, fe.Width);
    }

    static List<Vector3> RightLane(List<Vector3> centre, float width)
    {
        var clean = new List<Vector3>(centre.Count);
        foreach (var p in centre)
            if (clean.Count == 0 || Vector3.Distance(clean[^1], p) > 0.5f) clean.Add(p);
        var pts = Offset(clean.ToArray(), MathF.Min(width / 4f, 2.5f));
        return new List<Vector3>(pts);
    }

    public static float LengthOf(IReadOnlyList<Vector3> line)
    {
        float len = 0;
        for (int i = 1; i < line.Count; i++) len += Vector3.Distance(line[i - 1], line[i]);
        return len;
    }
}
