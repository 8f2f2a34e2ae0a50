using Kickstand.Game.Scenes.Levels;

namespace Kickstand.Game.Scenes.OpenWorld;

public sealed partial class OpenWorldPlan
{
    Vector3[] nodes = Array.Empty<Vector3>();
    int[] nodeRoad = Array.Empty<int>();
    List<(int To, float Cost)>[] links = Array.Empty<List<(int, float)>>();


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

    /// <summary>The way as a route a driver follows (its heights those of the ground).</summary>
    public RoutePath Route(List<Vector3> way)
    {
        var control = new Vector2[way.Count];
        for (int i = 0; i < way.Count; i++) control[i] = Flat(way[i]);
        return new RoutePath(control, GroundHeight, 1f);
    }

    /// <summary>
    /// A point <paramref name="inFrom"/> metres along the nearest track that only a bike can take starting within 30 m of
    /// <paramref name="at"/>, and the heading away from it; null when no such track starts there.
    /// </summary>
    public (Vector3 Position, float Yaw)? TrackStartNear(Vector3 at, float inFrom)
    {
        PlannedRoad? best = null; bool fromStart = true; float bd = 30f;
        foreach (var r in Roads)
        {
            if (r.TruckFits) continue;
            float d0 = Flat(r.Path.Points[0] - at).Length(), d1 = Flat(r.Path.Points[^1] - at).Length();
            if (d0 < bd) { bd = d0; best = r; fromStart = true; }
            if (d1 < bd) { bd = d1; best = r; fromStart = false; }
        }
        if (best == null) return null;
        float along = fromStart ? MathF.Min(inFrom, best.Path.Length / 2) : MathF.Max(best.Path.Length - inFrom, best.Path.Length / 2);
        var p = best.Path.PointAtDistance(along);
        var dir = best.Path.DirectionAtDistance(along);
        if (!fromStart) dir = -dir;
        return (p, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }
}
