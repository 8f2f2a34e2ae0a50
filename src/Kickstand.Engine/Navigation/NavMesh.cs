using System.Numerics;

namespace Kickstand.Engine.Navigation;

/// <summary>One outline handed to <see cref="NavMesh.Build"/>: world-space points and the area they belong to.</summary>
public readonly record struct NavPolygonInput(NavArea Area, Vector3[] Points);

/// <summary>A point on the mesh: the polygon it lies in and the point itself.</summary>
public readonly record struct NavPoint(int Polygon, Vector3 Position)
{
    public bool IsValid => Polygon >= 0;
    public static readonly NavPoint None = new(-1, default);
}

/// <summary>
/// The navigation mesh: convex polygons by area, joined through portals where their edges meet. Built once from the
/// marked surfaces; queries (nearest point, path) allocate nothing. Heights come from each polygon's plane.
/// </summary>
public sealed partial class NavMesh
{
    // Polygons: outline points (clockwise seen from above, +X right and +Z ahead) in one flat array.
    readonly Vector3[] points;
    readonly int[] polyStart, polyCount;
    readonly NavArea[] polyArea;
    readonly Vector3[] polyCentre;
    readonly Vector2[] polyMin, polyMax;
    // Plane of each polygon: y = a·x + b·z + c.
    readonly Vector3[] polyPlane;
    // Portals, grouped by polygon: the neighbour and the shared stretch of edge, left and right as seen leaving.
    readonly int[] linkStart, linkCount, linkTo;
    readonly Vector3[] linkLeft, linkRight;
    // Polygons by grid cell (cell lists in one array).
    readonly float cellSize;
    readonly Vector2 gridMin;
    readonly int gridW, gridH;
    readonly int[] cellStart, cellPolys;

    public int PolygonCount => polyStart.Length;
    public int PortalCount => linkTo.Length;
    public NavArea AreaOf(int polygon) => polyArea[polygon];
    public Vector3 CentreOf(int polygon) => polyCentre[polygon];
    public (Vector2 min, Vector2 max) Bounds { get; }

    /// <summary>Polygon outline, for drawing and tests.</summary>
    public ReadOnlySpan<Vector3> Outline(int polygon) => points.AsSpan(polyStart[polygon], polyCount[polygon]);

    /// <summary>Neighbours of a polygon, for tools and tests.</summary>
    public ReadOnlySpan<int> Neighbours(int polygon) => linkTo.AsSpan(linkStart[polygon], linkCount[polygon]);

    const float JoinDistance = 0.05f, JoinHeight = 0.6f, MinPortal = 0.1f;
    /// <summary>How far above or below a polygon's plane a point still counts as on it.</summary>
    public const float StandHeight = 2f;

    /// <summary>
    /// Builds the mesh. Outlines with fewer than three points or no area are dropped; the rest are turned clockwise.
    /// Outlines are taken as convex: a concave one is split into a fan of triangles from its first point.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<NavPolygonInput> input) => new(input);

    NavMesh(IReadOnlyList<NavPolygonInput> input)
    {
        var pts = new List<Vector3>();
        var start = new List<int>();
        var count = new List<int>();
        var areas = new List<NavArea>();
        foreach (var poly in input)
        {
            if (poly.Points == null || poly.Points.Length < 3 || poly.Area == NavArea.None) continue;
            var outline = Clean(poly.Points);
            if (outline.Count < 3) continue;
            if (IsConvex(outline)) Add(outline, poly.Area);
            else for (int i = 1; i + 1 < outline.Count; i++) Add(new List<Vector3> { outline[0], outline[i], outline[i + 1] }, poly.Area);
        }
        void Add(List<Vector3> outline, NavArea area)
        {
            if (MathF.Abs(SignedArea(outline)) < 1e-4f) return;
            start.Add(pts.Count); count.Add(outline.Count); areas.Add(area);
            pts.AddRange(outline);
        }

        points = pts.ToArray();
        polyStart = start.ToArray(); polyCount = count.ToArray(); polyArea = areas.ToArray();
        int np = polyStart.Length;
        polyCentre = new Vector3[np]; polyMin = new Vector2[np]; polyMax = new Vector2[np]; polyPlane = new Vector3[np];
        var bmin = new Vector2(float.MaxValue); var bmax = new Vector2(float.MinValue);
        for (int p = 0; p < np; p++)
        {
            var o = Outline(p);
            Vector3 c = Vector3.Zero; var mn = new Vector2(float.MaxValue); var mx = new Vector2(float.MinValue);
            foreach (var v in o) { c += v; mn = Vector2.Min(mn, new Vector2(v.X, v.Z)); mx = Vector2.Max(mx, new Vector2(v.X, v.Z)); }
            polyCentre[p] = c / o.Length; polyMin[p] = mn; polyMax[p] = mx;
            polyPlane[p] = FitPlane(o, polyCentre[p]);
            bmin = Vector2.Min(bmin, mn); bmax = Vector2.Max(bmax, mx);
        }
        if (np == 0) { bmin = bmax = Vector2.Zero; }
        Bounds = (bmin, bmax);

        // Grid of polygons: about four polygons' worth of area per cell, at least 4 m.
        var size = bmax - bmin;
        cellSize = MathF.Max(4f, MathF.Sqrt(MathF.Max(1f, size.X * size.Y) / MathF.Max(1, np)) * 2f);
        gridMin = bmin;
        gridW = System.Math.Max(1, (int)(size.X / cellSize) + 1);
        gridH = System.Math.Max(1, (int)(size.Y / cellSize) + 1);
        (cellStart, cellPolys) = BucketPolygons();

        (linkStart, linkCount, linkTo, linkLeft, linkRight) = JoinEdges();
        open = new int[np]; g = new float[np]; f = new float[np]; parent = new int[np]; entry = new Vector3[np];
        stamp = new int[np]; closed = new int[np]; heapIndex = new int[np];
    }

    static List<Vector3> Clean(Vector3[] src)
    {
        var list = new List<Vector3>(src.Length);
        foreach (var v in src)
            if (list.Count == 0 || Flat(v - list[^1]).LengthSquared() > 1e-6f) list.Add(v);
        if (list.Count > 1 && Flat(list[0] - list[^1]).LengthSquared() <= 1e-6f) list.RemoveAt(list.Count - 1);
        if (SignedArea(list) < 0f) list.Reverse();
        return list;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    /// <summary>Cross product in the ground plane: positive when <paramref name="b"/> lies to the right of <paramref name="a"/> (+X right, +Z ahead).</summary>
    internal static float Cross(Vector2 a, Vector2 b) => a.Y * b.X - a.X * b.Y;

    static float SignedArea(List<Vector3> o)
    {
        float s = 0f;
        for (int i = 0; i < o.Count; i++) s += Cross(Flat(o[i]), Flat(o[(i + 1) % o.Count]));
        return s * 0.5f;
    }

    static bool IsConvex(List<Vector3> o)
    {
        for (int i = 0; i < o.Count; i++)
        {
            var a = Flat(o[i]); var b = Flat(o[(i + 1) % o.Count]); var c = Flat(o[(i + 2) % o.Count]);
            if (Cross(b - a, c - b) < -1e-4f) return false;
        }
        return true;
    }

    static Vector3 FitPlane(ReadOnlySpan<Vector3> o, Vector3 centre)
    {
        // Newell's normal, then y = a·x + b·z + c through the centre.
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < o.Length; i++)
        {
            var u = o[i]; var v = o[(i + 1) % o.Length];
            n.X += (u.Y - v.Y) * (u.Z + v.Z);
            n.Y += (u.Z - v.Z) * (u.X + v.X);
            n.Z += (u.X - v.X) * (u.Y + v.Y);
        }
        if (MathF.Abs(n.Y) < 1e-5f) return new Vector3(0f, 0f, centre.Y);
        float a = -n.X / n.Y, b = -n.Z / n.Y;
        return new Vector3(a, b, centre.Y - a * centre.X - b * centre.Z);
    }

    public float HeightAt(int polygon, float x, float z)
    {
        var pl = polyPlane[polygon];
        return pl.X * x + pl.Y * z + pl.Z;
    }

    (int[] start, int[] polys) BucketPolygons()
    {
        int cells = gridW * gridH;
        var counts = new int[cells + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[cells] : null;
            int[]? polys = pass == 1 ? new int[counts[cells]] : null;
            for (int p = 0; p < polyStart.Length; p++)
            {
                CellRange(polyMin[p], polyMax[p], out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * gridW + x;
                        if (pass == 0) counts[c + 1]++;
                        else polys![counts[c] + fill![c]++] = p;
                    }
            }
            if (pass == 0) for (int c = 0; c < cells; c++) counts[c + 1] += counts[c];
            else return (counts, polys!);
        }
        throw new InvalidOperationException("unreachable");
    }

    void CellRange(Vector2 mn, Vector2 mx, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellX(mn.X); z0 = CellZ(mn.Y); x1 = CellX(mx.X); z1 = CellZ(mx.Y);
    }

    int CellX(float x) => System.Math.Clamp((int)MathF.Floor((x - gridMin.X) / cellSize), 0, gridW - 1);
    int CellZ(float z) => System.Math.Clamp((int)MathF.Floor((z - gridMin.Y) / cellSize), 0, gridH - 1);

    /// <summary>Finds where polygons meet: edges that run along each other in opposite directions and overlap.</summary>
    (int[], int[], int[], Vector3[], Vector3[]) JoinEdges()
    {
        int np = polyStart.Length;
        // Edges by the grid cells their bounds touch.
        var edgeCells = new Dictionary<int, List<int>>();
        var edgePoly = new List<int>();
        var edgeIndex = new List<int>();
        for (int p = 0; p < np; p++)
            for (int i = 0; i < polyCount[p]; i++)
            {
                int id = edgePoly.Count;
                edgePoly.Add(p); edgeIndex.Add(i);
                var (a, b) = Edge(p, i);
                var mn = Vector2.Min(Flat(a), Flat(b)) - new Vector2(JoinDistance);
                var mx = Vector2.Max(Flat(a), Flat(b)) + new Vector2(JoinDistance);
                CellRange(mn, mx, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = z * gridW + x;
                        if (!edgeCells.TryGetValue(c, out var l)) edgeCells[c] = l = new List<int>();
                        l.Add(id);
                    }
            }
        var links = new List<(int from, int to, Vector3 left, Vector3 right)>();
        var seen = new HashSet<(int, int)>();
        foreach (var list in edgeCells.Values)
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                {
                    int e1 = list[i], e2 = list[j];
                    int p1 = edgePoly[e1], p2 = edgePoly[e2];
                    if (p1 == p2) continue;
                    var key = e1 < e2 ? (e1, e2) : (e2, e1);
                    if (!seen.Add(key)) continue;
                    var (a, b) = Edge(p1, edgeIndex[e1]);
                    var (c, d) = Edge(p2, edgeIndex[e2]);
                    if (!Overlap(a, b, c, d, out var s0, out var s1)) continue;
                    // Outlines run clockwise seen from above (inside on the right of a→b), so leaving p1 across a→b
                    // the a end is on the left.
                    links.Add((p1, p2, s0, s1));
                    links.Add((p2, p1, s1, s0));
                }
        links.Sort((x, y) => x.from.CompareTo(y.from));
        var ls = new int[np]; var lc = new int[np];
        var to = new int[links.Count]; var left = new Vector3[links.Count]; var right = new Vector3[links.Count];
        for (int k = 0; k < links.Count; k++)
        {
            var l = links[k];
            if (lc[l.from] == 0) ls[l.from] = k;
            lc[l.from]++;
            to[k] = l.to; left[k] = l.left; right[k] = l.right;
        }
        return (ls, lc, to, left, right);
    }

    (Vector3 a, Vector3 b) Edge(int p, int i)
    {
        int s = polyStart[p], n = polyCount[p];
        return (points[s + i], points[s + (i + 1) % n]);
    }

    /// <summary>Whether c→d runs back along a→b; the shared stretch s0 (toward a) to s1 (toward b).</summary>
    static bool Overlap(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 s0, out Vector3 s1)
    {
        s0 = s1 = default;
        var ab = Flat(b - a);
        float len = ab.Length();
        if (len < MinPortal) return false;
        var dir = ab / len;
        var cd = Flat(d - c);
        if (Vector2.Dot(cd, dir) >= 0f) return false;
        if (MathF.Abs(Cross(dir, Flat(c - a))) > JoinDistance || MathF.Abs(Cross(dir, Flat(d - a))) > JoinDistance) return false;
        float tc = Vector2.Dot(Flat(c - a), dir), td = Vector2.Dot(Flat(d - a), dir);
        float t0 = MathF.Max(0f, MathF.Min(tc, td)), t1 = MathF.Min(len, MathF.Max(tc, td));
        if (t1 - t0 < MinPortal) return false;
        s0 = Vector3.Lerp(a, b, t0 / len);
        s1 = Vector3.Lerp(a, b, t1 / len);
        // Heights must meet too (a bridge over a road is not joined to it).
        float yc = c.Y + (d.Y - c.Y) * Param(c, d, s0), yd = c.Y + (d.Y - c.Y) * Param(c, d, s1);
        return MathF.Abs(yc - s0.Y) <= JoinHeight && MathF.Abs(yd - s1.Y) <= JoinHeight;
    }

    static float Param(Vector3 c, Vector3 d, Vector3 p)
    {
        var cd = Flat(d - c);
        float l2 = cd.LengthSquared();
        return l2 < 1e-12f ? 0f : System.Math.Clamp(Vector2.Dot(Flat(p - c), cd) / l2, 0f, 1f);
    }

    // ------------------------------------------------------------------ point queries

    /// <summary>Whether (x, z) lies inside the polygon's outline, seen from above.</summary>
    public bool Contains(int polygon, float x, float z)
    {
        if (x < polyMin[polygon].X || x > polyMax[polygon].X || z < polyMin[polygon].Y || z > polyMax[polygon].Y) return false;
        int s = polyStart[polygon], n = polyCount[polygon];
        var q = new Vector2(x, z);
        for (int i = 0; i < n; i++)
        {
            var a = Flat(points[s + i]); var b = Flat(points[s + (i + 1) % n]);
            if (Cross(b - a, q - a) < -1e-4f) return false;
        }
        return true;
    }

    /// <summary>The polygon (of the areas in <paramref name="mask"/>) right under or over <paramref name="p"/>, or -1.</summary>
    public int FindPolygon(Vector3 p, NavArea mask, int hint = -1)
    {
        if (hint >= 0 && hint < polyStart.Length && (polyArea[hint] & mask) != 0 && Contains(hint, p.X, p.Z)
            && MathF.Abs(HeightAt(hint, p.X, p.Z) - p.Y) <= StandHeight) return hint;
        if (hint >= 0 && hint < polyStart.Length)
        {
            for (int k = linkStart[hint], e = k + linkCount[hint]; k < e; k++)
            {
                int q = linkTo[k];
                if ((polyArea[q] & mask) != 0 && Contains(q, p.X, p.Z) && MathF.Abs(HeightAt(q, p.X, p.Z) - p.Y) <= StandHeight) return q;
            }
        }
        if (polyStart.Length == 0) return -1;
        if (p.X < gridMin.X - cellSize || p.Z < gridMin.Y - cellSize) return -1;
        int cx = (int)MathF.Floor((p.X - gridMin.X) / cellSize), cz = (int)MathF.Floor((p.Z - gridMin.Y) / cellSize);
        if (cx < 0 || cz < 0 || cx >= gridW || cz >= gridH) return -1;
        int c = cz * gridW + cx;
        int best = -1; float bestDy = float.MaxValue;
        for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
        {
            int q = cellPolys[k];
            if ((polyArea[q] & mask) == 0 || !Contains(q, p.X, p.Z)) continue;
            float dy = MathF.Abs(HeightAt(q, p.X, p.Z) - p.Y);
            if (dy <= StandHeight && dy < bestDy) { best = q; bestDy = dy; }
        }
        return best;
    }

    /// <summary>The point of the polygon nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestPoint(int polygon, Vector3 p)
    {
        if (Contains(polygon, p.X, p.Z)) return new Vector3(p.X, HeightAt(polygon, p.X, p.Z), p.Z);
        int s = polyStart[polygon], n = polyCount[polygon];
        Vector3 best = points[s]; float bestD = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = points[s + i]; var b = points[s + (i + 1) % n];
            var q = Vector3.Lerp(a, b, Param(a, b, p));
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// The nearest point on the mesh (of the areas in <paramref name="mask"/>) within <paramref name="maxDistance"/>
    /// of <paramref name="p"/>; <see cref="NavPoint.None"/> when there is none.
    /// </summary>
    public NavPoint SamplePosition(Vector3 p, NavArea mask, float maxDistance = float.PositiveInfinity)
    {
        int direct = FindPolygon(p, mask);
        if (direct >= 0) return new NavPoint(direct, new Vector3(p.X, HeightAt(direct, p.X, p.Z), p.Z));
        if (polyStart.Length == 0) return NavPoint.None;
        // Search rings of cells outward until no nearer polygon can lie farther out.
        int cx = (int)MathF.Floor((p.X - gridMin.X) / cellSize), cz = (int)MathF.Floor((p.Z - gridMin.Y) / cellSize);
        int best = -1; Vector3 bestP = default; float bestD = float.MaxValue;
        // Rings that miss the grid entirely are skipped: start at the first one that reaches it.
        int gapX = cx < 0 ? -cx : cx >= gridW ? cx - gridW + 1 : 0;
        int gapZ = cz < 0 ? -cz : cz >= gridH ? cz - gridH + 1 : 0;
        int firstRing = System.Math.Max(gapX, gapZ);
        int maxRing = firstRing + System.Math.Max(gridW, gridH);
        for (int ring = firstRing; ring <= maxRing; ring++)
        {
            // Distance from p to the nearest cell of this ring, at the least.
            float ringDist = (ring - 1) * cellSize;
            if (best >= 0 && ringDist > 0f && ringDist * ringDist > bestD) break;
            if (ringDist > maxDistance) break;
            int z0 = System.Math.Max(0, cz - ring), z1 = System.Math.Min(gridH - 1, cz + ring);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = System.Math.Abs(z - cz) == ring;
                int x0 = System.Math.Max(0, cx - ring), x1 = System.Math.Min(gridW - 1, cx + ring);
                for (int x = x0; x <= x1; x++)
                {
                    if (!edgeRow && System.Math.Abs(x - cx) != ring) { if (x < cx + ring) x = System.Math.Max(x, cx + ring - 1); continue; }
                    ScanCell(z * gridW + x, p, mask, ref best, ref bestP, ref bestD);
                }
            }
        }
        if (best < 0 || bestD > maxDistance * maxDistance) return NavPoint.None;
        return new NavPoint(best, bestP);
    }

    void ScanCell(int c, Vector3 p, NavArea mask, ref int best, ref Vector3 bestP, ref float bestD)
    {
        for (int k = cellStart[c]; k < cellStart[c + 1]; k++)
        {
            int q = cellPolys[k];
            if ((polyArea[q] & mask) == 0) continue;
            var cp = ClosestPoint(q, p);
            float d = Vector3.DistanceSquared(cp, p);
            if (d < bestD) { bestD = d; best = q; bestP = cp; }
        }
    }
}
