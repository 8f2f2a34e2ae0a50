namespace Kickstand.Game.Traffic;

/// <summary>A line on the ground: lane centre lines (in driving order) or sidewalk walks. Closed lines loop.</summary>
public readonly record struct TrafficLine(Vector3[] Points, bool Closed)
{
    public float Length => TrafficRoutes.Length(Points, Closed);
}

/// <summary>Shaping route lines: the right-hand lane of a street, corners rounded to a turn, points spaced out evenly.</summary>
public static class TrafficRoutes
{
    public static float Length(IReadOnlyList<Vector3> pts, bool closed)
    {
        float l = 0f;
        int n = pts.Count;
        for (int i = 1; i < n; i++) l += Vector3.Distance(pts[i - 1], pts[i]);
        if (closed && n > 1) l += Vector3.Distance(pts[n - 1], pts[0]);
        return l;
    }

    /// <summary>The line moved <paramref name="offset"/> to the right of its direction of travel (traffic keeps right), mitred at the joints.</summary>
    public static Vector3[] RightLane(IReadOnlyList<Vector3> centre, float offset, bool closed)
    {
        int n = centre.Count;
        var o = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            bool hasPrev = i > 0 || closed, hasNext = i < n - 1 || closed;
            var p = centre[i];
            var dIn = hasPrev ? FlatDir(p - centre[(i - 1 + n) % n]) : Vector3.Zero;
            var dOut = hasNext ? FlatDir(centre[(i + 1) % n] - p) : Vector3.Zero;
            var sum = dIn + dOut;
            var dir = sum.LengthSquared() > 1e-8f ? Vector3.Normalize(sum) : dIn != Vector3.Zero ? dIn : dOut;
            var side = new Vector3(dir.Z, 0f, -dir.X);
            float k = 1f;
            if (dIn != Vector3.Zero && dOut != Vector3.Zero) k = 1f / MathF.Max(0.35f, Vector3.Dot(side, new Vector3(dIn.Z, 0f, -dIn.X)));
            o[i] = p + side * offset * k;
        }
        return o;
    }

    /// <summary>
    /// The line with each corner replaced by an arc of up to <paramref name="radius"/> (less where the legs are short),
    /// in steps of about <paramref name="step"/>, so vehicles turn through a curve rather than at a point.
    /// </summary>
    public static List<Vector3> Rounded(IReadOnlyList<Vector3> pts, float radius, bool closed, float step = 2.5f)
    {
        int n = pts.Count;
        var result = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            bool corner = closed || (i > 0 && i < n - 1);
            if (!corner) { result.Add(pts[i]); continue; }
            var p = pts[i];
            var a = pts[(i - 1 + n) % n]; var b = pts[(i + 1) % n];
            var dIn = FlatDir(p - a); var dOut = FlatDir(b - p);
            float cos = Vector3.Dot(dIn, dOut);
            if (cos > 0.999f || dIn == Vector3.Zero || dOut == Vector3.Zero) { result.Add(p); continue; }
            float turn = MathF.Acos(System.Math.Clamp(cos, -1f, 1f));
            // Tangent length for the radius, limited to half of each leg.
            float legIn = Flat(p - a).Length(), legOut = Flat(b - p).Length();
            float r = radius;
            float t = r * MathF.Tan(turn / 2f);
            float tMax = MathF.Min(legIn, legOut) * 0.5f;
            if (t > tMax) { t = tMax; r = t / MathF.Tan(turn / 2f); }
            var start = p - dIn * t; var end = p + dOut * t;
            int segs = System.Math.Max(2, (int)MathF.Ceiling(r * turn / step));
            // A quadratic curve through the corner point stays within a hair of the arc at these turns.
            for (int k = 0; k <= segs; k++)
            {
                float u = k / (float)segs;
                var q = (1 - u) * (1 - u) * start + 2 * (1 - u) * u * p + u * u * end;
                result.Add(q);
            }
        }
        return result;
    }

    /// <summary>
    /// The line's own points (so a rounded bend keeps every point of its curve), with points added along the longer legs
    /// so that none is more than <paramref name="spacing"/> from the next.
    /// </summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> pts, float spacing, bool closed)
    {
        var result = new List<Vector3>();
        int n = pts.Count;
        if (n == 0) return result;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            float len = Vector3.Distance(a, b);
            if (len < 0.05f) continue;
            int parts = System.Math.Max(1, (int)MathF.Ceiling(len / spacing));
            for (int k = 0; k < parts; k++) result.Add(Vector3.Lerp(a, b, k / (float)parts));
        }
        if (!closed) result.Add(pts[n - 1]);
        return result;
    }

    /// <summary>A point and its direction at distance <paramref name="s"/> along the line.</summary>
    public static (Vector3 at, Vector3 dir, int nextIndex) At(IReadOnlyList<Vector3> pts, bool closed, float s)
    {
        int n = pts.Count;
        int segs = closed ? n : n - 1;
        float total = Length(pts, closed);
        if (closed && total > 0f) s = ((s % total) + total) % total;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            float len = Vector3.Distance(a, b);
            if (s <= len || i == segs - 1)
                return (Vector3.Lerp(a, b, len > 0f ? MathF.Min(1f, s / len) : 0f), FlatDir(b - a), (i + 1) % n);
            s -= len;
        }
        return (pts[0], Vector3.UnitZ, 0);
    }

    /// <summary>Route point objects named after the route, one per point, under <paramref name="parent"/>.</summary>
    public static GameObject[] PointObjects(string route, IReadOnlyList<Vector3> pts, Transform parent)
    {
        var holder = new GameObject(route, parent);
        var objs = new GameObject[pts.Count];
        for (int i = 0; i < pts.Count; i++)
        {
            objs[i] = new GameObject($"{route} {i}", holder.transform);
            objs[i].transform.position = pts[i];
        }
        return objs;
    }

    /// <summary>The points from <paramref name="first"/> on, then round from the start: a looping route joined mid-way.</summary>
    public static T[] StartingAt<T>(T[] route, int first)
    {
        var r = new T[route.Length];
        for (int i = 0; i < route.Length; i++) r[i] = route[(first + i) % route.Length];
        return r;
    }

    static Vector3 Flat(Vector3 v) { v.Y = 0f; return v; }
    static Vector3 FlatDir(Vector3 v) { v.Y = 0f; float l = v.Length(); return l > 1e-6f ? v / l : Vector3.Zero; }

    public static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
}
