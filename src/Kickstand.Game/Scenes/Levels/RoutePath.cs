namespace Kickstand.Game.Scenes.Levels;

/// <summary>
/// The road of a level as a dense polyline with heights: the file's control points smoothed into a curve
/// sampled every couple of metres, its height profile taken from the hills and eased to a rideable grade.
/// </summary>
public sealed class RoutePath
{
    public const float Spacing = 2f;
    public readonly Vector3[] Points;
    /// <summary>Distance along the road to each point.</summary>
    public readonly float[] Distance;
    public float Length => Distance[^1];

    public RoutePath(Vector2[] control, Func<float, float, float> hills, float maxGrade)
    {
        var flat = Smooth(control);
        int n = flat.Count;
        Points = new Vector3[n];
        Distance = new float[n];
        var h = new float[n];
        for (int i = 0; i < n; i++)
        {
            h[i] = hills(flat[i].X, flat[i].Y);
            if (i > 0) Distance[i] = Distance[i - 1] + Vector2.Distance(flat[i], flat[i - 1]);
        }
        // Ease the profile: a moving average over about 40 m, three times, then limit the grade both ways.
        var tmp = new float[n];
        for (int pass = 0; pass < 3; pass++)
        {
            const int w = 10;
            for (int i = 0; i < n; i++)
            {
                float s = 0; int c = 0;
                for (int k = Math.Max(0, i - w); k <= Math.Min(n - 1, i + w); k++) { s += h[k]; c++; }
                tmp[i] = s / c;
            }
            Array.Copy(tmp, h, n);
        }
        for (int i = 1; i < n; i++) { float d = Distance[i] - Distance[i - 1]; h[i] = Math.Clamp(h[i], h[i - 1] - maxGrade * d, h[i - 1] + maxGrade * d); }
        for (int i = n - 2; i >= 0; i--) { float d = Distance[i + 1] - Distance[i]; h[i] = Math.Clamp(h[i], h[i + 1] - maxGrade * d, h[i + 1] + maxGrade * d); }
        for (int i = 0; i < n; i++) Points[i] = new Vector3(flat[i].X, h[i], flat[i].Y);
    }

    static List<Vector2> Smooth(Vector2[] c)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < c.Length - 1; i++)
        {
            Vector2 p0 = c[Math.Max(0, i - 1)], p1 = c[i], p2 = c[i + 1], p3 = c[Math.Min(c.Length - 1, i + 2)];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / Spacing));
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps;
                list.Add(CatmullRom(p0, p1, p2, p3, t));
            }
        }
        list.Add(c[^1]);
        return list;
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>Index of the segment that holds the distance <paramref name="d"/>, and the fraction inside it.</summary>
    public int Segment(float d, out float t)
    {
        d = Math.Clamp(d, 0, Length);
        int lo = 0, hi = Distance.Length - 1;
        while (hi - lo > 1) { int mid = (lo + hi) / 2; if (Distance[mid] <= d) lo = mid; else hi = mid; }
        float len = Distance[hi] - Distance[lo];
        t = len > 0 ? (d - Distance[lo]) / len : 0;
        return lo;
    }

    public Vector3 PointAtDistance(float d)
    {
        int i = Segment(d, out float t);
        return Vector3.Lerp(Points[i], Points[Math.Min(i + 1, Points.Length - 1)], t);
    }

    public Vector3 PointAt(float fraction) => PointAtDistance(fraction * Length);

    /// <summary>Level direction of the road (y = 0, unit length) at a distance.</summary>
    public Vector3 DirectionAtDistance(float d)
    {
        int i = Segment(d, out _);
        int j = Math.Min(i + 1, Points.Length - 1);
        if (j == i) i = Math.Max(0, j - 1);
        var v = Points[j] - Points[i];
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    public Vector3 DirectionAt(float fraction) => DirectionAtDistance(fraction * Length);

    /// <summary>Yaw in degrees (0 = +Z, positive turns toward +X) of the road at a fraction.</summary>
    public float YawAt(float fraction)
    {
        var d = DirectionAt(fraction);
        return MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    }

    /// <summary>Distance along the road of the point nearest to <paramref name="p"/>, searching near a hint index.</summary>
    public float Project(Vector3 p, ref int hint, int window = 40)
    {
        int best = -1; float bestD = float.MaxValue, bestT = 0;
        if (hint < 0) window = Points.Length;
        int lo = Math.Max(0, hint - window), hi = Math.Min(Points.Length - 2, hint + window);
        for (int i = lo; i <= hi; i++)
        {
            var a = Points[i]; var b = Points[i + 1];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float l2 = ab.LengthSquared();
            float t = l2 > 0 ? Math.Clamp(Vector2.Dot(ap, ab) / l2, 0, 1) : 0;
            float d = (ap - ab * t).LengthSquared();
            if (d < bestD) { bestD = d; best = i; bestT = t; }
        }
        if (best < 0) return 0;
        hint = best;
        return Distance[best] + (Distance[best + 1] - Distance[best]) * bestT;
    }
}
