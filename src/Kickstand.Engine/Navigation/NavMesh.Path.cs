using System.Numerics;

namespace Kickstand.Engine.Navigation;

/// <summary>How a path turned out.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination is off the mesh or cannot be reached: the path ends at the nearest point that can.</summary>
    Partial,
    /// <summary>The start is not on the mesh: there is no path.</summary>
    Invalid,
}

public sealed partial class NavMesh
{
    // Search state, reused by every query (one thread): a query allocates nothing.
    readonly int[] open, parent, stamp, closed, heapIndex;
    readonly float[] g, f;
    readonly Vector3[] entry;
    int openCount, search;
    int[] chain = new int[64];
    Vector3[] portalLeft = new Vector3[64], portalRight = new Vector3[64];

    /// <summary>Polygons the last query looked at, for benchmarks and tools.</summary>
    public int LastVisited { get; private set; }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> over the areas in <paramref name="mask"/>: A* over the
    /// polygons, then the corners pulled tight through the portals, kept <paramref name="radius"/> from the edges.
    /// <paramref name="corners"/> gets the start, each corner and the end. A destination off the mesh or out of reach gives
    /// a partial path to the nearest point that can be reached.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavArea mask, List<Vector3> corners, float radius = 0f)
    {
        corners.Clear();
        var start = SamplePosition(from, mask, 50f);
        if (!start.IsValid) return NavPathStatus.Invalid;
        var goal = SamplePosition(to, mask);
        int goalPoly = goal.IsValid ? goal.Polygon : -1;
        Vector3 goalPoint = goal.IsValid ? goal.Position : to;

        int reached = Search(start.Polygon, start.Position, goalPoly, goalPoint, to, mask, out int nearest);
        var status = NavPathStatus.Complete;
        if (reached < 0)
        {
            reached = nearest;
            goalPoint = ClosestPoint(nearest, to);
            status = NavPathStatus.Partial;
        }
        else if (Flat(goalPoint - to).LengthSquared() > 0.01f || MathF.Abs(goalPoint.Y - to.Y) > StandHeight) status = NavPathStatus.Partial;

        // The polygons from start to end, then the portals between them.
        int n = 0;
        for (int p = reached; p >= 0; p = parent[p])
        {
            if (n == chain.Length) Array.Resize(ref chain, n * 2);
            chain[n++] = p;
            if (p == start.Polygon) break;
        }
        Array.Reverse(chain, 0, n);
        int portals = n + 1;
        if (portalLeft.Length < portals) { Array.Resize(ref portalLeft, portals * 2); Array.Resize(ref portalRight, portals * 2); }
        portalLeft[0] = portalRight[0] = start.Position;
        for (int i = 0; i + 1 < n; i++)
        {
            int k = FindLink(chain[i], chain[i + 1]);
            Vector3 l = linkLeft[k], r = linkRight[k];
            Shrink(ref l, ref r, radius, mask);
            portalLeft[i + 1] = l; portalRight[i + 1] = r;
        }
        portalLeft[n] = portalRight[n] = goalPoint;
        Funnel(portals, corners);
        return status;
    }

    int FindLink(int from, int to)
    {
        for (int k = linkStart[from], e = k + linkCount[from]; k < e; k++) if (linkTo[k] == to) return k;
        throw new InvalidOperationException($"polygons {from} and {to} are not joined");
    }

    /// <summary>Whether the mesh stops just past <paramref name="end"/> (probing along the portal and to either side of it).</summary>
    bool Wall(Vector3 end, Vector3 outward, NavArea mask)
    {
        var ahead = end + outward * 0.05f;
        var side = new Vector3(outward.Z, 0f, -outward.X) * 0.05f;
        return FindPolygon(ahead, mask) < 0 || FindPolygon(ahead + side, mask) < 0 || FindPolygon(ahead - side, mask) < 0;
    }

    /// <summary>
    /// Pulls a portal's ends in by the agent's radius where they meet a wall (the mesh does not go on past them for
    /// this mask); an end that opens onto more mesh stays, so wide open ground is not narrowed at every inner edge.
    /// </summary>
    void Shrink(ref Vector3 l, ref Vector3 r, float radius, NavArea mask)
    {
        if (radius <= 0f) return;
        var w = l - r;
        float len = new Vector2(w.X, w.Z).Length();
        if (len < 1e-4f) return;
        var unit = w / len;
        bool wallL = Wall(l, unit, mask), wallR = Wall(r, -unit, mask);
        float need = (wallL ? radius : 0f) + (wallR ? radius : 0f);
        if (need == 0f) return;
        if (len <= need)
        {
            var mid = wallL && wallR ? (l + r) * 0.5f : wallL ? r : l;
            l = r = mid;
            return;
        }
        if (wallL) l -= unit * radius;
        if (wallR) r += unit * radius;
    }

    /// <summary>A* from the start polygon; returns the goal polygon when reached, else -1 with the closed polygon nearest the destination.</summary>
    int Search(int startPoly, Vector3 startPoint, int goalPoly, Vector3 goalPoint, Vector3 destination, NavArea mask, out int nearest)
    {
        search++;
        openCount = 0;
        nearest = startPoly;
        float nearestD = float.MaxValue;
        int visited = 0;
        Touch(startPoly);
        g[startPoly] = 0f; parent[startPoly] = -1; entry[startPoly] = startPoint;
        f[startPoly] = Vector3.Distance(startPoint, goalPoint);
        Push(startPoly);
        int found = -1;
        while (openCount > 0)
        {
            int cur = Pop();
            closed[cur] = search;
            visited++;
            if (cur == goalPoly) { found = cur; break; }
            float d = Vector3.DistanceSquared(ClosestPoint(cur, destination), destination);
            if (d < nearestD) { nearestD = d; nearest = cur; }
            var at = entry[cur];
            for (int k = linkStart[cur], e = k + linkCount[cur]; k < e; k++)
            {
                int nb = linkTo[k];
                if ((polyArea[nb] & mask) == 0) continue;
                if (stamp[nb] == search && closed[nb] == search) continue;
                var mid = (linkLeft[k] + linkRight[k]) * 0.5f;
                float ng = g[cur] + Vector3.Distance(at, mid);
                if (stamp[nb] != search) { Touch(nb); g[nb] = float.MaxValue; heapIndex[nb] = -1; }
                if (ng >= g[nb]) continue;
                g[nb] = ng; parent[nb] = cur; entry[nb] = mid;
                f[nb] = ng + Vector3.Distance(mid, goalPoint);
                if (heapIndex[nb] < 0) Push(nb); else Up(heapIndex[nb]);
            }
        }
        LastVisited = visited;
        return found;
    }

    void Touch(int p) { stamp[p] = search; closed[p] = 0; heapIndex[p] = -1; }

    void Push(int p)
    {
        open[openCount] = p; heapIndex[p] = openCount;
        Up(openCount++);
    }

    int Pop()
    {
        int top = open[0];
        heapIndex[top] = -1;
        openCount--;
        if (openCount > 0)
        {
            open[0] = open[openCount]; heapIndex[open[0]] = 0;
            Down(0);
        }
        return top;
    }

    void Up(int i)
    {
        int p = open[i];
        while (i > 0)
        {
            int pi = (i - 1) >> 1;
            int q = open[pi];
            if (f[q] <= f[p]) break;
            open[i] = q; heapIndex[q] = i; i = pi;
        }
        open[i] = p; heapIndex[p] = i;
    }

    void Down(int i)
    {
        int p = open[i];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= openCount) break;
            if (c + 1 < openCount && f[open[c + 1]] < f[open[c]]) c++;
            int q = open[c];
            if (f[p] <= f[q]) break;
            open[i] = q; heapIndex[q] = i; i = c;
        }
        open[i] = p; heapIndex[p] = i;
    }

    /// <summary>Twice the signed area of a, b, c seen from above: negative when c lies left of the ray a→b, positive when right.</summary>
    static float TriArea2(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    static bool Same(Vector3 a, Vector3 b) => Flat(a - b).LengthSquared() < 1e-8f;

    /// <summary>The funnel: walks the portals keeping the tightest left and right edges, adding a corner where they cross.</summary>
    void Funnel(int portals, List<Vector3> corners)
    {
        Vector3 apex = portalLeft[0], left = portalLeft[0], right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < portals; i++)
        {
            var l = portalLeft[i]; var r = portalRight[i];
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, r) > 0f) { right = r; rightIndex = i; }
                else
                {
                    apex = left; apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) < 0f) { left = l; leftIndex = i; }
                else
                {
                    apex = right; apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, portalLeft[portals - 1]);
    }

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Same(corners[^1], p)) return;
        corners.Add(p);
    }
}
